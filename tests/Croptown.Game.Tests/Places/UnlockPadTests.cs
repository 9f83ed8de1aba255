/*
 * Checks how the ring around a purchase pad reacts to the farmer and to the money at hand, and
 * what the developer pad grants. The ring tests share Setup, which returns a world with one pad
 * and its ring at rest, and then move the farmer onto PadAt and back to the origin. Watch follows
 * the ring's scale over many frames, because a single reading cannot tell a steady ring from a
 * pulsing one.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Places;
using Croptown.Game.Tests.Agents;

namespace Croptown.Game.Tests.Places;

/// <summary>The pad's highlight ring and the developer pad.</summary>
public class UnlockPadTests
{
    private static readonly Vector3 PadAt = new(0f, 0f, 6f);

    /// <summary>
    /// The price of 100000 is high enough that the pad is still being paid for while a test watches
    /// it. The noMoney flag is set before the first step, and the 0.3 s at the end let the ring
    /// settle before it is handed over.
    /// </summary>
    private static (PlayerWorld w, Unlock pad, Transform ring) Setup(float money, bool noMoney = false)
    {
        Unlock pad = null!;
        var w = new PlayerWorld(b => pad = b.Entry(PadAt, 100000f));
        var interact = pad.GetBehaviour<Interact>()!;
        interact.noMoney = noMoney;
        w.Step();
        w.Game.money = money;
        w.StepSeconds(0.3f);
        return (w, pad, interact.border!.Transform);
    }

    /// <summary>
    /// Folds the ring's X scale over 60 frames per second of watching. MathF.Min with seed 9 gives
    /// the smallest scale seen and MathF.Max with seed 0 the largest; the seeds lie outside the
    /// ring's range, so they cannot survive as the result.
    /// </summary>
    private static float Watch(PlayerWorld w, Transform ring, float seconds, Func<float, float, float> fold, float seed)
    {
        float value = seed;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            w.Step();
            value = fold(value, ring.LocalScale.X);
        }
        return value;
    }

    [Fact]
    public void With_no_money_the_ring_grows_once_and_shrinks_back_when_the_farmer_leaves()
    {
        var (w, _, ring) = Setup(money: 0f);
        Assert.Equal(1f, ring.LocalScale.X, 3);
        w.Player.Transform.Position = PadAt;
        w.StepSeconds(0.3f);
        Assert.Equal(1.2f, ring.LocalScale.X, 3);
        Assert.Equal(1.2f, Watch(w, ring, 1f, MathF.Min, 9f), 3); // it stays grown: no pulse
        w.Player.Transform.Position = Vector3.Zero;
        w.StepSeconds(0.3f);
        Assert.Equal(1f, ring.LocalScale.X, 3);
        Assert.False(ring.IsTweening());
    }

    /// <summary>
    /// The limits 1.05 and 1.15 sit a little inside the pulse's ends of 1 and 1.2, because the
    /// scale is sampled once a frame and may miss the exact ends.
    /// </summary>
    [Fact]
    public void With_money_the_ring_pulses_while_the_farmer_pays_and_settles_when_it_leaves()
    {
        var (w, pad, ring) = Setup(money: 1_000_000f);
        w.Player.Transform.Position = PadAt;
        w.StepSeconds(0.2f);
        Assert.True(pad.remain < pad.price);
        Assert.True(ring.IsTweening());
        // Each pulse grows from 1 to 1.2 and starts again from 1.
        Assert.True(Watch(w, ring, 1f, MathF.Min, 9f) < 1.05f);
        Assert.True(Watch(w, ring, 1f, MathF.Max, 0f) > 1.15f);
        w.Player.Transform.Position = Vector3.Zero;
        w.StepSeconds(0.3f);
        Assert.Equal(1f, ring.LocalScale.X, 3);
        Assert.False(ring.IsTweening());
    }

    /// <summary>
    /// The farmer stays on the pad, yet the ring goes back to 1 and not to 1.2. Running dry while
    /// paying therefore differs from arriving with no money, which leaves the ring grown.
    /// </summary>
    [Fact]
    public void Running_out_of_money_on_the_pad_ends_the_pulse()
    {
        var (w, _, ring) = Setup(money: 1_000_000f);
        w.Player.Transform.Position = PadAt;
        w.StepSeconds(0.5f);
        w.Game.money = 0f;
        w.StepSeconds(0.3f);
        Assert.Equal(1f, ring.LocalScale.X, 3);
        Assert.False(ring.IsTweening());
    }

    /// <summary>
    /// The flag outweighs the 500 at hand: the ring grows and holds instead of pulsing. It grows
    /// along X while Z keeps its size of 1.
    /// </summary>
    [Fact]
    public void A_pad_that_takes_no_money_grows_its_ring_while_the_farmer_stands_on_it()
    {
        var (w, _, ring) = Setup(money: 500f, noMoney: true);
        w.Player.Transform.Position = PadAt;
        w.StepSeconds(0.5f);
        Assert.Equal(1.2f, ring.LocalScale.X, 3);
        Assert.Equal(1f, ring.LocalScale.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_pad_gives_money_and_can_buy_every_entry(bool unlockAll)
    {
        var pads = new List<Unlock>();
        var w = new PlayerWorld(b =>
        {
            for (int i = 0; i < 3; i++) pads.Add(b.Entry(new Vector3(20f + 5f * i, 0f, 20f), 100f * (i + 1), exp: 10f));
            PadPrefabs.DeveloperPad(null, b.W, unlockAll).Transform.Position = new Vector3(0f, 0f, -6f);
        });
        w.StepSeconds(3.5f); // past the restore window: pads shown now would take their full price
        w.Game.money = 5f;
        w.Player.Transform.Position = new Vector3(0f, 0f, -6f);
        w.StepSeconds(1f);
        // The pad adds 10000 to the 5 at hand. The sum is the same when it buys the entries, so
        // their prices of 100, 200 and 300 are not charged.
        Assert.Equal(10005f, w.Game.money);
        if (!unlockAll)
        {
            Assert.Equal(0, w.Game.currentUnlocked);
            Assert.All(pads, p => Assert.False(p.unlocked));
            return;
        }
        Assert.All(pads, p => Assert.True(p.unlocked));
        Assert.All(pads, p => Assert.True(p.unlock!.ActiveInHierarchy));
        // With three entries bought the index stops at 2, the last position, and does not reach 3.
        // Experience is granted for each entry, 3 * 10 = 30.
        Assert.Equal(2, w.Game.currentUnlocked);
        Assert.Equal(30f, w.Game.currentExp);
    }
}
