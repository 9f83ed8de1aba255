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

        Assert.InRange(fired.Count, 2, 5);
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
        host.StepSeconds(900f);

        Assert.NotEmpty(fired);
        Assert.True(fired[0].Idle);
        Assert.InRange(fired[0].At, 180f, 181f);
        Assert.True(fired.Count >= 3, $"{fired.Count} interstitials in 15 idle minutes");
        // The idle prompt too keeps three minutes after the last advertisement.
        for (int i = 1; i < fired.Count; i++)
            Assert.True(fired[i].At - fired[i - 1].At >= 180f - 0.05f, $"interstitials at {fired[i - 1].At} s and {fired[i].At} s");
    }

    [Fact]
    public void Paying_into_a_pad_is_play_and_brings_no_idle_prompt()
    {
        var (host, fired) = NewGame();
        CloseWelcomeWheel(host);
        var gm = GameManager.instance;
        var pad = host.World.FindBehaviour<Croptown.Game.Places.Unlock>()!;
        // A pad that takes a long while to pay, and the money to pay it with.
        pad.price = pad.remain = 1_000_000f;
        gm.money = 1_000_000f;
        host.World.Find("Player")!.Transform.Position = pad.Transform.Position;
        host.StepSeconds(400f);

        Assert.True(pad.remain < 1_000_000f, "the player paid in");
        Assert.DoesNotContain(fired, f => f.Idle);
    }
}
