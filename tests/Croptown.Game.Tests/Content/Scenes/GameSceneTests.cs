using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Content.Scenes;

public class GameSceneTests
{
    [Fact]
    public void The_game_scene_builds_and_runs_a_minute_without_errors()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.Written += OnLog;
        try
        {
            var host = new TestWorld();
            GameScenes.Register(host.World.Scenes);
            host.World.Scenes.LoadNow(GameScenes.Game);
            host.StepSeconds(60f);

            var gm = GameManager.instance;
            Assert.True(gm.load);
            Assert.True(gm.unlockOrder.Length >= 30);
            Assert.True(GameManager.Pad(gm.unlockOrder[0])!.ActiveInHierarchy); // the first pad is on sale
            Assert.False(gm.unlockOrder[1].ActiveSelf);
            Assert.NotNull(host.World.FindWithTag("Shelf"));
            Assert.True(PlayStats.customersSpawned > 0);
        }
        finally
        {
            Log.Written -= OnLog;
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void The_developer_pad_buys_every_entry_and_the_whole_world_runs()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.Written += OnLog;
        try
        {
            var host = new TestWorld();
            GameScenes.Register(host.World.Scenes, new GameSceneOptions { DeveloperPad = true });
            host.World.Scenes.LoadNow(GameScenes.Game);
            host.StepSeconds(1f);
            var pad = host.World.Find("Developer pad")!;
            host.World.Find("Player")!.Transform.Position = pad.Transform.Position;
            host.StepSeconds(30f);

            var gm = GameManager.instance;
            Assert.Equal(gm.unlockOrder.Length - 1, gm.currentUnlocked);
            Assert.All(gm.unlockOrder.Take(gm.unlockOrder.Length - 1), e => Assert.True(GameManager.Content(e)!.ActiveInHierarchy, e.Name));
            Assert.True(host.World.FindBehaviours<Croptown.Game.Places.Cashier>().Count >= 2);
            host.StepSeconds(60f);
        }
        finally
        {
            Log.Written -= OnLog;
        }
        Assert.Empty(errors);
    }

    /// <summary>The game scene a second in, without the welcome spin (it is not what these are about).</summary>
    private static TestWorld StartedGame()
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(1f);
        if (Croptown.Game.UI.UIManager.instance.FirstSpinWheel is { } welcome) welcome.SetActive(false);
        return host;
    }

    [Fact]
    public void Esc_opens_the_pause_menu_and_closes_it_again()
    {
        var host = StartedGame();
        GameManager.instance.draggable = true;

        host.PressKey(Key.Escape);
        host.StepSeconds(1.5f);
        var pause = host.World.FindBehaviours<Croptown.Game.UI.EscapeKey>().Single().closers.Last().Popup;
        Assert.True(pause.ActiveInHierarchy);
        Assert.Equal(0f, host.Time.Scale);

        host.PressKey(Key.Escape);
        host.StepSeconds(2f);
        Assert.Equal(1f, host.Time.Scale);
    }

    [Fact]
    public void Esc_steps_back_out_of_the_transfer_code_question_then_its_panel_then_the_settings()
    {
        var host = StartedGame();
        var transfer = host.World.Objects.Select(o => o.GetBehaviour<Croptown.Game.UI.TransferCodePanel>()).Single(p => p is not null)!;
        var settings = host.World.Objects.Single(o => o.Name == "Settings" && o.Transform.Parent == transfer.Transform.Parent);
        settings.SetActive(true);
        transfer.Open();
        transfer.field.Text = "ABCDEFGHJK";
        host.Step();
        transfer.restore.Click();

        host.PressKey(Key.Escape);
        Assert.False(transfer.confirmation.ActiveSelf);
        Assert.True(transfer.GameObject.ActiveSelf);
        host.PressKey(Key.Escape);
        Assert.False(transfer.GameObject.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        host.PressKey(Key.Escape);
        host.StepSeconds(2f);
        Assert.False(settings.ActiveSelf);
    }
}
