/*
 * Lets the autoplay bot play one seeded game for fifteen simulated minutes and checks that it got
 * far enough in pads, level and customers served. A handler on the log gathers error lines
 * throughout, and the run must end with none.
 */
using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Content.Bot;

public class AutoplayTests
{
    [Fact]
    public void The_bot_plays_a_new_game_for_fifteen_minutes_buying_pads_and_serving_customers()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // Log.Written is shared by the whole process, so the handler is removed in the finally
        // block; left attached, it would go on collecting errors from other tests.
        Log.Written += OnLog;
        try
        {
            var host = new TestWorld(seed: 1);
            GameScenes.Register(host.World.Scenes, new GameSceneOptions { Autoplay = true });
            host.World.Scenes.LoadNow(GameScenes.Game);
            host.StepSeconds(60f);
            Assert.True(GameManager.instance.currentUnlocked >= 1, "the first pad is bought within a minute");
            // 60 s and 840 s add up to the 900 s of the fifteen minutes.
            host.StepSeconds(840f);

            Assert.True(GameManager.instance.currentUnlocked >= 4, $"bought {GameManager.instance.currentUnlocked}");
            Assert.True(GameManager.instance.level >= 3, $"level {GameManager.instance.level}");
            Assert.True(PlayStats.customersServed >= 20, $"served {PlayStats.customersServed}");
        }
        finally
        {
            Log.Written -= OnLog;
        }
        Assert.Empty(errors);
    }
}
