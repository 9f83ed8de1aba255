/*
 * Measures how interstitial prompts are spaced in the whole game scene. NewGame replaces the
 * callback of each InactiveTimer, so a prompt only records the total play time and whether it was
 * the idle kind. The tests then close the welcome wheel and run minutes of game time, with a key
 * held for play or without input for idleness.
 */
using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class AdPacingTests
{
    /// <summary>A new game in the whole game scene, every interstitial prompt counted with the game time it fired at.</summary>
    private static (TestWorld Host, List<(float At, bool Idle)> Fired) NewGame()
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.Step();
        var fired = new List<(float, bool)>();
        foreach (var prompt in host.World.FindBehaviours<InactiveTimer>())
        {
            bool idle = !prompt.play;
            prompt.showInterstitial = _ => fired.Add((GameManager.instance.totalPlayTime, idle));
        }
        return (host, fired);
    }

    private static void CloseWelcomeWheel(TestWorld host)
    {
        // The wheel opens about 1.5 s into a new game, so it has to be waited for; closed any
        // earlier, it would still open later.
        host.StepSeconds(2f);
        UIManager.instance.FirstSpinWheel!.SetActive(false);
    }

    [Fact]
    public void Playing_brings_no_interstitial_in_the_first_three_minutes_and_then_at_most_one_every_three_minutes()
    {
        var (host, fired) = NewGame();
        CloseWelcomeWheel(host);
        // Playing: a movement key is held the whole time, so the idle prompt never counts.
        host.HoldKey(Key.A);
        host.StepSeconds(900f);

        // Prompts 180 s apart, the first at 180 s, fit five times into 900 s: 180, 360, 540, 720
        // and 900. The lower bound allows for longer gaps.
        Assert.InRange(fired.Count, 3, 5);
        Assert.All(fired, f => Assert.False(f.Idle));
        Assert.True(fired[0].At >= 180f, $"the first interstitial came at {fired[0].At} s");
        for (int i = 1; i < fired.Count; i++)
            Assert.True(fired[i].At - fired[i - 1].At >= 180f - 0.05f, $"interstitials at {fired[i - 1].At} s and {fired[i].At} s"); // to the frame
    }

    [Fact]
    public void Real_idleness_still_brings_the_idle_prompt_but_not_before_three_minutes()
    {
        var (host, fired) = NewGame();
        CloseWelcomeWheel(host);
        host.StepSeconds(300f);

        Assert.NotEmpty(fired);
        Assert.True(fired[0].Idle);
        Assert.InRange(fired[0].At, 180f, 181f);
    }
}
