/*
 * Exercises DeviceFacts against a key-value store on disk: its identifier must survive a reopen
 * and be replaced when the stored text is no UUID, and the version name must drop the source
 * revision.
 */
namespace Croptown.Engine.Tests.Net;

public sealed class DeviceFactsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID keeps one case's stored
    /// identifier out of the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "croptown-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The version test opens no store, so the directory may not exist.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_advertising_identifier_is_made_once_and_kept_across_a_store_reopen()
    {
        string id = DeviceFacts.AdvertisingId(KeyValueStore.Open(dir));
        Assert.True(Guid.TryParseExact(id, "D", out var uuid));
        // In the "D" form, 8 digits, a hyphen, 4 digits and a hyphen come before index 14, the
        // version digit.
        Assert.Equal('4', uuid.ToString()[14]); // a random (version 4) UUID

        var reopened = KeyValueStore.Open(dir);
        Assert.Equal(id, reopened.GetString(DeviceFacts.AdvertisingIdKey));
        Assert.Equal(id, DeviceFacts.AdvertisingId(reopened));
        Assert.NotEqual(id, DeviceFacts.AdvertisingId(KeyValueStore.InMemory()));
    }

    [Theory]
    [InlineData("not-a-uuid")]
    [InlineData("")]
    public void A_damaged_identifier_is_replaced_with_a_warning(string stored)
    {
        var store = KeyValueStore.Open(dir);
        store.SetString(DeviceFacts.AdvertisingIdKey, stored);
        using var log = new LogCapture();
        string id = DeviceFacts.AdvertisingId(store);
        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Single(log.Matching($"'{DeviceFacts.AdvertisingIdKey}' is not a UUID", LogLevel.Warning));
        // Opening the directory again shows that the replacement was written to disk.
        Assert.Equal(id, KeyValueStore.Open(dir).GetString(DeviceFacts.AdvertisingIdKey));
    }

    [Fact]
    public void The_version_name_is_the_informational_version_without_the_source_revision()
    {
        // Built from a git checkout, the test assembly's informational version is "0.1.0+<commit>".
        var assembly = typeof(DeviceFactsTests).Assembly;
        Assert.Equal(assembly.GetName().Version!.ToString(3), DeviceFacts.VersionNameOf(assembly));
        Assert.Equal("0.0.0", DeviceFacts.VersionNameOf(null));
    }
}
