/*
 * Checks that a running game takes in edits to its content folder. The game scene is started on an
 * exported copy of the built-in content, then the templates file gets first a valid and then an
 * invalid growing time while the world is stepped. The second half needs the first: it expects the
 * growing time of 4 that the accepted change left behind.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;

namespace Croptown.Game.Tests.Content.Scenes;

public class ContentReloadTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static FarmSlot FirstField() =>
        GameManager.Content(GameManager.instance.unlockOrder[0])!.GetBehaviourInChildren<FarmSlot>(includeInactive: true)!;

    [Fact]
    public void A_saved_change_plays_at_once_with_the_progress_kept_and_a_broken_one_is_kept_out_with_its_faults()
    {
        // The handler and the waiting condition lock this same list, so a warning logged from
        // another thread cannot change it during the search.
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); }
        using var folder = new ContentFolder();
        var options = new GameSceneOptions { Content = folder.Read(), DeveloperConsole = true };
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes, options);
        using var reload = host.World.AddService(new ContentReload(folder.Path, options, TimeSpan.FromMilliseconds(20)));
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(2f);
        Assert.Equal(8f, FirstField().growTime);

        GameManager.instance.money = 4321f;
        var standing = new Vector3(2f, 0f, 5f);
        host.World.Find(PlayerPrefabs.PlayerName)!.Transform.Position = standing;
        folder.Change(TemplateData.FileName, t => t["field"]!["growTime"] = 4);

        Assert.True(host.StepUntilDelivered(() => FirstField().growTime == 4f, Patience));
        host.Step(3);
        Assert.Equal(4321f, GameManager.instance.money);
        Assert.True(Vector3.Distance(standing, host.World.Find(PlayerPrefabs.PlayerName)!.Transform.Position) < 0.1f);

        // The running scene's manager is held here, so that the later identity check shows the
        // refused file did not start a new scene.
        var game = GameManager.instance;
        Log.Written += OnLog;
        try
        {
            folder.Change(TemplateData.FileName, t => t["field"]!["growTime"] = 0);
            Assert.True(host.StepUntilDelivered(() => { lock (warnings) return warnings.Any(w => w.Contains("templates.json: field: its growTime 0 must be above 0")); }, Patience));
        }
        finally
        {
            // Log.Written is static, so a handler left on it would go on receiving lines from
            // later tests.
            Log.Written -= OnLog;
        }
        host.Step(3);
        Assert.Same(game, GameManager.instance);
        Assert.Equal(4f, FirstField().growTime);
        Assert.True(host.World.Find("Debug console")!.GetBehaviourInChildren<TextLabel>(includeInactive: true)!.GameObject.ActiveSelf);
    }
}
