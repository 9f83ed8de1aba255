/*
 * Checks the mark on the money counter, which shows from 1000 upwards and hides below it, and the
 * tip that comes with its first showing. The tip is remembered in the key-value store and so
 * outlives one game.
 */
using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class HalvingMarkTests
{
    private static GameObject Mark(HudFixture f) => f.World.FindBehaviour<HalvingMark>()!.mark!;

    /// <summary>
    /// Counts tips by object name and leaves out destroyed ones, so a tip that has gone does not
    /// count.
    /// </summary>
    private static int Tips(HudFixture f) => f.World.Objects.Count(o => o.Name == "Halving tip" && !o.IsDestroyed);

    [Fact]
    public void The_money_counter_is_marked_while_sales_pay_half_and_the_tip_comes_once_per_player()
    {
        var store = KeyValueStore.InMemory();
        var f = new HudFixture(store);
        // Just below the limit: 999.9 must not be rounded up to 1000.
        f.GM.money = 999.9f;
        f.Step();
        Assert.False(Mark(f).ActiveSelf);
        Assert.Equal(0, Tips(f));

        f.GM.money = 1000f;
        f.Step();
        Assert.True(Mark(f).ActiveInHierarchy);
        Assert.Equal(1, Tips(f));
        Assert.Equal(1, store.GetInt(SettingKeys.HalvingTipShown));

        f.GM.money = 400f;
        f.Step();
        Assert.False(Mark(f).ActiveSelf);
        f.StepSeconds(7f); // the tip has gone by itself
        f.GM.money = 5000f;
        f.Step();
        Assert.True(Mark(f).ActiveSelf);
        Assert.Equal(0, Tips(f));

        // The game started again on the same store: the mark still shows, the tip does not.
        var again = new HudFixture(store);
        again.GM.money = 2000f;
        again.Step();
        Assert.True(Mark(again).ActiveSelf);
        Assert.Equal(0, Tips(again));
    }
}
