namespace Croptown.Game.Backend;

/// <summary>Addresses of the backend's services.</summary>
public static class Endpoints
{
    /// <summary><paramref name="path"/> under the base address, with or without its closing '/'.</summary>
    public static string Of(string baseAddress, string path) => baseAddress.EndsWith('/') ? baseAddress + path : baseAddress + "/" + path;
}
