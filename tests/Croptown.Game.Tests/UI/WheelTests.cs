/*
 * Checks the fortune wheels from button press to payout: cooldown, turning angle, weighted draw,
 * paid spins and the welcome wheel of a new game. Where the prize must be known, a test rigs a
 * single winning sector, starts the spin by its button or through the manager, and advances time
 * past the four seconds of turning. The prize is paid only when the wheel stops, so several checks
 * stand on both sides of that moment. Timers, boosts and money are read from, and set on, the
 * shared GameManager.
 */
using Croptown.Engine;
using Croptown.Game.Content.Screens;
using Croptown.Game.Core;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class WheelTests
{
    private const float Quarter = 0.25f; // a frame time that adds up to whole seconds exactly

    /// <summary>
    /// The text drops fractions of a second: 599.5 is 9 × 60 + 59.5 and reads 09:59. At 0.4 it
    /// already reads 00:00 but the button stays locked, because time is still left on the timer.
    /// </summary>
    [Theory]
    [InlineData(599.5f, "09:59")]
    [InlineData(59.9f, "00:59")]
    [InlineData(0.4f, "00:00")]
    public void While_the_free_spin_cools_down_its_button_shows_the_countdown_and_cannot_be_pressed(float left, string shown)
    {
        var w = new WheelFixture();
        w.Open();
        w.F.GM.freeSpinTimer = left;
        w.F.Step();
        var free = w.Manager.FreeTurnButton!;
        Assert.False(free.Interactable);
        Assert.Equal(shown, free.Transform.GetChild(0).GameObject.GetBehaviour<TextLabel>()!.Text);
        Assert.False(free.Click());
    }

    [Fact]
    public void A_ready_free_spin_reads_free_turn_and_spins_for_four_seconds_with_every_button_locked()
    {
        var w = new WheelFixture(WheelFixture.Rigged(winner: 5)); // prize 6: double income
        w.Open();
        var m = w.Manager;
        Assert.Equal("Free turn", m.FreeTurnButton!.Transform.GetChild(0).GameObject.GetBehaviour<TextLabel>()!.Text);
        Assert.True(m.FreeTurnButton.Interactable);

        Assert.True(m.FreeTurnButton.Click());
        // No frame has passed since the click, so the timer still holds the full cooldown and can
        // be compared exactly.
        Assert.Equal(GameManager.FreeSpinCooldown, w.F.GM.freeSpinTimer); // before the wheel moves
        Assert.True(m.IsSpinning);
        Assert.Contains(w.F.World.Objects, o => o.Name == w.F.Sound.Entry(SoundId.Tick)!.Name && !o.IsDestroyed); // the wheel's sound

        w.F.StepSeconds(3.9f);
        Assert.True(m.IsSpinning);
        Assert.False(m.FreeTurnButton.Interactable || m.PaidTurnButton!.Interactable || m.btnClose!.Interactable);
        Assert.Equal(0f, w.F.GM.incomeBoostTime);

        // 3.9 + 0.2 = 4.1 s crosses the stop. The boost of 150 s starts there, so it has run for
        // only about 0.1 s when it is checked.
        w.F.StepSeconds(0.2f);
        Assert.False(m.IsSpinning);
        Assert.True(m.PaidTurnButton.Interactable && m.btnClose.Interactable);
        Assert.False(m.FreeTurnButton.Interactable); // cooling down again
        Assert.InRange(w.F.GM.incomeBoostTime, 149.8f, 150f); // paid once, on the stop
    }

    /// <summary>
    /// Both rows fit 5 × 360 + 25 + 45 × sector, which gives 1825 for sector 0 and 2140 for sector
    /// 7. Half way is half the final angle, wrapped: 912.5 - 720 = 192.5 and 1070 - 720 = 350.
    /// </summary>
    [Theory]
    [InlineData(0, 1825f, 192.5f, 25f)]
    [InlineData(7, 2140f, 350f, 340f)]
    public void The_wheel_eases_five_turns_on_to_the_drawn_sector_and_the_next_spin_starts_where_it_stopped(int sector, float final, float halfway, float stop)
    {
        Assert.Equal(final, FortuneWheelManager.FinalAngle(sector, 8));
        var w = new WheelFixture(WheelFixture.Rigged(winner: sector));
        w.Open();
        w.F.GM.freeSpinTimer = 0f;
        w.Manager.TurnWheelButtonClick();

        w.F.Host.Step(8, Quarter); // 2 s: the smooth curve is half way
        Assert.Equal(halfway, w.WheelAngle, 2);
        w.F.Host.Step(8, Quarter); // 4 s: at the end of the curve
        Assert.Equal(stop, w.WheelAngle, 2);
        Assert.True(w.Manager.IsSpinning);
        // At exactly 4 s the spin still counts as running; it takes a frame beyond that to end it.
        w.F.Host.Step(1, Quarter);
        Assert.False(w.Manager.IsSpinning);
        Assert.Equal(stop, w.WheelAngle, 2); // not moved on the last frame

        w.F.GM.freeSpinTimer = 0f;
        w.Manager.TurnWheelButtonClick();
        w.F.Host.Step(8, Quarter);
        // The second spin covers the 1800 degrees from the stop to the same final angle, so half
        // way is stop + 900: 925 wraps to 205 for sector 0, and 1240 to 160 for sector 7.
        Assert.Equal(Rotation.Wrap360(stop + (final - stop) * 0.5f), w.WheelAngle, 2);
    }

    [Fact]
    public void The_draw_follows_the_weights_and_a_sector_of_weight_zero_is_only_hit_by_a_draw_of_exactly_zero()
    {
        // The running sums are 0, 100, 200 and 400, and a draw takes the first sector whose sum is
        // not below it. So 100 still belongs to sector 1, and 100.01 to sector 2.
        var sectors = new[] { 0f, 100f, 100f, 200f }.Select(p => new FortuneWheelSector { Probability = p }).ToArray();
        Assert.Equal(0, FortuneWheelManager.SectorAt(sectors, 0f));
        Assert.Equal(1, FortuneWheelManager.SectorAt(sectors, 0.0001f));
        Assert.Equal(1, FortuneWheelManager.SectorAt(sectors, 100f));
        Assert.Equal(2, FortuneWheelManager.SectorAt(sectors, 100.01f));
        Assert.Equal(3, FortuneWheelManager.SectorAt(sectors, 400f));
        Assert.Equal(0, FortuneWheelManager.SectorAt(sectors, 400.01f)); // above every sum: the default

        var random = new GameRandom(7);
        // The draw range of 800 relies on a default weight of 100 for each of the 8 sectors. Each
        // should get 80,000 / 8 = 10,000 hits; the allowed 500 either way is over five standard
        // deviations (about 94), and the fixed seed repeats the same draws.
        var even = Enumerable.Range(0, 8).Select(_ => new FortuneWheelSector()).ToArray();
        var hits = new int[8];
        for (int i = 0; i < 80_000; i++) hits[FortuneWheelManager.SectorAt(even, random.Range(0f, 800f))]++;
        Assert.All(hits, h => Assert.InRange(h, 9_500, 10_500));
    }

    [Fact]
    public void A_paid_spin_waits_for_the_advertisement_and_a_failed_one_shows_the_message_and_spends_nothing()
    {
        var w = new WheelFixture(WheelFixture.Rigged(winner: 6)); // prize 7: double speed
        w.Open();
        var m = w.Manager;
        w.F.GM.freeSpinTimer = 300f;

        // Click reports that the press was taken, not that a spin began.
        Assert.True(m.PaidTurnButton!.Click()); // no advertising yet
        Assert.Equal(1, w.Messages);
        Assert.False(m.IsSpinning);

        w.F.UI.rewardedAds = (_, fail) => fail();
        m.PaidTurnButton.Click();
        Assert.Equal(2, w.Messages);
        Assert.False(m.IsSpinning);
        Assert.True(m.PaidTurnButton.Interactable);

        // Keeps the completion callback instead of calling it, which holds the advertisement open
        // until the test ends it.
        Action? watched = null;
        w.F.UI.rewardedAds = (complete, _) => watched = complete;
        // Set away from zero so that the reset after a watched advertisement can be seen.
        w.F.GM.interTimer = 80f;
        m.PaidTurnButton.Click();
        Assert.False(m.IsSpinning); // the advertisement is still in front
        watched!();
        Assert.True(m.IsSpinning);
        Assert.Equal(0f, w.F.GM.interTimer);
        Assert.InRange(w.F.GM.freeSpinTimer, 299f, 300f); // the free spin is untouched
        w.F.StepSeconds(4.1f);
        Assert.InRange(w.F.GM.speedBoostTime, 149.8f, 150f);
    }

    [Fact]
    public void When_the_countdown_ends_during_a_spin_the_free_button_waits_for_the_spin_to_pay_out()
    {
        var w = new WheelFixture(WheelFixture.Rigged(winner: 5));
        w.Open();
        var m = w.Manager;
        // One second runs out well inside the four seconds of the paid spin.
        w.F.GM.freeSpinTimer = 1f;
        w.F.UI.rewardedAds = (complete, _) => complete();
        m.PaidTurnButton!.Click();

        w.F.StepSeconds(2f);
        Assert.True(w.F.GM.freeSpinTimer <= 0f);
        Assert.Equal("Free turn", m.FreeTurnButton!.Transform.GetChild(0).GameObject.GetBehaviour<TextLabel>()!.Text);
        Assert.False(m.FreeTurnButton.Interactable);
        m.TurnWheelButtonClick(); // a press that got through anyway changes nothing
        // A timer still at or below zero shows that the press started no new cooldown.
        Assert.True(w.F.GM.freeSpinTimer <= 0f);

        // 2 + 2.1 = 4.1 s since the paid spin began; one restarted by the press at 2 s would still
        // be turning.
        w.F.StepSeconds(2.1f);
        Assert.False(m.IsSpinning); // the paid spin ended on time, not restarted
        Assert.True(w.F.GM.incomeBoostTime > 149f);
        Assert.True(m.FreeTurnButton.Interactable);
    }

    [Fact]
    public void The_welcome_wheel_cannot_be_closed_before_its_spin_pays_money_and_closes_itself_three_seconds_later()
    {
        var w = new WheelFixture(welcome: true);
        w.F.Step();
        Assert.False(w.BottomBar.ActiveSelf);
        w.F.StepSeconds(1.6f);
        var welcome = w.Welcome;
        Assert.True(welcome.Root.ActiveInHierarchy);
        Assert.False(w.F.GM.draggable);
        Assert.Null(welcome.Manager.PaidTurnButton);
        Assert.False(welcome.Manager.btnClose!.Interactable);
        Assert.Equal(("+50", "+150"), (welcome.Prizes.prizeText2!.Text, welcome.Prizes.prizeText4!.Text)); // half of the first pad's 100

        float money = w.F.GM.money;
        Assert.True(welcome.Manager.FreeTurnButton!.Click());
        w.F.StepSeconds(4.1f);
        Assert.True(welcome.Manager.btnClose.Interactable);
        Assert.True(welcome.Root.ActiveSelf);
        // 4.1 + 2.5 = 6.6 s after the click is 2.6 s after the stop, too early to close; the
        // further 0.6 s below makes it 3.2 s.
        w.F.StepSeconds(2.5f);
        Assert.True(welcome.Root.ActiveSelf);
        Assert.Contains(w.F.GM.money - money, new[] { 120f, 150f }); // the welcome wheel lands on money only

        w.F.StepSeconds(0.6f);
        Assert.False(welcome.Root.ActiveSelf);
        Assert.True(w.BottomBar.ActiveSelf);
        Assert.True(w.F.GM.draggable);
        Assert.True(w.F.GM.firstRolled);
    }

    [Fact]
    public void A_launch_with_a_save_never_shows_the_welcome_wheel()
    {
        // The welcome wheel is still handed to the display below, so only the save can keep it
        // shut.
        var store = Core.GameFixture.StoreWith(new GameData { firstRolled = true, level = 1, money = 300f });
        var w = new WheelFixture(welcome: true, store: store);
        w.F.StepSeconds(3f);
        Assert.False(w.Welcome.Root.ActiveSelf);
        Assert.True(w.BottomBar.ActiveSelf);
    }

    [Fact]
    public void The_badge_shows_while_a_free_spin_is_ready_and_the_button_opens_the_wheel()
    {
        // Assigned in the extra step, which runs while the fixture is being constructed, so it is
        // set before its first use below.
        WheelOpener opener = null!;
        var w = new WheelFixture(extra: (world, f) =>
        {
            opener = WheelBuilder.OpenButton(world, f.F.Hud.Canvas.Transform, new(0f, -700f), f.Ordinary, f.F.UI);
            opener.Connect(f.F.UI);
        });
        w.F.Step();
        Assert.True(opener.SpinNotice.ActiveSelf);
        w.F.GM.freeSpinTimer = 10f;
        w.F.Step();
        Assert.False(opener.SpinNotice.ActiveSelf);

        w.F.Tap(opener.Button);
        Assert.True(w.Ordinary.Root.ActiveSelf);
        Assert.False(w.F.GM.draggable);
        w.F.StepSeconds(1.6f); // the panel has slid into place
        w.F.Tap(w.Manager.btnClose!);
        w.F.StepSeconds(2f);
        Assert.False(w.Ordinary.Root.ActiveSelf);
        Assert.True(w.F.GM.draggable);
    }
}
