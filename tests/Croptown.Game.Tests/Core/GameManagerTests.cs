/*
 * Checks the game manager's rules for money, experience, levels, carrying, boosts and idle time,
 * and how it restores a saved record. Each test builds a GameFixture, steps it once so that the
 * manager starts, then changes public fields or calls methods and steps again where the result is
 * worked out per step. Loading tests pass a store made from Record, which must be filled before
 * the fixture is built. The fixture's clock stands at 12:00:00 and its unlock order has four
 * entries.
 */
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void A_new_game_starts_at_level_one_with_the_future_entries_hidden()
    {
        var f = new GameFixture();
        f.Step();
        var gm = f.Game;
        Assert.Equal((1, 100f, 10), (gm.level, gm.maxExp, gm.maxCart));
        Assert.Equal(30f, gm.reward, 4);
        Assert.True(gm.load);
        Assert.True(f.Entries[0].ActiveSelf);
        Assert.All(f.Entries.Skip(1), e => Assert.False(e.ActiveSelf));
        Assert.False(GameManager.Content(f.Entries[0])!.ActiveSelf); // content waits for its purchase
        // The timer starts at 50 and has run for one step of 1/60 s.
        Assert.Equal(50f + 1f / 60f, gm.interTimer, 3);
    }

    /// <summary>
    /// A new game holds 100, so spending 100 is the largest purchase allowed and 100.5 is refused
    /// whole, not cut down. The last column counts the MoneyChanged calls: a refused amount raises
    /// none, and SpendMoney returns true exactly when one was raised.
    /// </summary>
    [Theory]
    [InlineData("earn", 25f, 125f, 1)]
    [InlineData("earn", 0f, 100f, 0)]             // no change, no news
    [InlineData("earn", -5f, 100f, 0)]
    [InlineData("earn", float.NaN, 100f, 0)]
    [InlineData("earn", float.PositiveInfinity, 100f, 0)]
    [InlineData("spend", 40f, 60f, 1)]
    [InlineData("spend", 100f, 0f, 1)]
    [InlineData("spend", 100.5f, 100f, 0)]        // never below nothing
    [InlineData("spend", -5f, 100f, 0)]
    [InlineData("spend", float.NaN, 100f, 0)]
    public void Money_changes_only_by_usable_amounts_and_tells_of_each_change(string how, float amount, float after, int told)
    {
        var f = new GameFixture();
        f.Step();
        int heard = 0;
        f.Game.MoneyChanged += () => heard++;
        bool spent = how == "spend" && f.Game.SpendMoney(amount);
        if (how == "earn") f.Game.EarnMoney(amount);
        Assert.Equal((after, told), (f.Game.money, heard));
        if (how == "spend") Assert.Equal(told == 1, spent);
    }

    /// <summary>
    /// Of the first three amounts only 30 is usable, so one change is heard. Adding 70 reaches the
    /// 100 needed for level 2, but the level rises only when the reward routine runs.
    /// </summary>
    [Fact]
    public void Experience_and_level_tell_of_their_changes_and_refuse_what_is_no_amount()
    {
        var f = new GameFixture();
        f.Step();
        int heard = 0;
        f.Game.ExpChanged += () => heard++;
        f.Game.AddExp(30f);
        f.Game.AddExp(float.NaN);
        f.Game.AddExp(-1f);
        Assert.Equal((30f, 1), (f.Game.currentExp, heard));

        f.Game.AddExp(70f);
        f.Step(); // the level-up is pending: experience is pinned at the threshold, which changes nothing
        Assert.False(f.Game.gainExp);
        Assert.Equal(2, heard);
        // With zero amounts the routine finishes inside StartRoutine, which is why the new level
        // can be checked without another step.
        f.Game.StartRoutine(f.Game.GetLevelUpRewardAdsCoroutine(0f, 0f, false));
        Assert.Equal((2, 0f, 130f), (f.Game.level, f.Game.currentExp, f.Game.maxExp));
        Assert.True(heard > 2);
    }

    /// <summary>
    /// Each threshold is 1.3 times the one before it: 100, 130, 169, 219.7 and so on. Levels on
    /// both sides of the change of branch are listed, so a step between the two formulas would
    /// show.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 130f)]
    [InlineData(3, 169f)]
    [InlineData(4, 219.7f)]
    [InlineData(5, 285.61f)]
    [InlineData(6, 371.293f)]
    public void The_level_curve_has_no_jump_between_its_two_branches(int level, float maxExp)
    {
        Assert.Equal(maxExp, GameManager.MaxExpAt(level), 2);
    }

    /// <summary>
    /// Without the truck the capacity is the level plus 9, so level 32 carries 41. With truck time
    /// left it is 40 at level 20 and 80 at level 21, which pins where the larger load begins.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 10)]
    [InlineData(32, 0f, 41)]   // no cap without the truck
    [InlineData(20, 5f, 40)]
    [InlineData(21, 5f, 80)]
    public void Carry_capacity_with_and_without_the_truck(int level, float truckTime, int maxCart)
    {
        var f = new GameFixture();
        f.Step();
        f.Game.level = level;
        f.Game.truckTime = truckTime;
        // The capacity is worked out during a step, so the new level and truck time count only
        // after this one.
        f.Step();
        Assert.Equal(maxCart, f.Game.maxCart);
    }

    [Fact]
    public void Boost_multipliers_follow_their_timers()
    {
        var f = new GameFixture();
        f.Step();
        var gm = f.Game;
        // One step takes about 0.0167 s, which leaves 0.0033 s and the boost still on. Two more
        // bring the timer below zero and the multiplier back to 1.
        gm.incomeBoostTime = 0.02f;
        gm.speedBoostTime = 1f;
        f.Step();
        Assert.Equal((2f, 2f), (gm.incomeBoost, gm.speedBoost));
        f.Step(2);
        Assert.Equal((1f, 2f), (gm.incomeBoost, gm.speedBoost));
        Assert.True(gm.incomeBoostTime < 0f); // not clamped
    }

    /// <summary>
    /// Idle time depends on playTime, which counts this run, and not on totalPlayTime, which is
    /// carried over from earlier ones. A player who has just come back must not be taken for idle
    /// because of an old total.
    /// </summary>
    [Fact]
    public void The_idle_timer_counts_only_after_a_minute_of_play_with_no_popup_and_is_reset_by_a_touch()
    {
        var f = new GameFixture();
        f.Step();
        var gm = f.Game;
        f.Host.StepSeconds(2f);
        Assert.Equal(0f, gm.inactiveTimer); // this run's play time is still below 60 s
        gm.totalPlayTime = 5000f;            // however long the game has been played before
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, gm.inactiveTimer);

        gm.playTime = 61f;
        f.Host.StepSeconds(1f);
        Assert.InRange(gm.inactiveTimer, 0.9f, 1.1f);

        // While draggable is false the timer holds its value; it is neither advanced nor reset.
        gm.draggable = false;
        float held = gm.inactiveTimer;
        f.Host.StepSeconds(1f);
        Assert.Equal(held, gm.inactiveTimer);

        gm.draggable = true;
        f.Host.StepSeconds(40f);
        // One second counted before and 40 s now would make 41, so the timer is stopped at 30.
        Assert.Equal(30f, gm.inactiveTimer);

        f.Host.HoldKey(Key.W); // a movement key counts as a touch
        f.Step();
        Assert.Equal(0f, gm.inactiveTimer);
    }

    /// <summary>
    /// An absence of 100 s is built into the quit time. The defaults describe a player with one
    /// entry bought, too little money for the floor, and the first roll done.
    /// </summary>
    private static GameData Record(int currentUnlocked = 1, float money = 20f, bool firstRolled = true) => new()
    {
        money = money,
        currentUnlocked = currentUnlocked,
        level = 3,
        exp = 12f,
        firstRolled = firstRolled,
        timeQuit = GameManager.FormatQuitTime(new DateTime(2026, 1, 1, 11, 58, 20)),
        freeSpinTime = 300f,
        totalPlayTime = 500f,
        speedTime = 10f,
        incomeTime = 20f,
        levels = new List<int>(),
        status = new List<int> { -1 },
    };

    /// <summary>
    /// The floor of 150 applies only when no entry is bought and the first roll is done. It lifts
    /// 20 to 150, leaves 200 alone, and does nothing when either condition fails.
    /// </summary>
    [Theory]
    [InlineData(0, 20f, true, 150f)]
    [InlineData(0, 200f, true, 200f)]
    [InlineData(1, 20f, true, 20f)]
    [InlineData(0, 20f, false, 20f)]
    public void The_money_floor_helps_a_returning_player_who_never_bought_the_first_pad(int unlocked, float money, bool rolled, float expected)
    {
        var f = new GameFixture(store: GameFixture.StoreWith(Record(unlocked, money, rolled)));
        f.Step();
        Assert.Equal(expected, f.Game.money);
    }

    [Fact]
    public void Loading_restores_the_scalars_the_entries_and_the_offline_spin_time()
    {
        // The fixture's clock reads 12:00:00; the record was written at 11:58:20, 100 s earlier.
        var f = new GameFixture(store: GameFixture.StoreWith(Record(currentUnlocked: 2)));
        f.Step();
        var gm = f.Game;
        Assert.Equal((2, 3, 12f, 500f), (gm.currentUnlocked, gm.level, gm.currentExp, gm.totalPlayTime));
        // The saved 300 s less the 100 s away leaves 200, with a little room for the step already
        // run.
        Assert.InRange(gm.freeSpinTimer, 199.9f, 200.1f);
        Assert.Equal(169f, gm.maxExp, 2);
        // Bought entries show their content and hide their pad. The next one shows the reverse,
        // and those after it stay hidden altogether.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(GameManager.Content(f.Entries[i])!.ActiveSelf);
            Assert.False(GameManager.Pad(f.Entries[i])!.ActiveSelf);
        }
        Assert.False(GameManager.Content(f.Entries[2])!.ActiveSelf);
        Assert.True(GameManager.Pad(f.Entries[2])!.ActiveSelf);
        Assert.False(f.Entries[3].ActiveSelf);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    public void An_unreadable_quit_time_makes_the_free_spin_available_at_once(string timeQuit)
    {
        var record = Record();
        record.timeQuit = timeQuit;
        var f = new GameFixture(store: GameFixture.StoreWith(record));
        f.Step();
        // The absence counts as immense when its start is unknown, so the timer falls far below
        // zero instead of keeping the saved 300 s.
        Assert.True(f.Game.freeSpinTimer < -1e9f);
    }

    /// <summary>
    /// Four entries have the positions 0 to 3, so 9 becomes 3 and -2 becomes 0. The pad at the
    /// corrected position must be on show, or the player would have nothing to buy.
    /// </summary>
    [Theory]
    [InlineData(9, 3)]
    [InlineData(-2, 0)]
    public void A_saved_unlock_position_outside_the_order_is_brought_into_range(int saved, int expected)
    {
        var f = new GameFixture(store: GameFixture.StoreWith(Record(currentUnlocked: saved)));
        f.Step();
        Assert.Equal(expected, f.Game.currentUnlocked);
        Assert.True(GameManager.Pad(f.Entries[expected])!.ActiveSelf);
    }
}
