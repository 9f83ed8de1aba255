using Croptown.Engine;

namespace Croptown.Game.Agents;

/// <summary>The occluders that are enabled now, kept by the occluders themselves so the camera's look at them searches nothing.</summary>
public sealed class Occluders : WorldService
{
    public readonly HashSet<Occluder> Enabled = new();

    public static Occluders Of(World world) => world.GetService<Occluders>() ?? world.AddService(new Occluders());
}
