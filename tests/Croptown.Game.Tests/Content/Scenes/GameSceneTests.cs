/*
 * Builds the real game scene in a TestWorld and steps it through play, to check that its parts
 * work together: buying, pooled goods, checkout lines, strolling customers, guidance, display,
 * upgrades and the Escape key. A test registers the scenes, loads the game scene and then steps
 * simulated time, since what it looks for comes about over the steps. Small helpers give the
 * common starting points: everything bought, a new game past its welcome wheel, and a game one
 * second in. GameManager, UIManager and PlayStats are reached through statics, so the managers are
 * fetched only after the load.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Content.Scenes;

public class GameSceneTests
{
    /// <summary>The game scene with the developer pad stepped on, so every entry is bought, after <paramref name="settle"/> seconds.</summary>
    private static TestWorld EverythingBought(float settle)
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { DeveloperPad = true });
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(1f);
        // Moving the player onto the pad is enough to set the buying off; it happens during the
        // steps that follow, so settle must leave time for as much as the test needs.
        host.World.Find("Player")!.Transform.Position = host.World.Find("Developer pad")!.Transform.Position;
        host.StepSeconds(settle);
        return host;
    }

    [Fact]
    public void The_game_scene_builds_and_runs_a_minute_without_errors()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // Attached before the world is made, so errors logged while the scenes are registered and
        // loaded count as well as those from play.
        Log.Written += OnLog;
        try
        {
            var host = new TestWorld();
            GameScenes.Register(host.World.Scenes);
            host.World.Scenes.LoadNow(GameScenes.Game);
            host.StepSeconds(60f);

            var gm = GameManager.instance;
            Assert.True(gm.load);
            Assert.True(gm.unlockOrder.Length >= 30);
            Assert.True(GameManager.Pad(gm.unlockOrder[0])!.ActiveInHierarchy); // the first pad is on sale
            // Only the first entry may be offered in a new game; the second stays switched off
            // until its turn comes.
            Assert.False(gm.unlockOrder[1].ActiveSelf);
            Assert.NotNull(host.World.FindWithTag("Shelf"));
            Assert.True(PlayStats.customersSpawned > 0);
        }
        finally
        {
            Log.Written -= OnLog;
        }
        // Checked after the handler is taken off, so an assertion that fails inside the try block
        // is reported first and the static event is left clean either way.
        Assert.Empty(errors);
    }

    [Fact]
    public void The_developer_pad_buys_every_entry_and_the_whole_world_runs()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.Written += OnLog;
        try
        {
            var host = EverythingBought(settle: 30f);
            var pad = host.World.Find("Developer pad")!;

            var gm = GameManager.instance;
            // currentUnlocked is an index that stops on the last entry: an order of 30 ends at 29.
            // The check below takes the entries before that one, whose content must be showing
            // along with everything above it.
            Assert.Equal(gm.unlockOrder.Length - 1, gm.currentUnlocked);
            Assert.All(gm.unlockOrder.Take(gm.unlockOrder.Length - 1), e => Assert.True(GameManager.Content(e)!.ActiveInHierarchy, e.Name));
            Assert.True(host.World.FindBehaviours<Croptown.Game.Places.Cashier>().Count >= 2);
            // The first 30 seconds cover the buying; this further minute runs the finished farm
            // with everything at work, still under the error handler.
            host.StepSeconds(60f);
        }
        finally
        {
            Log.Written -= OnLog;
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void The_goods_and_money_pools_are_filled_while_the_farm_loads_and_play_flies_those_copies()
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { DeveloperPad = true });
        host.World.Scenes.LoadNow(GameScenes.Game);
        // Resting copies are inactive and stand at the top; every other goods object or bundle sits on a slot or a spot.
        var resting = host.World.Objects.Where(o => o.Transform.Parent is null && !o.ActiveSelf).ToList();
        // Taken straight after the load and before any step, so this set holds just the copies
        // that loading built. The final check compares what was carried against it by object
        // identity.
        var warmed = resting.Where(o => o.GetBehaviour<Product>() is not null).ToHashSet();
        var goods = warmed.GroupBy(o => o.GetBehaviour<Product>()!.goods).ToList();
        // Every goods of the farm's order; the other farm's goods are not grown here.
        var order = UnlockOrderData.Load().entries;
        // Counts the catalogue's goods that at least one entry of the order uses. Goods named by
        // two entries count once, and goods that no entry names are not expected in the pool.
        Assert.Equal(GoodsCatalog.Load().Count(g => order.Any(e => e.goods == g.id)), goods.Count);
        // One full shelf is the least each goods must have ready, and one full checkout pile the
        // least for the money bundles.
        Assert.All(goods, g => Assert.True(g.Count() >= ShelfPrefabs.Slots, $"{g.Key} has {g.Count()} copies"));
        Assert.True(resting.Count(o => o.Name == "Money") >= CheckoutPrefabs.PileSlots);

        host.StepSeconds(1f);
        host.World.Find("Player")!.Transform.Position = host.World.Find("Developer pad")!.Transform.Position;
        // PlayStats is static and may already hold a count, so the test compares the difference
        // from here and not the total.
        int produced = PlayStats.goodsProduced;
        var loads = new List<Cart>();
        var carried = new HashSet<GameObject>();
        for (int second = 0; second < 120; second++)
        {
            host.StepSeconds(1f);
            loads.Clear();
            // This overload adds to the list it is given, which is why the list is cleared each
            // round and can be reused.
            host.World.FindBehaviours(loads);
            // Carts are sampled once a second and the union is kept, so goods put down again
            // before the end still count as carried.
            foreach (var load in loads) carried.UnionWith(load.cart);
        }
        // Goods were made, flown to their stacks and landed there, and picked up: all of it with copies built at load.
        Assert.True(PlayStats.goodsProduced - produced > 20, $"{PlayStats.goodsProduced - produced} goods made");
        // An empty set is a subset of any other, so without this the next check would pass even if
        // nothing had ever been carried.
        Assert.NotEmpty(carried);
        // The first argument is the allowed set: a single carried object that was not resting at
        // load, such as one built during play, fails the test.
        Assert.Subset(warmed, carried);
    }

    [Fact]
    public void With_everything_bought_every_checkout_line_stands_on_open_ground_off_the_road_and_apart_from_the_others()
    {
        var host = EverythingBought(settle: 5f);
        var grid = host.World.GetService<NavGrid>()!;
        // The prestige pieces stand on their own spots, solid.
        foreach (var name in new[] { "Fountain", "Windmill" })
        {
            var piece = host.World.Find(name + " content")!;
            Assert.True(piece.ActiveInHierarchy);
            // The first child is the piece itself; it must stand exactly on its content's
            // position, as the walkable check below asks about that one point.
            Assert.Equal(piece.Transform.Position, piece.Transform.GetChild(0).Position);
            Assert.False(grid.IsWalkable(piece.Transform.Position), name + " can be walked through");
        }
        var checkouts = host.World.FindBehaviours<Croptown.Game.Places.Cashier>();
        Assert.Equal(3, checkouts.Count);

        var map = MapData.Load();
        // The edge of the road on the farm's side: its centre line plus half its width. With a
        // centre at Z -8 and a width of 4 the kerb is at -6, and a place in line must then be at
        // -5.4 or beyond.
        float kerb = map.roadZ + map.roadWidth * 0.5f;
        // Faults are gathered and asserted together at the end, so one run names every bad place
        // and not just the first.
        var problems = new List<string>();
        foreach (var checkout in checkouts)
            foreach (var (place, i) in checkout.linePos.Select((p, i) => (p.Transform.Position, i)))
            {
                string name = $"{checkout.GameObject.Name} place {i} at ({place.X:0.0}, {place.Z:0.0})";
                if (!grid.IsWalkable(place)) problems.Add(name + " is not walkable");
                if (place.Z < kerb + 0.6f) problems.Add(name + " is at the road");
                // Only other checkouts are compared, since neighbours in the same line may stand
                // close. Two lines that meet are reported from both sides, because each checkout
                // takes its turn in the outer loop.
                foreach (var other in checkouts.Where(c => c != checkout))
                    if (other.linePos.Any(p => Vector3.Distance(p.Transform.Position, place) < 1f)) problems.Add($"{name} runs into {other.GameObject.Name}'s line");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Customers_stroll_only_to_ground_they_can_reach()
    {
        var host = EverythingBought(settle: 2f);
        var grid = host.World.GetService<NavGrid>()!;
        var customers = new List<GameObject>();
        // The last goal noted for each agent. A goal that stays pending over several steps is
        // checked and counted once, while a new destination for the same agent is checked again.
        var seen = new Dictionary<NavAgent, Vector3>();
        var corners = new List<Vector3>();
        // Empty shelves keep the customers strolling while they wait.
        var shelves = host.World.FindBehaviours<Croptown.Game.Places.Shelf>();
        int goals = 0;
        // These are 5,400 single steps, not a few long ones, because a goal has to be seen in the
        // short time between being set and being planned.
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            // Emptied again before every step, as workers may restock a shelf at any time and a
            // customer who finds goods stops strolling.
            foreach (var shelf in shelves) shelf.currentQuantity = 0;
            host.Step();
            customers.Clear();
            host.World.FindAllWithTag("Customer", customers);
            foreach (var customer in customers)
            {
                var agent = customer.GetBehaviour<NavAgent>()!;
                // Read as soon as it is set: once planned, an unreachable goal is replaced by the nearest reachable point.
                if (!agent.PathPending || seen.TryGetValue(agent, out var known) && known == agent.Destination) continue;
                seen[agent] = agent.Destination;
                // Finding a path is not proof enough, as it may end at a point short of the goal.
                // The last corner must therefore lie within 0.3 of the destination.
                Assert.True(grid.TryFindPath(agent.Transform.Position, agent.Destination, corners));
                Assert.True(Vector3.Distance(agent.Destination, corners[^1]) < 0.3f, $"{customer} at {agent.Transform.Position} cannot reach {agent.Destination}");
                goals++;
            }
        }
        // Guards against an empty pass: if no customer strolled, or pending goals were missed, the
        // checks in the loop would never have run.
        Assert.True(goals > 50, $"only {goals} goals seen");
    }

    [Fact]
    public void Every_picture_the_display_shows_is_drawn_and_upgrade_rows_show_their_goods()
    {
        var host = EverythingBought(settle: 5f);
        var ui = Croptown.Game.UI.UIManager.instance;
        // The upgrade panel is opened through its button, so that its rows are among the pictures
        // checked and have their goods filled in.
        ui.UpgradeIcon!.GetBehaviour<Button>()!.Click();
        host.StepSeconds(1f);

        var book = SpriteBook.Of(host.World);
        var shown = host.World.FindBehaviours<Image>().Where(i => i.Sprite is not null).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, i => Assert.True(book.Contains(i.Sprite), $"{i.GameObject.Name} shows '{i.Sprite}', which is never drawn"));

        var rows = host.World.FindBehaviours<Croptown.Game.UI.UpgradeItem>().Where(r => r.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, r =>
        {
            // The picture must come from the goods that the row's own LevelMangament holds, so
            // rows whose pictures were swapped would fail here.
            Assert.Equal(r.levelMangament!.goods.sprite, r.image!.Sprite);
            Assert.Equal(r.IsLocked ? Croptown.Game.Content.Screens.Icons.Lock : Croptown.Game.Content.Screens.Icons.Coin, r.btnIcon!.Sprite);
        });
    }

    [Fact]
    public void A_new_game_is_guided_once_the_welcome_wheel_closes_and_the_full_sign_shows_only_on_a_full_load()
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(2f);
        var guide = host.World.FindBehaviour<Croptown.Game.UI.PadGuide>()!;
        var gm = GameManager.instance;
        var welcome = UIManager.instance.FirstSpinWheel!;
        Assert.True(welcome.ActiveInHierarchy);
        // Nothing is pointed at behind the welcome wheel.
        Assert.False(guide.Started);
        Assert.False(guide.arrow!.ActiveSelf);
        // The hint is hidden by switching off the object around it, so the parent is checked and
        // not the text label.
        Assert.False(guide.hint!.Transform.Parent!.GameObject.ActiveSelf);

        welcome.SetActive(false);
        // The guide notices the closed wheel while the world is stepped; before these steps it
        // would still have no target.
        host.Step(2);
        var pad = Croptown.Game.Places.Unlock.OnSale(gm)!;
        Assert.Same(GameManager.Pad(gm.unlockOrder[0]), pad.GameObject);
        // The expected step is a new object, so this relies on GuideStep comparing by its action
        // and target.
        Assert.Equal(new GuideStep(GuideAction.Buy, pad.GameObject), guide.Current);
        Assert.Equal("Buy it: stand on the pad", guide.hint.Text);
        // The arrow hangs straight above the pad: no offset in X or Z to three decimals, and a
        // height that moves between ArrowHeight and ArrowHeight plus BobHeight, so a range is
        // checked instead of one value.
        var offset = guide.arrow.Transform.Position - pad.Transform.Position;
        Assert.Equal(0f, offset.X, 3);
        Assert.Equal(0f, offset.Z, 3);
        Assert.InRange(offset.Y, Croptown.Game.UI.PadGuide.ArrowHeight, Croptown.Game.UI.PadGuide.ArrowHeight + Croptown.Game.UI.PadGuide.BobHeight);
        // The outline lies round the pad's volume, where the player stands to pay.
        Assert.Equal(pad.Transform.Position.X, guide.outline!.Transform.Position.X, 3);
        Assert.Equal(pad.Transform.Position.Z, guide.outline.Transform.Position.Z, 3);
        Assert.False(guide.levelBadge!.GameObject.ActiveSelf);

        Assert.False(guide.fullSign!.GameObject.ActiveSelf);
        // The load is set as a bare number, without goods in the cart. The sign must follow the
        // count alone: on at maxCart, off again at one less.
        guide.playerCart!.inCart = gm.maxCart;
        host.Step();
        Assert.True(guide.fullSign.GameObject.ActiveSelf);
        Assert.Equal("MAX", guide.fullSign.Text);
        guide.playerCart.inCart = gm.maxCart - 1;
        host.Step();
        Assert.False(guide.fullSign.GameObject.ActiveSelf);
    }

    /// <summary>A new game two seconds in, its welcome wheel closed as its spin would close it.</summary>
    internal static TestWorld NewGameAfterWelcome()
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(2f);
        UIManager.instance.FirstSpinWheel!.SetActive(false);
        host.Step(2);
        return host;
    }

    [Fact]
    public void Standing_where_the_guide_points_goes_round_the_first_loop_from_the_pad_to_the_first_sale()
    {
        var host = NewGameAfterWelcome();
        var guide = host.World.FindBehaviour<Croptown.Game.UI.PadGuide>()!;
        var player = host.World.Find("Player")!;
        var seen = new List<GuideAction>();
        // A player who stands in each outlined spot, as the guide asks, until the takings are collected.
        for (double t = 0; t < 120 && !seen.Contains(GuideAction.Collect); t += 0.25)
        {
            var step = guide.Current;
            // An action is noted only when it differs from the one before, so the list holds the
            // changes of guidance and not one entry per quarter second.
            if (seen.Count == 0 || seen[^1] != step.Action) seen.Add(step.Action);
            // The outline's height is replaced by 0 to put the player on the ground. A step
            // without a target, such as waiting for the crop, leaves the player where they are.
            if (step.Target is not null) player.Transform.Position = guide.outline!.Transform.Position with { Y = 0f };
            host.StepSeconds(0.25f);
        }
        var loop = new[] { GuideAction.Buy, GuideAction.Plant, GuideAction.Harvest, GuideAction.Pick, GuideAction.Stock, GuideAction.Serve, GuideAction.Collect };
        // Every step of the loop came, in its order (waiting for the crop may come between them).
        Assert.Equal(loop, seen.Where(loop.Contains).Distinct().ToArray());
        Assert.True(PlayStats.goodsSold > 0);
        // The first crop grew in moments, not in the field's usual time.
        var field = GameManager.Content(GameManager.instance.unlockOrder[0])!.GetBehaviourInChildren<FarmSlot>()!;
        Assert.Equal(field.growTime, field.GrowSeconds);
        // The first crop must take at least a second and at most half the usual time: with the
        // built-in growTime of 8, from 1 to 4 seconds.
        Assert.InRange(field.firstGrowTime, 1f, field.growTime / 2f);
    }

    [Fact]
    public void The_display_slides_in_at_the_start_and_the_invitation_brings_the_interstitial_forward()
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        var money = host.World.Find("Money")!.GetBehaviour<RectBox>()!;
        var experience = host.World.Find("Experience")!.GetBehaviour<RectBox>()!;
        var intro = host.World.FindBehaviour<StartMainUI>()!;
        // The positions below are tied to the order of this array: index 0 is the money box and
        // index 7 the experience box.
        Assert.Equal(9, intro.rects.Length);
        host.Step();
        // After one step both boxes still stand a full Push away from their resting places, the
        // money box along X and the experience box along Y.
        Assert.Equal(intro.oldPos[0].X - StartMainUI.Push, money.AnchoredPosition.X, 1);
        Assert.Equal(intro.oldPos[7].Y + StartMainUI.Push, experience.AnchoredPosition.Y, 1);
        host.StepSeconds(2.5f);
        // Compared exactly, so the slide has to finish on the resting position and not merely come
        // near it.
        Assert.Equal(intro.oldPos[0], money.AnchoredPosition);
        Assert.Equal(intro.oldPos[7], experience.AnchoredPosition);

        var gm = GameManager.instance;
        gm.interTimer = 50f;
        gm.playTime = 70f;
        var invite = host.World.Find("Interstitial invitation")!.GetBehaviour<Button>()!;
        Assert.True(invite.Click());
        // The click leaves playTimer at 40, ten below the interTimer of 50 set above.
        Assert.Equal(40f, gm.playTimer);
    }

    [Fact]
    public void Upgrading_an_area_adds_a_piece_beside_it_per_level_and_the_starter_trail_goes_at_level_2()
    {
        // Two entries are already bought, so the first area stands and can be upgraded at once.
        // firstRolled keeps the welcome wheel away, and level 1 is still below the level at which
        // the trail goes.
        var record = new GameData { currentUnlocked = 2, level = 1, money = 0f, unlockMoney = 100f, firstRolled = true };
        var host = new TestWorld(store: Croptown.Game.Tests.Core.GameFixture.StoreWith(record));
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(3.5f);
        var gm = GameManager.instance;
        var trail = host.World.Find("Starter trail")!;
        Assert.True(trail.ActiveSelf);

        // Entries without a LevelMangament give null here, and OfType drops those, leaving only
        // the entries that can be upgraded.
        var lines = gm.unlockOrder.Select(e => e.GetBehaviour<LevelMangament>()).OfType<LevelMangament>().ToList();
        Assert.All(lines, l => Assert.Equal(2, l.unlocks.Length));
        var field = gm.unlockOrder[0].GetBehaviour<LevelMangament>()!;
        Assert.All(field.unlocks, u => Assert.False(u.ActiveSelf));
        // Inside the area, so they are hidden with it while it is not bought.
        var area = GameManager.Content(gm.unlockOrder[0])!.Transform;
        // Climbs the parents until it meets the root or runs out of them; the root counts as being
        // under itself.
        static bool Under(Transform t, Transform root) => t == root || (t.Parent is { } p && Under(p, root));
        Assert.All(field.unlocks, u => Assert.True(Under(u.Transform, area)));

        field.Upgrade();
        host.Step();
        // The new piece is checked through the hierarchy, as it must really be visible, while the
        // next piece only needs its own switch to be off.
        Assert.True(field.unlocks[0].ActiveInHierarchy);
        Assert.False(field.unlocks[1].ActiveSelf);
        field.Upgrade();
        host.Step();
        Assert.True(field.unlocks[1].ActiveInHierarchy);

        // The level is set directly, without earning experience; the trail must react to the value
        // itself in the next step.
        gm.level = GameScene.TrailUntilLevel;
        host.Step();
        Assert.False(trail.ActiveSelf);
    }

    /// <summary>The game scene a second in, without the welcome spin (it is not what these are about).</summary>
    private static TestWorld StartedGame()
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(1f);
        // The pattern also covers a display without a welcome wheel, where there is nothing to
        // close.
        if (Croptown.Game.UI.UIManager.instance.FirstSpinWheel is { } welcome) welcome.SetActive(false);
        return host;
    }

    [Fact]
    public void Esc_opens_the_pause_menu_and_closes_it_again()
    {
        var host = StartedGame();
        GameManager.instance.draggable = true;

        host.PressKey(Key.Escape);
        host.StepSeconds(1.5f);
        // More than one object may be called Pause, so the one with a ModalLayer is picked; Single
        // fails if there is none or more than one.
        var pause = host.World.Objects.Single(o => o.Name == "Pause" && o.GetBehaviour<ModalLayer>() is not null);
        Assert.True(pause.ActiveInHierarchy);
        Assert.Equal(0f, host.Time.Scale);

        host.PressKey(Key.Escape);
        host.StepSeconds(2f);
        // The time scale stood at 0 while the menu was open, so its return to 1 shows that closing
        // the menu set play going again.
        Assert.Equal(1f, host.Time.Scale);
    }

    [Fact]
    public void Esc_steps_back_out_of_the_transfer_code_question_then_its_panel_then_the_settings()
    {
        var host = StartedGame();
        // Searched through all objects because the panel is not open yet. Its parent then picks
        // out the right Settings object, the one beside it.
        var transfer = host.World.Objects.Select(o => o.GetBehaviour<Croptown.Game.UI.TransferCodePanel>()).Single(p => p is not null)!;
        var settings = host.World.Objects.Single(o => o.Name == "Settings" && o.Transform.Parent == transfer.Transform.Parent);
        settings.SetActive(true);
        transfer.Open();
        transfer.field.Text = "ABCDEFGHJK";
        host.Step();
        // This click has to bring up the question. If it did not, the first Escape would close the
        // panel instead and the check that it is still active would fail.
        transfer.restore.Click();

        host.PressKey(Key.Escape);
        Assert.False(transfer.confirmation.ActiveSelf);
        Assert.True(transfer.GameObject.ActiveSelf);
        host.PressKey(Key.Escape);
        Assert.False(transfer.GameObject.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        host.PressKey(Key.Escape);
        // The question and the panel are gone as soon as the key is pressed, while the settings
        // are given two seconds to close before they are checked.
        host.StepSeconds(2f);
        Assert.False(settings.ActiveSelf);
    }
}
