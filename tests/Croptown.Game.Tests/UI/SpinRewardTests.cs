/*
 * Checks what the reward wheels promise and pay: the prize labels, the money and experience icon
 * streams, the timed boosts, the free spin and the fixed sums of the welcome wheel. A test gets a
 * wheel fixture from the shared helper, asks the prize controller for the action belonging to a
 * prize code, runs that action and steps the game. Money and experience arrive with the icons, so
 * the credited amount depends on how many frames have passed, and a test must step before it reads
 * the balance. Boosts and the free spin are read straight after the action.
 */
using Croptown.Game.Places;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class SpinRewardTests
{
    /// <summary>The ordinary wheel opened with the pad on sale priced at <paramref name="price"/>.</summary>
    private static WheelFixture Opened(float price = 1000f)
    {
        var w = new WheelFixture();
        w.F.Step();
        // The price goes in while the wheel is still closed, because the labels are worked out
        // when the popup opens; setting it after the activation below would leave them on the old
        // price.
        w.F.Game.Entries[0].Transform.GetChild(1).GameObject.GetBehaviour<Unlock>()!.price = price;
        w.Ordinary.Root.SetActive(true);
        w.F.Step();
        return w;
    }

    private static SpinRewardControler Prizes(WheelFixture w) => w.Ordinary.Prizes;

    [Fact]
    public void The_labels_follow_the_pad_on_sale_and_the_level_when_the_popup_opens()
    {
        var w = Opened(price: 1000f);
        var p = Prizes(w);
        Assert.Equal(new[] { "+10", "+200", "+31", "+500", "+50", "Income x2 + 150s", "Speed x2 +150s", "Free spin" },
            new[] { p.prizeText1, p.prizeText2, p.prizeText3, p.prizeText4, p.prizeText5, p.prizeText6, p.prizeText7, p.prizeText8 }.Select(l => l!.Text));

        // Once every pad is bought the prizes keep the size of the last one (400 here).
        w.Ordinary.Root.SetActive(false);
        // An index equal to the entry count lies one past the last pad, so none is on sale. The
        // popup is closed and reopened around this to refresh the labels; "+80" is 20% of 400, as
        // "+200" was 20% of 1000.
        w.F.GM.currentUnlocked = w.F.Game.Entries.Count;
        w.Ordinary.Root.SetActive(true);
        Assert.Equal("+80", p.prizeText2!.Text);
    }

    [Fact]
    public void A_money_prize_streams_its_icons_one_a_frame_and_credits_each_share_on_arrival()
    {
        var w = Opened(price: 1000f);
        float money = w.F.GM.money;
        Prizes(w).GetPrice(2f)();
        Assert.Equal(0, w.F.Icons("Money icon")); // the first leaves on the next frame

        w.F.Step(10);
        Assert.Equal(10, w.F.Icons("Money icon"));
        // Five more frames add no icon, so the stream ends at 10 icons, each worth 20 of the 200.
        w.F.Step(5);
        Assert.Equal(10, w.F.Icons("Money icon"));
        Assert.Equal(money, w.F.GM.money); // nothing landed yet

        w.F.StepSeconds(0.9f);
        float partway = w.F.GM.money - money;
        // A remainder near zero on division by 20 shows that whole shares land, not a smooth
        // count-up.
        Assert.True(partway > 0f && partway < 200f && partway % 20f < 1e-3f, $"credited {partway}");
        w.F.StepSeconds(0.6f);
        Assert.Equal(money + 200f, w.F.GM.money, 3);
        Assert.Equal(0, w.F.Icons("Money icon"));
    }

    [Fact]
    public void An_experience_prize_comes_from_the_level_at_payout_and_pulses_the_star_on_arrivals()
    {
        var w = Opened();
        var star = w.F.Hud.StarEXPBar.Transform;
        Prizes(w).GetPrice(5f)();
        float biggest = 0f;
        for (int i = 0; i < 120; i++)
        {
            w.F.Step();
            // The pulse is brief, so the largest scale over the run is kept; the star must be back
            // at 1 by the end.
            biggest = MathF.Max(biggest, star.LocalScale.X);
        }
        Assert.Equal(0, w.F.Icons("Star icon")); // every icon has landed and gone
        Assert.Equal(50f, w.F.GM.currentExp, 3); // 25 icons of 2: half of the level's 100
        Assert.InRange(biggest, 1.1f, 1.2f);
        w.F.StepSeconds(0.3f);
        Assert.Equal(1f, star.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(7f)]
    [InlineData(8f)]
    [InlineData(9f)]
    [InlineData(0f)]
    public void Boost_prizes_last_150_seconds_and_any_other_code_is_a_free_spin_at_once(float code)
    {
        var w = Opened();
        // A running timer of 300 makes the free spin visible: codes 8, 9 and 0 must bring it to
        // zero, while 6 and 7 must leave it alone.
        w.F.GM.freeSpinTimer = 300f;
        Prizes(w).GetPrice(code)();
        var gm = w.F.GM;
        Assert.Equal(code == 6f ? 150f : 0f, gm.incomeBoostTime);
        Assert.Equal(code == 7f ? 150f : 0f, gm.speedBoostTime);
        Assert.Equal(code is 6f or 7f ? 300f : 0f, gm.freeSpinTimer);
    }

    [Theory]
    [InlineData(2f, 120f)]
    [InlineData(4f, 150f)]
    public void The_welcome_wheel_pays_fixed_money_whatever_the_pad_costs(float code, float paid)
    {
        // With this price the ordinary wheel would pay 200 and 500 for these codes, so 120 and 150
        // show that the pad is ignored.
        var w = Opened(price: 1000f);
        w.Ordinary.Root.SetActive(false);
        w.Welcome.Root.SetActive(true);
        w.F.Step();
        Assert.Equal(code == 2f ? "+500" : "+150", code == 2f ? w.Welcome.Prizes.prizeText2!.Text : w.Welcome.Prizes.prizeText4!.Text);
        float money = w.F.GM.money;
        w.Welcome.Prizes.GetFirstPrice(code)();
        w.F.StepSeconds(2f);
        Assert.Equal(money + paid, w.F.GM.money, 3);
    }

    [Fact]
    public void Closing_during_a_stream_keeps_the_icons_in_flight_and_drops_those_not_yet_launched()
    {
        var w = Opened(price: 1000f);
        float money = w.F.GM.money;
        Prizes(w).GetPrice(4f)(); // 20 icons of 25
        w.F.Step(6);
        int launched = w.F.Icons("Money icon");
        // Either count is accepted, and the expected credit follows from it: 6 launched icons pay
        // 150 of the 500.
        Assert.InRange(launched, 5, 6);
        w.Ordinary.Root.SetActive(false);
        w.F.StepSeconds(2f);
        Assert.Equal(money + 25f * launched, w.F.GM.money, 3);
    }

    [Fact]
    public void Without_icons_to_fly_a_prize_is_credited_at_once()
    {
        var w = Opened(price: 1000f);
        // With no icon to launch there is no arrival to wait for, so the balance is read without a
        // single step.
        Prizes(w).money = null;
        float money = w.F.GM.money;
        Prizes(w).GetPrice(2f)();
        Assert.Equal(money + 200f, w.F.GM.money, 3);
    }
}
