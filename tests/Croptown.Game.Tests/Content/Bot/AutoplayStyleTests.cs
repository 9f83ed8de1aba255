using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Bot;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Agents;
using Croptown.Game.Core;
using Croptown.Game.Places;

namespace Croptown.Game.Tests.Content.Bot;

public class AutoplayStyleTests
{
    /// <summary>A new game played by the bot until the tomato field stands, then given money and a ready free spin.</summary>
    private static (TestWorld Host, AutoplayBot Bot) FieldBoughtWithMoney(AutoplayStyle style)
    {
        var host = new TestWorld(seed: 2);
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { Autoplay = true, AutoplayStyle = style });
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(60f);
        Assert.True(GameManager.instance.currentUnlocked >= 1, "the tomato field is bought in the first minute");
        var gm = GameManager.instance;
        gm.money = 5000f;
        gm.freeSpinTimer = 0f;
        return (host, host.World.FindBehaviour<AutoplayBot>()!);
    }

    private static LevelMangament TomatoLine() =>
        GameManager.instance.unlockOrder[0].GetBehaviour<LevelMangament>()!;

    [Fact]
    public void The_full_style_buys_an_upgrade_that_pays_back_and_takes_a_ready_free_spin()
    {
        var (host, bot) = FieldBoughtWithMoney(AutoplayStyle.Full);
        Assert.Same(TomatoLine(), bot.BestUpgrade());
        host.StepSeconds(30f);

        Assert.True(TomatoLine().level >= 1, "the tomato line was upgraded through the window");
        Assert.Contains(PlayStats.purchases, p => p.kind == "upgrade");
        Assert.True(GameManager.instance.freeSpinTimer > 500f, $"free spin timer {GameManager.instance.freeSpinTimer}");
    }

    [Fact]
    public void The_frugal_style_leaves_upgrades_and_the_wheel_alone()
    {
        var (host, _) = FieldBoughtWithMoney(AutoplayStyle.Frugal);
        host.StepSeconds(30f);

        Assert.Equal(0, TomatoLine().level);
        Assert.True(GameManager.instance.freeSpinTimer <= 0f);
    }

    [Fact]
    public void An_upgrade_that_would_not_earn_its_price_back_is_left()
    {
        var (_, bot) = FieldBoughtWithMoney(AutoplayStyle.Full);
        bot.PaybackMinutes = bot.PaybackOf(TomatoLine()) * 0.9f;
        Assert.Null(bot.BestUpgrade());
    }

    /// <summary>A new game played by the bot for a while, then with the developer pad stepped on, so every entry is bought.</summary>
    private static TestWorld EverythingBought(AutoplayStyle style)
    {
        var host = new TestWorld(seed: 3);
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { Autoplay = true, AutoplayStyle = style, DeveloperPad = true });
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(20f);
        host.World.Find("Player")!.Transform.Position = host.World.Find("Developer pad")!.Transform.Position;
        host.StepSeconds(2f);
        Assert.True(GameManager.instance.orderFinished);
        // The bot stays on this farm: no road leads on from it.
        host.World.Destroy(host.World.Find("Farm roads")!);
        return host;
    }

    [Fact]
    public void The_full_style_drags_the_upgrade_list_to_a_row_below_its_bottom_and_buys_it()
    {
        var host = EverythingBought(AutoplayStyle.Full);
        var gm = GameManager.instance;
        gm.money = 1_000_000f;
        var lines = gm.unlockOrder.Select(e => e.GetBehaviour<LevelMangament>()).OfType<LevelMangament>().ToList();
        host.StepSeconds(120f);

        // The jam line's row is the last of the machine tab, below the bottom of the list.
        Assert.All(lines, l => Assert.Equal(2, l.level));
    }

    [Fact]
    public void A_load_the_shelf_it_stands_in_took_nothing_is_stocked_after_the_bot_walks_off_and_back()
    {
        var host = EverythingBought(AutoplayStyle.Frugal);
        var player = host.World.Find("Player")!;
        // Held still inside the corn shelf, near the middle of the floor, the bot gets a load of corn
        // after stepping in: the shelf, which takes a load as the carrier steps in, has taken nothing.
        var bot = host.World.FindBehaviour<AutoplayBot>()!;
        bot.Enabled = false;
        Display.Of(host.World).GamepadStick = Vector2.Zero;
        var shelf = host.World.FindBehaviours<Shelf>().First(s => s.productNeeded == 2);
        var stack = host.World.FindBehaviours<Stack>().First(s => s.productToShow.id == 2);
        var cart = player.GetBehaviour<PlayerControl>()!.cart!;
        player.Transform.Position = shelf.Transform.Position + new Vector3(0.55f, 0f, -0.07f);
        host.StepSeconds(1f);
        stack.currentQuantity = 5;
        cart.Add(stack, 5);
        host.StepSeconds(2f);
        Assert.True(cart.Holds(2));
        bot.Enabled = true;

        host.StepSeconds(90f);

        Assert.False(cart.Holds(2), "the corn is still in the load");
    }

    /// <summary>The field bought and money given (as above), at level 3 with advertising started.</summary>
    private static (TestWorld Host, AutoplayBot Bot) WithAdvertising(AutoplayStyle style)
    {
        var (host, bot) = FieldBoughtWithMoney(style);
        GameManager.instance.level = 3;
        Croptown.Game.Ads.Zk_GlobalRef.Init();
        return (host, bot);
    }

    private static List<AdSeen> Rewarded() => PlayStats.ads.Where(a => a.kind == "rewarded").ToList();

    [Fact]
    public void The_noads_style_buys_upgrades_and_spins_for_free_but_never_watches_an_advertisement()
    {
        var (host, _) = WithAdvertising(AutoplayStyle.NoAds);
        host.StepSeconds(180f);

        Assert.True(TomatoLine().level >= 1, "the tomato line was upgraded");
        Assert.True(GameManager.instance.freeSpinTimer > 0f, "the free spin was taken");
        Assert.Empty(Rewarded());
    }

    [Fact]
    public void The_full_style_rides_the_truck_when_a_ride_is_due()
    {
        var (host, bot) = WithAdvertising(AutoplayStyle.Full);
        bot.RideEvery = 0f;
        bool rode = false;
        // Other offers the bot took first each hold every rewarded offer for the game's wait: allow for two.
        for (int i = 0; i < 900 && !rode; i++)
        {
            host.StepSeconds(1f);
            rode = GameManager.instance.truckTime > 0f;
        }
        Assert.True(rode, "no ride in fifteen minutes");
        Assert.Contains(Rewarded(), a => a.placement == "truck ride");
    }

    [Fact]
    public void The_casual_style_watches_one_rewarded_advertisement_in_ten_minutes_however_good_the_offers()
    {
        var (host, bot) = WithAdvertising(AutoplayStyle.Casual);
        bot.CasualWorthMinutes = 0f; // every offer is worth it
        host.StepSeconds(420f);      // past the game's own wait after the first
        Assert.Single(Rewarded());
    }
}
