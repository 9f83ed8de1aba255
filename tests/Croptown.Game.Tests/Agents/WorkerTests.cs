using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Places;
using Kind = Croptown.Game.Tests.Places.GoodsWorld.Kind;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Tests.Agents;

public class WorkerTests
{
    /// <summary>
    /// The numbers differ so that goods can be told apart; spots name the materials they need by
    /// these goods' ids.
    /// </summary>
    private static readonly Goods tomato = GoodsWorld.MakeGoods(1);
    private static readonly Goods corn = GoodsWorld.MakeGoods(2);
    private static readonly Goods wheat = GoodsWorld.MakeGoods(3);
    private static readonly Goods egg = GoodsWorld.MakeGoods(4);
    private static readonly Goods bread = GoodsWorld.MakeGoods(6);
    private static readonly Goods jam = GoodsWorld.MakeGoods(7);

    // The start delay ------------------------------------------------------------------------------

    [Fact]
    public void Workers_take_no_decision_in_their_first_six_seconds()
    {
        // The build callback assigns these. The compiler can't see that it has run, hence the
        // null! start values.
        AIController farmer = null!, shipper = null!;
        GameObject post = null!;
        var w = new WorkerWorld(w =>
        {
            w.AddSpot(Kind.Field, tomato, new Vector3(6f, 0f, 6f));
            w.AddShelf(corn, 0, new Vector3(-6f, 0f, 6f));
            w.AddStack(corn, 5, new Vector3(-6f, 0f, -6f));
            post = w.AddMarker("Post", new Vector3(0f, 0f, -8f));
            farmer = w.AddFarmer("Farm", new Vector3(0f, 0f, 0f));
            shipper = w.AddShipper(post, new Vector3(2f, 0f, 0f));
        });
        // The two steps straddle the delay: 5.9 s is just before it and 5.9 + 0.2 = 6.1 s just
        // after, so a delay that is clearly shorter or longer fails one half of the test.
        w.StepSeconds(5.9f);
        Assert.Null(farmer.destination);
        Assert.Null(shipper.destination);
        Assert.Equal(new Vector3(0f, 0f, 0f), farmer.Transform.Position);
        // The surveys ran all the same.
        Assert.Single(farmer.WorkingFarms);
        Assert.Single(shipper.stacks);

        w.StepSeconds(0.2f);
        Assert.True(farmer.working);
        Assert.NotNull(farmer.destination);
        Assert.True(shipper.TakingMat);
        Assert.Same(shipper.stacks[0].GameObject, shipper.destination);
    }

    // The farmer -----------------------------------------------------------------------------------

    [Fact]
    public void A_farmer_plants_a_field_leaves_it_to_grow_then_harvests_and_replants_it_in_one_stay()
    {
        FarmSlot field = null!;
        AIController farmer = null!;
        var w = new WorkerWorld(w =>
        {
            // No materials are asked for, so the farmer can plant at once without a trip to a
            // stack.
            field = w.AddSpot(Kind.Field, tomato, new Vector3(6f, 0f, 6f));
            farmer = w.AddFarmer("Farm", new Vector3(-4f, 0f, -4f));
        });
        w.PastStartDelay();
        // The tool shows only when work begins, so the limit covers the walk too: 10 m along each
        // axis, about 14 m in all.
        Assert.True(w.StepUntil(() => farmer.tool!.ActiveSelf, 8f));
        Assert.Same(farmer.GameObject, field.workingFarmer);
        Assert.True(farmer.animator!.GetBool("Work"));

        Assert.True(w.StepUntil(() => field.farmStatus == 1, 2f));
        Assert.True(w.StepUntil(() => !farmer.working, 1f));
        // The claim on the field must be released when the farmer leaves, or the field would still
        // look occupied when it is ripe.
        Assert.Null(field.workingFarmer);

        // Ripe after growing on its own; the farmer (sent away meanwhile) comes back, harvests and plants
        // again while it stays.
        farmer.Agent.Warp(new Vector3(-4f, 0f, -4f));
        Assert.True(w.StepUntil(() => field.farmStatus == 2, 3f));
        // Harvesting turns true when the task is taken, not on arrival, so a short limit is enough
        // although the farmer has been put far away.
        Assert.True(w.StepUntil(() => farmer.Harvesting, 1.5f));
        // One harvest yields 4, the default product count of AddSpot. The flag must still be set
        // afterwards because replanting belongs to the same stay.
        Assert.True(w.StepUntil(() => field.stack.currentQuantity == 4, 4f));
        Assert.True(farmer.Harvesting);
        Assert.True(w.StepUntil(() => field.farmStatus == 1, 2f));
        Assert.True(w.StepUntil(() => !farmer.Harvesting, 1f));
        // It never carried the harvest: the field sends it to its stack.
        Assert.Empty(farmer.cart.cart);
        // Two more frames leave the tool time to be hidden after the flag has dropped.
        w.Step(2);
        Assert.False(farmer.tool!.ActiveSelf);
    }

    [Fact]
    public void A_farmer_that_has_finished_one_harvest_keeps_its_next_task_all_the_way_there()
    {
        FarmSlot[] fields = null!;
        AIController farmer = null!;
        var w = new WorkerWorld(w =>
        {
            fields = new[] { w.AddSpot(Kind.Field, tomato, new Vector3(-8f, 0f, 8f)), w.AddSpot(Kind.Field, corn, new Vector3(8f, 0f, 8f)) };
            // Setting the status by hand makes both fields ripe from the start, without planting
            // and growing them first.
            foreach (var f in fields) f.farmStatus = 2;
            farmer = w.AddFarmer("Farm", new Vector3(0f, 0f, -8f));
        });
        w.PastStartDelay();
        Assert.True(w.StepUntil(() => fields.Any(f => f.stack.currentQuantity == 4), 15f));
        // Both fields are equally far from the farmer, 8 m to the side and 16 m ahead, so the test
        // reads which came first from the result. Single also demands that exactly one field has
        // been harvested at this moment.
        var first = fields.Single(f => f.stack.currentQuantity == 4);
        var second = fields.Single(f => f != first);
        Assert.True(w.StepUntil(() => farmer.Harvesting && farmer.destination == second.GameObject, 10f));
        // On the way over, no end of the first stay drops the second task.
        Assert.True(w.StepUntil(() =>
        {
            // Asserting inside the condition checks the flag at each poll on the way, so even a
            // brief drop fails; a check after arrival would miss it.
            Assert.True(farmer.Harvesting);
            return second.workingFarmer == farmer.GameObject;
        }, 10f));
        Assert.True(w.StepUntil(() => second.stack.currentQuantity == 4, 5f));
    }

    [Fact]
    public void A_farmer_serves_only_the_spots_of_its_tag()
    {
        FarmSlot field = null!, other = null!;
        AIController farmer = null!;
        var w = new WorkerWorld(w =>
        {
            other = w.AddSpot(Kind.Field, tomato, new Vector3(-5f, 0f, 5f), tag: "Farm");
            field = w.AddSpot(Kind.Field, corn, new Vector3(6f, 0f, 6f), tag: "Farm2");
            // The wrong field is made the tempting one: it is ripe and about 7.1 m away, against
            // 8.5 m for the farmer's own field.
            other.farmStatus = 2;
            farmer = w.AddFarmer("Farm2", new Vector3(0f, 0f, 0f));
        });
        w.PastStartDelay();
        Assert.Equal(new[] { field }, farmer.WorkingFarms);
        Assert.True(w.StepUntil(() => field.farmStatus == 1, 10f));
        // With its own field planted the farmer gets six more seconds in which it could stray to
        // the other one.
        w.StepSeconds(6f);
        Assert.Equal(0, other.stack.currentQuantity);
        Assert.Equal(2, other.farmStatus);
        Assert.Null(other.workingFarmer);
    }

    [Fact]
    public void A_field_and_a_machine_waiting_for_wheat_give_eleven_orders_that_one_trip_fetches_and_both_are_supplied()
    {
        FarmSlot field = null!, machine = null!;
        Stack wheatStack = null!;
        AIController farmer = null!;
        var w = new WorkerWorld(w =>
        {
            field = w.AddSpot(Kind.Field, tomato, new Vector3(-6f, 0f, 6f), materials: new[] { wheat.id });
            machine = w.AddSpot(Kind.Machine, bread, new Vector3(6f, 0f, 6f), materials: new[] { wheat.id }, products: 2);
            wheatStack = w.AddStack(wheat, 20, new Vector3(0f, 0f, -6f));
            farmer = w.AddFarmer("Farm", new Vector3(0f, 0f, 0f));
        });
        w.Step(2);
        // The list holds one entry per unit wanted, not per kind of goods, so the same id stands
        // in it eleven times. Two frames are enough to fill it, long before the farmer may act on
        // it.
        Assert.Equal(Enumerable.Repeat(wheat.id, 11), farmer.numberOfMats);
        Assert.Equal(2, farmer.WorkingFarms.Count);

        w.PastStartDelay();
        Assert.True(farmer.TakingMat);
        Assert.Same(wheatStack.GameObject, farmer.destination);
        Assert.True(w.StepUntil(() => farmer.cart.cart.Count == 11, 8f));
        // 20 - 11 = 9: the farmer takes what was ordered and leaves the rest, although the stack
        // holds more.
        Assert.Equal(9, wheatStack.currentQuantity);
        Assert.False(farmer.TakingMat);

        // Both spots take their share; what is left over once none waits is thrown away.
        bool planted = false, supplied = false;
        // The two flags remember what has been seen, because neither state lasts: the field goes
        // on to ripen and the machine uses up its wheat, possibly before the cart is empty.
        Assert.True(w.StepUntil(() =>
        {
            planted |= field.farmStatus == 1;
            supplied |= machine.matPlace.currentQuantity > 0;
            return planted && supplied && farmer.cart.cart.Count == 0;
        }, 20f));
        // Finished goods on the output stack show that the delivered wheat was really put to use.
        Assert.True(w.StepUntil(() => machine.stack.currentQuantity > 0, 5f));
    }

    [Fact]
    public void A_farmer_harvests_only_once_no_spot_of_its_tag_waits_for_planting()
    {
        FarmSlot ripe = null!, waiting = null!;
        AIController farmer = null!;
        var w = new WorkerWorld(w =>
        {
            ripe = w.AddSpot(Kind.Field, tomato, new Vector3(-6f, 0f, 6f));
            // The harvest is available from the first frame while the other field still needs
            // wheat fetched, so a farmer that put harvesting first would show it here.
            ripe.farmStatus = 2;
            waiting = w.AddSpot(Kind.Field, corn, new Vector3(6f, 0f, 6f), materials: new[] { wheat.id });
            w.AddStack(wheat, 5, new Vector3(6f, 0f, -6f));
            farmer = w.AddFarmer("Farm", new Vector3(0f, 0f, 0f));
        });
        w.PastStartDelay();
        bool harvestedEarly = false;
        Assert.True(w.StepUntil(() =>
        {
            // Sampled at each poll and kept, since the flag could rise and fall again before the
            // waiting field is planted.
            harvestedEarly |= farmer.Harvesting;
            return waiting.farmStatus == 1;
        }, 20f));
        Assert.False(harvestedEarly);
        Assert.Equal(2, ripe.farmStatus);

        // The ripe field was only postponed: once nothing waits for planting, its 4 products
        // arrive.
        Assert.True(w.StepUntil(() => ripe.stack.currentQuantity == 4, 15f));
    }

    [Fact]
    public void A_farmer_feeds_a_pen_with_feed_it_fetches_and_the_animals_stand_and_eat_meanwhile()
    {
        FarmSlot pen = null!;
        Stack feed = null!;
        AIController farmer = null!;
        var w = new WorkerWorld(w =>
        {
            pen = w.W.Instantiate(ProductionPrefabs.Pen(egg, wheat, WorkerWorld.Templates), new Vector3(6f, 0f, 2f), Quaternion.Identity).GetBehaviour<FarmSlot>()!;
            feed = w.AddStack(wheat, 6, new Vector3(-6f, 0f, -6f));
            farmer = w.AddFarmer("Farm2", new Vector3(0f, 0f, -2f));
        });
        w.Step(2);
        Assert.Equal(new[] { wheat.id }, farmer.numberOfMats);

        w.PastStartDelay();
        Assert.True(w.StepUntil(() => pen.workingFarmer == farmer.GameObject, 15f));
        Assert.Equal(5, feed.currentQuantity);
        var animals = pen.GetBehaviour<Herd>()!.animals;
        w.Step(2);
        Assert.All(animals, a => Assert.True(a.BeingFed));
        Assert.All(animals, a => Assert.True(a.animator!.GetBool("Fed")));

        Assert.True(w.StepUntil(() => pen.farmStatus == 1, 3f));
        Assert.True(w.StepUntil(() => !farmer.working, 1f));
        Assert.Empty(farmer.cart.cart);
        Assert.All(animals, a => Assert.False(a.BeingFed));
    }

    [Fact]
    public void A_farmer_holding_goods_that_no_waiting_spot_needs_throws_them_away()
    {
        AIController farmer = null!;
        var w = new WorkerWorld(w =>
        {
            w.AddSpot(Kind.Field, tomato, new Vector3(6f, 0f, 6f));
            farmer = w.AddFarmer("Farm", new Vector3(0f, 0f, 0f));
            // The only spot needs no material, so nothing can use the jam and it would block the
            // cart.
            w.Goods.Load(farmer.cart, jam, jam);
        });
        w.PastStartDelay();
        // The cart is checked a frame after the delay, which leaves no time for a walk: the goods
        // go at the moment of decision, and the farmer takes up the field straight away.
        w.Step();
        Assert.Empty(farmer.cart.cart);
        Assert.True(farmer.working);
    }

    // The shipper ----------------------------------------------------------------------------------

    [Fact]
    public void A_shipper_takes_a_load_from_a_stack_delivers_it_to_the_shelf_and_then_waits_at_its_post()
    {
        Stack stack = null!;
        Shelf shelf = null!;
        GameObject post = null!;
        AIController shipper = null!;
        var w = new WorkerWorld(w =>
        {
            stack = w.AddStack(corn, 14, new Vector3(8f, 0f, -6f));
            shelf = w.AddShelf(corn, 2, new Vector3(-6f, 0f, 6f));
            post = w.AddMarker("Post", new Vector3(0f, 0f, -10f));
            shipper = w.AddShipper(post, new Vector3(0f, 0f, 0f));
        });
        w.PastStartDelay();
        Assert.True(w.StepUntil(() => shipper.cart.cart.Count == AIController.ShipperLoad, 10f));
        // A full load is 10, so 14 - 10 = 4 remain. The shelf then rises from 2 to 12 with the
        // first delivery.
        Assert.Equal(4, stack.currentQuantity);
        Assert.True(w.StepUntil(() => shipper.Shipping, 1f));
        Assert.Same(shelf.GameObject, shipper.destination);

        Assert.True(w.StepUntil(() => shelf.currentQuantity == 12, 15f));
        Assert.Empty(shipper.cart.cart);
        // The rest of the stack, then nothing left: the shipper goes back to its post.
        Assert.True(w.StepUntil(() => shelf.currentQuantity == 16, 25f));
        // The second trip carries only the remaining 4, giving 12 + 4 = 16; a shipper does not
        // wait for a full load.
        Assert.Equal(0, stack.currentQuantity);
        // Flat ignores height, and half a metre of tolerance allows for where the walk ends.
        Assert.True(w.StepUntil(() => WorkerWorld.Flat(shipper.Transform.Position, post.Transform.Position) < 0.5f, 15f));
        Assert.Same(post, shipper.destination);
    }

    [Fact]
    public void Shippers_choose_among_the_three_stocked_stacks_whose_shelves_hold_least()
    {
        var stacks = new Stack[4];
        var shippers = new List<AIController>();
        var w = new WorkerWorld(w =>
        {
            var goods = new[] { tomato, corn, wheat, egg };
            // Matched by index with the goods above. Sorted by shelf quantity this gives corn 0,
            // egg 2, wheat 4, tomato 9, hence the stack order 1, 3, 2, 0 expected below.
            int[] onShelf = { 9, 0, 4, 2 };
            for (int i = 0; i < 4; i++)
            {
                stacks[i] = w.AddStack(goods[i], 5, new Vector3(-9f + 6f * i, 0f, -8f));
                w.AddShelf(goods[i], onShelf[i], new Vector3(-9f + 6f * i, 0f, 8f));
            }
            var post = w.AddMarker("Post", Vector3.Zero);
            // One shipper would reveal only one choice; this many make it very likely that each
            // permitted stack is picked by somebody.
            for (int i = 0; i < 24; i++) shippers.Add(w.AddShipper(post, new Vector3(-6f + 0.5f * i, 0f, 0f)));
        });
        w.Step(2);
        // The list keeps all four stacks in order; the limit to three applies only when a shipper
        // chooses.
        Assert.Equal(new[] { stacks[1], stacks[3], stacks[2], stacks[0] }, shippers[0].stacks);

        w.PastStartDelay();
        var chosen = shippers.Select(s => s.destination!).ToHashSet();
        Assert.DoesNotContain(stacks[0].GameObject, chosen);
        // Compared as sets, because which shipper picks which stack doesn't matter.
        Assert.Equal(new[] { stacks[1].GameObject, stacks[2].GameObject, stacks[3].GameObject }.ToHashSet(), chosen);
    }

    [Fact]
    public void A_shipper_holding_goods_no_shelf_shows_keeps_them_and_stands_where_it_is()
    {
        AIController shipper = null!;
        var w = new WorkerWorld(w =>
        {
            w.AddShelf(corn, 0, new Vector3(-6f, 0f, 6f));
            var post = w.AddMarker("Post", new Vector3(0f, 0f, -10f));
            shipper = w.AddShipper(post, new Vector3(3f, 0f, 3f));
            w.Goods.Load(shipper.cart, jam, jam, jam);
        });
        w.PastStartDelay();
        w.StepSeconds(4f);
        Assert.Equal(3, shipper.cart.cart.Count);
        Assert.False(shipper.Shipping);
        // The post is for shippers with an empty cart. One that holds goods it can't deliver gets
        // no destination at all, so its position stays exactly equal.
        Assert.Null(shipper.destination);
        Assert.Equal(new Vector3(3f, 0f, 3f), shipper.Transform.Position);
    }

    [Fact]
    public void A_shipper_leaves_alone_a_stack_whose_goods_no_shelf_sells()
    {
        Stack eggs = null!;
        GameObject post = null!;
        AIController shipper = null!;
        var w = new WorkerWorld(w =>
        {
            w.AddShelf(corn, 0, new Vector3(-6f, 0f, 6f));
            eggs = w.AddStack(egg, 8, new Vector3(6f, 0f, -6f));
            post = w.AddMarker("Post", new Vector3(0f, 0f, -10f));
            shipper = w.AddShipper(post, new Vector3(0f, 0f, 0f));
        });
        w.PastStartDelay();
        // A stack without a matching shelf is left out of the survey itself, so the shipper finds
        // nothing to fetch and heads for its post.
        Assert.Empty(shipper.stacks);
        Assert.Same(post, shipper.destination);
        w.StepSeconds(5f);
        Assert.Equal(8, eggs.currentQuantity);
        Assert.Empty(shipper.cart.cart);
    }
}
