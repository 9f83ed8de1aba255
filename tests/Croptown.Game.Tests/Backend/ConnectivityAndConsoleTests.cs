/*
 * Runs three small behaviours in a TestWorld: a timed network check that shows or hides a panel,
 * an on-screen log written through static calls, and a start-up frame rate setting. Each test
 * builds its own scene and steps the host, since the behaviours act as frames run. The console
 * tests share BuildConsole, which returns the host with a console that has already had its first
 * frame.
 */
using Croptown.Engine;
using Croptown.Game.Backend;

namespace Croptown.Game.Tests.Backend;

public class ConnectivityAndConsoleTests
{
    [Fact]
    public void The_no_internet_panel_follows_the_network_at_each_check()
    {
        var host = new TestWorld { Reachability = Reachability.NotReachable };
        GameObject panel = null!;
        host.Build(scene =>
        {
            panel = scene.World.CreateObject("No internet");
            // The panel starts hidden, so seeing it after one step proves that a check ran.
            panel.SetActive(false);
            scene.World.CreateObject("Watch").AddBehaviour(new CheckInternet { checkInterval = 2f, noInternetUI = panel });
        });

        host.Step();
        Assert.True(panel.ActiveSelf); // the first check comes before the first frame

        host.Reachability = Reachability.Carrier; // any network counts, with or without a way out
        // With an interval of 2 s, a changed network goes unnoticed at 1.9 s and is picked up by
        // 2.1 s. The later steps of 2 s each span a whole interval, so each contains a check.
        host.StepSeconds(1.9f);
        Assert.True(panel.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(panel.ActiveSelf);

        host.Reachability = Reachability.NotReachable;
        host.StepSeconds(2f);
        Assert.True(panel.ActiveSelf);
        host.Reachability = Reachability.LocalArea;
        host.StepSeconds(2f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_console_writes_in_place_or_after_and_its_button_shows_and_hides_it()
    {
        var (host, console) = BuildConsole();

        // The flag chooses between appending (true) and replacing the whole text (false), so
        // "newest" leaves nothing of "first second".
        Devlogger.Log("first", false);
        Devlogger.Log(" second", true);
        Assert.Equal("first second", console.msg.Text);
        Devlogger.Log("newest", false);
        Assert.Equal("newest", console.msg.Text);

        // The caption names what the next press will do, so it reads "Open Log" while the text is
        // hidden.
        console.ToggleLogger();
        Assert.False(console.msg.GameObject.ActiveSelf);
        Assert.Equal("Open Log", console.buttonText.Text);
        console.ToggleLogger();
        Assert.True(console.msg.GameObject.ActiveSelf);
        Assert.Equal("Close Log", console.buttonText.Text);

        // It stays across a scene change, and the next scene's console removes itself.
        Devlogger? duplicate = null;
        // With load: false the scene is only registered under index 1; its console is built once
        // Load(1) and the following steps run.
        host.AddScene(1, scene => duplicate = scene.World.CreateObject("Console again").AddBehaviour(new Devlogger()), load: false);
        host.World.Scenes.Load(1);
        host.Step(2);
        Assert.True(console.Exists());
        Assert.False(duplicate.Exists());
        // The static call must still reach the first console's label, which shows that the
        // duplicate did not take over as the target before it went.
        Devlogger.Log("still here", false);
        Assert.Equal("still here", console.msg.Text);
    }

    [Fact]
    public void The_frame_rate_is_fixed_at_60_before_the_first_frame()
    {
        var host = new TestWorld();
        host.Build(scene => scene.World.CreateObject("Tracking").AddBehaviour<AppTracking>());
        // Adding the behaviour alone changes nothing: the rate still reads -1 until the first step
        // runs it.
        Assert.Equal(-1, host.World.App.TargetFrameRate);
        host.Step();
        Assert.Equal(60, host.World.App.TargetFrameRate);
    }

    private static (TestWorld, Devlogger) BuildConsole()
    {
        var host = new TestWorld();
        Devlogger console = null!;
        host.Build(scene =>
        {
            var w = scene.World;
            var root = w.CreateObject("Console");
            var text = w.CreateObject("Log text", root.Transform).AddBehaviour<TextLabel>();
            var caption = w.CreateObject("Button caption", root.Transform).AddBehaviour(new TextLabel { Text = "Close Log" });
            console = root.AddBehaviour(new Devlogger { msg = text, buttonText = caption });
        });
        host.Step();
        return (host, console);
    }
}
