/*
 * Drives the remote settings through a scripted local web service and an in-memory store, checking
 * what is applied, refused and kept between starts. Each start builds a fresh world over a given
 * store, lets the download finish and returns the manager; values are then read through its static
 * readers, which take the built-in value to fall back on. Sharing one store between starts is what
 * stands for restarting the game.
 */
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Tests.Backend;

namespace Croptown.Game.Tests.Ads;

public class RemoteSettingsTests
{
    /// <summary>
    /// An empty service address means an offline start: there is no download to wait for, and the
    /// manager has only the store to go by.
    /// </summary>
    private static RemoteConfigManager Start(KeyValueStore store, string serviceAddress)
    {
        var host = new TestWorld(store: store);
        var http = host.World.AddService(new HttpService());
        RemoteConfigManager config = null!;
        host.Build(scene =>
        {
            var managers = scene.World.CreateObject("Managers");
            config = managers.AddBehaviour(new RemoteConfigManager { serviceAddress = serviceAddress });
            managers.AddBehaviour<AnalyticManager>();
        });
        host.Step();
        // Waits up to ten real seconds for the answer, with frames of zero length so that game
        // time stands still.
        if (serviceAddress.Length > 0) Assert.True(host.StepUntilDelivered(() => http.Pending == 0, TimeSpan.FromSeconds(10), frameTime: 0f));
        http.Dispose();
        return config;
    }

    [Fact]
    public async Task Values_in_range_apply_and_are_kept_for_an_offline_start_while_a_bad_document_changes_nothing()
    {
        string answer = """{"show_interstitial_ads_interval":40,"boost_seconds":5,"price_factor":1.25,"tips_en":["Sell corn first."],"unknown":1}""";
        // The handler reads the captured variable at each request, so assigning answer later
        // changes what the next start receives.
        await using var service = await ScriptedService.StartAsync((_, _) => (200, answer));
        var store = KeyValueStore.InMemory();

        var config = Start(store, service.BaseAddress);
        Assert.Equal(40, config.ads_interval);
        Assert.Equal(40f, RemoteConfigManager.Number(RemoteConfigManager.Key_ConfigAds, 15f));
        Assert.Equal(1.25f, RemoteConfigManager.Number(RemoteConfigManager.Key_PriceFactor, 1f));
        // 5 s is below the boost's range: the reader's built-in value stays.
        Assert.Equal(150f, RemoteConfigManager.Number(RemoteConfigManager.Key_BoostSeconds, 150f));
        Assert.Equal(["Sell corn first."], RemoteConfigManager.Texts(RemoteConfigManager.Key_Tips + "en"));

        // Wrong root type, unparsable text and an empty body: after each, the price factor of 1.25
        // must still be read instead of the fallback 1.
        foreach (string bad in new[] { "[1,2]", "not json", "" })
        {
            answer = bad;
            Start(store, service.BaseAddress);
            Assert.Equal(1.25f, RemoteConfigManager.Number(RemoteConfigManager.Key_PriceFactor, 1f));
        }

        // Offline: the kept values, and the loading scene finds the tips there before any manager exists.
        var offline = Start(store, "");
        Assert.Equal(40, offline.ads_interval);
        Assert.Equal(["Sell corn first."], RemoteConfigManager.KeptTexts(store, RemoteConfigManager.Key_Tips + "en"));
        // The refused 5 s must not reach the store either, or a later offline start would bring it
        // back.
        Assert.DoesNotContain("boost_seconds", store.GetString(RemoteConfigManager.StoreKey));
    }

    [Fact]
    public void Without_any_document_every_reader_keeps_its_built_in_value()
    {
        var config = Start(KeyValueStore.InMemory(), "");
        Assert.Equal(15, config.ads_interval);
        Assert.Equal(600f, RemoteConfigManager.Number(RemoteConfigManager.Key_FreeSpinCooldown, 600f));
        Assert.Null(RemoteConfigManager.Texts(RemoteConfigManager.Key_Tips + "vi"));
    }
}
