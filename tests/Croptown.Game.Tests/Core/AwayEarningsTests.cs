using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Core;

public class AwayEarningsTests
{
    [Theory]
    [InlineData(10f, 299.0, 0f)]          // a short break earns nothing
    [InlineData(10f, 300.0, 50f)]
    [InlineData(10f, 3600.0, 600f)]
    [InlineData(10f, 3 * 3600.0, 1200f)]  // capped at two hours
    [InlineData(0f, 3600.0, 0f)]          // no staff
    [InlineData(10f, -3600.0, 0f)]        // the clock was set backwards
    [InlineData(10f, double.NaN, 0f)]     // the quit time could not be read
    public void Earnings_need_five_minutes_away_and_stop_at_two_hours(float perMinute, double away, float expected) =>
        Assert.Equal(expected, AwayEarnings.Earned(perMinute, away), 3);

    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0);

    private static GameData Record(int bought, float perMinute, double minutesAway, float pending = 0f) => new()
    {
        currentUnlocked = bought, level = 12, money = 500f, timeQuit = GameManager.FormatQuitTime(Now.AddMinutes(-minutesAway)),
        status = new List<int> { -1 }, awayPerMinute = perMinute, awayPending = pending,
    };

    [Fact]
    public void What_was_not_collected_comes_back_and_an_unreadable_quit_time_adds_nothing()
    {
        Assert.Equal(3000f + 40f, AwayEarningsPopup.Offered(Record(20, 50f, 60, pending: 40f), Now), 2);
        var unreadable = Record(20, 50f, 60, pending: 40f);
        unreadable.timeQuit = "not a time";
        Assert.Equal(40f, AwayEarningsPopup.Offered(unreadable, Now), 2);
    }

    private static TestWorld Returning(GameData record)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, JsonFields.ToJson(record));
        var host = new TestWorld(seed: 4, store);
        host.World.WallClock.Source = () => Now;
        GameScenes.Register(host.World.Scenes, new GameSceneOptions());
        host.World.Scenes.LoadNow(GameScenes.Game);
        return host;
    }

    [Fact]
    public void A_farm_without_hired_staff_earns_nothing_while_away_and_a_staffed_one_does()
    {
        var young = Returning(Record(2, 0f, 0));
        young.StepSeconds(4f);
        Assert.Equal(0f, AwayEarnings.PerMinute(young.World));

        var staffed = Returning(Record(20, 0f, 0));
        staffed.StepSeconds(4f);
        Assert.True(AwayEarnings.PerMinute(staffed.World) > 0f, "farmers, shippers and a hired cashier sell goods");
    }

    [Fact]
    public void The_popup_pays_twice_only_after_a_watched_advertisement()
    {
        var host = Returning(Record(20, 100f, 30));
        host.StepSeconds(3f); // in and standing still
        var popup = AwayEarningsPopup.instance;
        var gm = GameManager.instance;
        Assert.True(popup.root!.ActiveSelf);
        Assert.Equal(3000f, popup.pending, 1);
        float before = gm.money;

        UIManager.instance.rewardedAds = (_, failed) => failed();
        popup.CollectDouble();
        host.StepSeconds(1f);
        Assert.Equal(before, gm.money);
        Assert.Equal(3000f, popup.pending, 1);

        UIManager.instance.rewardedAds = (watched, _) => watched();
        popup.CollectDouble();
        host.StepSeconds(1f);
        Assert.Equal(before + 6000f, gm.money, 1);
        Assert.Equal(0f, popup.pending);
        popup.Collect();
        Assert.Equal(before + 6000f, gm.money, 1);
    }

    [Fact]
    public void A_short_break_opens_no_popup_and_a_plain_collect_pays_once()
    {
        var brief = Returning(Record(20, 100f, 4));
        brief.StepSeconds(2f);
        Assert.False(AwayEarningsPopup.instance.root!.ActiveSelf);

        var host = Returning(Record(20, 100f, 10));
        host.StepSeconds(3f);
        float before = GameManager.instance.money;
        AwayEarningsPopup.instance.Collect();
        AwayEarningsPopup.instance.Collect();
        Assert.Equal(before + 1000f, GameManager.instance.money, 1);
    }

    /// <summary>
    /// A small farm: two tomato spots (tag "Farm", 30 a minute each, income 10) and a pen (tag "Farm2",
    /// 20 a minute, or <paramref name="penOutput"/>, from tomatoes, income 20), shelves for both, and
    /// the hired staff asked for.
    /// </summary>
    private static GameFixture SmallFarm(int fieldFarmers, int penFarmers, int tomatoLevel = 0, float money = 0f,
        bool secondSpot = true, bool eggShelf = true, int penOutput = 2, bool shipper = false)
    {
        var farm = new GameFixture(entries: 0, extra: (w, _) =>
        {
            var tomato = new Goods { id = 1, income = 10f, multiple = 2f };
            var egg = new Goods { id = 4, income = 20f, multiple = 2f };
            Spot(w, "Farm", tomato, 3, Array.Empty<int>());
            Spot(w, "Farm", tomato, 3, Array.Empty<int>()).GameObject.SetActive(secondSpot);
            Spot(w, "Farm2", egg, penOutput, new[] { 1 });
            w.CreateObject("Tomato shelf").AddBehaviour(new Shelf { productToShow = tomato });
            w.CreateObject("Egg shelf").AddBehaviour(new Shelf { productToShow = egg }).GameObject.SetActive(eggShelf);
            w.CreateObject("Tomato line").AddBehaviour(new LevelMangament { goods = tomato, level = tomatoLevel, multiple = 2f });
            for (int i = 0; i < fieldFarmers; i++) Staff(w, famer: true, "Farm");
            for (int i = 0; i < penFarmers; i++) Staff(w, famer: true, "Farm2");
            if (shipper) Staff(w, famer: false, "");
        });
        farm.Game.money = money;
        return farm;
    }

    /// <summary>A spot whose plant, grow and harvest take 6 s: <paramref name="products"/> × 10 goods a minute.</summary>
    private static FarmSlot Spot(World w, string tag, Goods output, int products, int[] inputs)
    {
        var obj = w.CreateObject(output.id + " spot");
        obj.Tag = tag;
        var stack = w.CreateObject("Stack", obj.Transform).AddBehaviour(new Stack { productToShow = output });
        return obj.AddBehaviour(new FarmSlot
        {
            productID = output.id, stack = stack, materialsNeeded = inputs, plantTime = 1f, growTime = 3f, harvestTime = 2f,
            products = Enumerable.Range(0, products).Select(i => w.CreateObject("Product " + i, obj.Transform)).ToArray(),
        });
    }

    private static void Staff(World w, bool famer, string tag)
    {
        var obj = w.CreateObject(famer ? "Farmer" : "Shipper");
        obj.AddBehaviour<NavAgent>();
        obj.AddBehaviour(new AIController { famer = famer, shipper = !famer, tagFarm = tag, cart = obj.AddBehaviour<Cart>() });
    }

    public static TheoryData<string, Func<World>, float> Farms => new()
    {
        { "one field farmer, no shipper, no cashier: half of both spots", () => SmallFarm(1, 0).Host.World, 300f },
        { "a shipper alone makes nothing", () => SmallFarm(0, 0, shipper: true).Host.World, 0f },
        { "two field farmers: both spots", () => SmallFarm(2, 0).Host.World, 600f },
        { "a pen farmer too: eggs from the tomatoes", () => SmallFarm(1, 1).Host.World, 300f + 400f },
        { "a pen that could make 60 a minute makes no more than its 30 tomatoes", () => SmallFarm(1, 1, penOutput: 6).Host.World, 300f + 600f },
        { "tomatoes upgraded once sell at twice their income", () => SmallFarm(2, 0, tomatoLevel: 1).Host.World, 1200f },
        { "and upgraded twice at four times", () => SmallFarm(2, 0, tomatoLevel: 2).Host.World, 2400f },
        { "a high balance halves the sales", () => SmallFarm(1, 0, money: 1000f).Host.World, 150f },
        { "a spot not yet bought is not worked: one farmer has the other to itself", () => SmallFarm(1, 0, secondSpot: false).Host.World, 300f },
        { "eggs without a bought shelf are not sold", () => SmallFarm(1, 1, eggShelf: false).Host.World, 300f },
    };

    [Theory]
    [MemberData(nameof(Farms))]
    public void What_the_staff_earn_a_minute_while_away(string farm, Func<World> build, float expected)
    {
        var world = build();
        // Twice over: the reused lists of one capture do not leak into the next.
        Assert.True(expected == AwayEarnings.PerMinute(world), farm);
        Assert.True(expected == AwayEarnings.PerMinute(world), farm + ", asked again");
    }

    [Fact]
    public void The_rate_saved_is_a_share_of_the_staff_or_of_played_income_whichever_is_lower_and_a_quick_run_keeps_the_saved_one()
    {
        var f = SmallFarm(2, 0); // the staff: 600 a minute
        f.Step();
        // Two seconds of play: too short to measure, so the saved rate stands, but never above what the staff make now.
        Assert.Equal(5f, AwayEarnings.RateToSave(f.Host.World, saved: 5f), 3);
        Assert.Equal(600f * AwayEarnings.AwayShare, AwayEarnings.RateToSave(f.Host.World, saved: 5000f), 3);

        f.Host.StepSeconds((float)AwayEarnings.MeasureAfterSeconds);
        double minutes = f.Host.Time.SinceStart / 60.0;
        PlayStats.moneyEarned = (float)(200.0 * minutes);  // played at 200 a minute, below the staff's 600
        Assert.Equal(200f * AwayEarnings.AwayShare, AwayEarnings.RateToSave(f.Host.World, saved: 0f), 2);
        PlayStats.moneyEarned = (float)(5000.0 * minutes); // played far above: the staff's rate is the bound
        Assert.Equal(600f * AwayEarnings.AwayShare, AwayEarnings.RateToSave(f.Host.World, saved: 0f), 2);
    }

    [Fact]
    public void A_change_of_time_zone_moves_no_time_and_an_old_quit_time_without_a_zone_is_local()
    {
        // Quit at noon in a zone seven hours ahead; back ten minutes later in a zone one hour behind.
        var quit = new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.FromHours(7));
        var back = new DateTimeOffset(2026, 5, 1, 4, 10, 0, TimeSpan.FromHours(-1));
        string written = GameManager.FormatQuitTime(quit.UtcDateTime);
        Assert.Equal(600.0, GameManager.SecondsSinceQuit(written, back.UtcDateTime), 3);

        var local = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        Assert.Equal(90.0, GameManager.SecondsSinceQuit("05/01/2026 12:00:00", local.AddSeconds(90)), 3);
        Assert.True(double.IsNaN(GameManager.SecondsSinceQuit("not a time", local)));
    }

    /// <summary>Quits the game as a player does and reads back the record it saved.</summary>
    private static GameData SavedAtQuit(TestWorld host)
    {
        host.World.NotifyQuit();
        return JsonFields.FromJson<GameData>(host.World.Store.GetString(DataManager.Key))!;
    }

    [Fact]
    public void Quitting_before_the_offer_opens_keeps_it_whole_and_pays_it_once_next_time()
    {
        var host = Returning(Record(20, 100f, 30));
        host.StepSeconds(0.5f);
        Assert.False(AwayEarningsPopup.instance.root!.ActiveSelf);

        var saved = SavedAtQuit(host);
        Assert.Equal(3000f, saved.awayPending, 1);
        Assert.Equal(3000f, AwayEarningsPopup.Offered(saved, Now), 1);  // the quit time moved on: nothing counts twice
    }

    [Fact]
    public void A_clock_set_back_keeps_the_later_quit_time_so_setting_it_forward_again_brings_nothing()
    {
        var ahead = Record(20, 100f, -60); // written an hour "after" now
        var host = Returning(ahead);
        host.StepSeconds(2f);
        Assert.False(AwayEarningsPopup.instance.root!.ActiveSelf);

        var saved = SavedAtQuit(host);
        Assert.Equal(ahead.timeQuit, saved.timeQuit);
        Assert.Equal(0f, AwayEarningsPopup.Offered(saved, Now.AddMinutes(59)));
    }

    /// <summary>The offer's three ways out: its button by the pointer, Enter on the focused button, or Esc.</summary>
    public static TheoryData<string> WaysOut => new() { "tap", "enter", "escape" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Collect_pays_only_once_the_popup_can_close_and_then_it_closes(string way)
    {
        var host = Returning(Record(20, 100f, 10));
        host.StepSeconds(1.6f); // opened at 1 s, still sliding in
        var popup = AwayEarningsPopup.instance;
        var gm = GameManager.instance;
        var display = Display.Of(host.World);
        var collect = popup.root!.GetBehavioursInChildren<Button>().Single(b => b.GameObject.Name == "Collect");
        Assert.Equal(collect, display.FocusedButton);
        float before = gm.money;

        void Leave()
        {
            switch (way)
            {
                case "tap":
                    host.PointerPress(collect.Box.ScreenRect.Centre);
                    host.Step();
                    host.PointerRelease();
                    host.Step();
                    break;
                case "enter": host.PressKey(Key.Enter); break;
                case "escape": host.PressKey(Key.Escape); break;
            }
        }

        Leave();
        Assert.Equal(before, gm.money);
        Assert.Equal(1000f, popup.pending, 1);

        host.StepSeconds(1.5f);
        Leave();
        Assert.Equal(before + 1000f, gm.money, 1);
        host.StepSeconds(2f);
        Assert.False(popup.root.ActiveSelf);
        Assert.Equal(1f, host.Time.Scale);
        Assert.True(gm.draggable, "play goes on");
    }

    [Fact]
    public void A_doubled_collect_granted_while_the_popup_is_still_moving_pays_once_it_stands_and_closes()
    {
        var host = Returning(Record(20, 100f, 10));
        host.StepSeconds(3f);
        var popup = AwayEarningsPopup.instance;
        var gm = GameManager.instance;
        float before = gm.money;
        Action? grant = null;
        UIManager.instance.rewardedAds = (watched, _) => grant = watched;
        popup.CollectDouble();
        // The popup is made to move again before the advertisement ends.
        UIManager.instance.OpenPopUp(popup.panel!);
        grant!();
        host.Step();
        Assert.Equal(before, gm.money);
        host.StepSeconds(1.6f);
        Assert.Equal(before + 2000f, gm.money, 1);
        host.StepSeconds(2f);
        Assert.False(popup.root!.ActiveSelf);
    }
}
