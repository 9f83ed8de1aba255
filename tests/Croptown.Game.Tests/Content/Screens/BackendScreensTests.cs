/*
 * Loads the real game scene and checks the no-internet panel, the target frame rate, the
 * advertising interval and the developer console. Game returns the world loaded but not yet
 * stepped, so a test can set the network state or read a starting value before the first frame
 * runs.
 */
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Content.Scenes;

namespace Croptown.Game.Tests.Content.Screens;

/// <summary>The connectivity panel, the frame rate and the debug console in the built game scene.</summary>
public class BackendScreensTests
{
    private static TestWorld Game(bool console = false)
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { DeveloperConsole = console });
        host.World.Scenes.LoadNow(GameScenes.Game);
        return host;
    }

    [Fact]
    public void The_no_internet_panel_follows_the_network_at_each_check_and_the_frame_rate_is_60()
    {
        var host = Game();
        // Set before the first step, because that step makes the first network check.
        host.Reachability = Reachability.NotReachable;
        host.Step();
        var panel = host.World.FindBehaviour<CheckInternet>()!.noInternetUI!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(60, host.World.App.TargetFrameRate);

        host.Reachability = Reachability.LocalArea;
        host.StepSeconds(4f);
        Assert.True(panel.ActiveSelf); // the next check is 5 s after the first
        // This brings the time since the first check to 5.5 s, past the second check, which sees
        // the restored network.
        host.StepSeconds(1.5f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_interstitial_interval_setting_starts_at_15()
    {
        var host = Game();
        // The manager already exists once the scene is loaded, but its interval stays 0 until the
        // first step brings 15.
        Assert.Equal(0, RemoteConfigManager.instance!.ads_interval);
        host.Step();
        Assert.Equal(15, RemoteConfigManager.instance!.ads_interval);
        Assert.Equal("show_interstitial_ads_interval", RemoteConfigManager.Key_ConfigAds);
    }

    [Fact]
    public void The_debug_console_is_there_only_for_developers_and_the_backquote_opens_it_with_the_log()
    {
        Assert.Null(Game().World.FindBehaviour<Devlogger>());

        var host = Game(console: true);
        host.Step();
        var console = host.World.FindBehaviour<Devlogger>()!;
        Assert.False(console.msg.GameObject.ActiveSelf);
        Assert.Equal("Open Log", console.buttonText.Text);

        host.HoldKey(Key.Backquote);
        host.Step();
        // Released only after a step has seen the key down, so the press counts once.
        host.ReleaseKey(Key.Backquote);
        Assert.True(console.msg.GameObject.ActiveSelf);
        Assert.Equal("Close Log", console.buttonText.Text);

        Log.Info("a line for the console");
        // Gives the open console a frame in which to show the line just logged.
        host.Step();
        Assert.Contains("a line for the console", console.msg.Text);
    }
}
