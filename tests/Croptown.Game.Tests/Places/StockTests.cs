/*
 * Checks how goods move through stacks, shelves, drop points, carts and the collection point, from
 * unit counts to visible models and money. A test passes a builder to GoodsWorld, which runs it
 * before the constructor returns, so the captured locals are set by the next statement. It then
 * changes a count, a position or an active flag, steps the simulation by frames or seconds and
 * compares the state. Counts changed by hand show up only after a step, so the order of change,
 * step and assert matters.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Tests.Places;

public class StockTests
{
    /// <summary>
    /// Shared by the tests of the class. The ids 1 and 2 tell the goods apart in carts and on
    /// shelves, and the income of 5 is what the collection point test halves.
    /// </summary>
    private static readonly Goods tomato = GoodsWorld.MakeGoods(1, income: 5f);
    private static readonly Goods corn = GoodsWorld.MakeGoods(2);

    [Fact]
    public void A_stack_shows_one_model_per_unit_up_to_its_slots_in_the_same_frame()
    {
        Stack stack = null!;
        // Eleven units over eight slots fill all of them. Taking 5 leaves 6, so the last two slots
        // go dark after a single step.
        var w = new GoodsWorld(g => stack = g.AddStack(tomato, 8, 11, Vector3.Zero));
        w.Step();
        Assert.All(GoodsWorld.Shown(stack.pos), Assert.True);
        // The models sit on their slots, upright in the world, and are goods of the stack.
        var model = stack.pos[3].Transform.GetChild(0);
        Assert.Equal(stack.pos[3].Transform.Position, model.Position);
        Assert.Equal(tomato.id, Product.IdOf(model.GameObject));

        stack.currentQuantity -= 5;
        w.Step();
        Assert.Equal(new[] { true, true, true, true, true, true, false, false }, GoodsWorld.Shown(stack.pos));
    }

    [Fact]
    public void A_stack_finds_the_shelf_of_its_goods_even_when_the_shelf_comes_later()
    {
        Stack stack = null!;
        GameObject later = null!;
        var w = new GoodsWorld(g =>
        {
            // The tomato shelf is there from the start and must be passed over because its goods
            // differ, while the matching corn shelf is inactive and so not found yet.
            stack = g.AddStack(corn, 2, 0, Vector3.Zero);
            g.AddShelf(tomato, 2, 0, Vector3.One);
            later = g.AddShelf(corn, 2, 0, -Vector3.One, "Corn shelf").GameObject;
            later.SetActive(false);
        });
        w.Step(3);
        Assert.Null(stack.shelf);
        Assert.False(stack.shelfFound);

        // One step after activation is enough, so a stack without a shelf has to go on looking.
        later.SetActive(true);
        w.Step();
        Assert.Same(later, stack.shelf!.GameObject);
        Assert.True(stack.shelfFound);
    }

    [Fact]
    public void A_stack_marked_to_go_destroys_itself_once_empty()
    {
        Stack stack = null!;
        var w = new GoodsWorld(g => stack = g.AddStack(tomato, 2, 2, Vector3.Zero));
        stack.destroy = true;
        // The mark alone does nothing while the 2 units remain. Destruction needs both the mark
        // and a count of zero.
        w.Step(2);
        Assert.False(stack.GameObject.IsDestroyed);
        stack.currentQuantity = 0;
        w.Step();
        Assert.True(stack.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_shelf_shows_new_units_and_hides_taken_ones_one_slot_a_step_apart()
    {
        Shelf shelf = null!;
        var w = new GoodsWorld(g => shelf = g.AddShelf(tomato, 8, 0, Vector3.Zero));
        w.Step();
        // The count jumps to 4 at once, but the models follow one by one: a new slot lights on
        // frames 0, 3, 6 and 9.
        shelf.currentQuantity = 4;

        var shownCounts = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            w.Step();
            shownCounts.Add(GoodsWorld.Shown(shelf.pos).Count(s => s));
        }
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4 }, shownCounts);
        Assert.Equal(new[] { true, true, true, true, false, false, false, false }, GoodsWorld.Shown(shelf.pos));

        // Dropping from 4 to 1 hides slots 1, 2 and 3 in that order, on frames 0, 3 and 6. Slot 0
        // stays lit for the unit that is left.
        shelf.currentQuantity = 1;
        var hidden = new List<bool[]>();
        for (int frame = 0; frame < 7; frame++)
        {
            w.Step();
            hidden.Add(GoodsWorld.Shown(shelf.pos)[..4]);
        }
        Assert.Equal(new[] { true, false, true, true }, hidden[0]);
        Assert.Equal(new[] { true, false, true, true }, hidden[2]);
        Assert.Equal(new[] { true, false, false, true }, hidden[3]);
        Assert.Equal(new[] { true, false, false, false }, hidden[6]);
    }

    [Fact]
    public void A_player_walking_into_a_shelf_hands_over_its_goods_and_the_shelf_counts_each_on_landing()
    {
        Shelf shelf = null!;
        Cart load = null!;
        var w = new GoodsWorld(g =>
        {
            shelf = g.AddShelf(tomato, 8, 2, new Vector3(6, 0, 0));
            load = g.AddCarrier("Player", "Player", 12, Vector3.Zero);
        });
        // Seven tomatoes lie in front of three corn, ten units in a cart for twelve, so the
        // delivery must pick out its own goods and leave the rest.
        w.Load(load, Enumerable.Repeat(tomato, 7).Concat(Enumerable.Repeat(corn, 3)).ToArray());
        w.Step();
        Assert.True(shelf.CheckCart(load));
        load.Transform.Position = new Vector3(5.5f, 0, 0);

        // The seventh leaves 0.35 s after the entry and lands 0.75 s later.
        w.StepSeconds(1.05f);
        // The seventh lands at 0.35 + 0.75 = 1.10 s. At 1.05 s the shelf can therefore hold at
        // most 2 + 6 = 8, and at 1.15 s it holds 2 + 7 = 9, one more than its slots.
        Assert.InRange(shelf.currentQuantity, 3, 8);
        w.StepSeconds(0.1f);
        Assert.Equal(9, shelf.currentQuantity);
        // The corn has moved up to the front of the cart with no gaps, and 0 is the id read from
        // an empty place. With no tomatoes left, CheckCart turns false.
        Assert.Equal(new[] { 2, 2, 2, 0 }, GoodsWorld.IdsIn(load)[..4]);
        Assert.False(shelf.CheckCart(load));
        Assert.Equal(0, shelf.matPlace.pos[0].Transform.ChildCount);
    }

    [Theory]
    [InlineData("Shipper", true)]
    [InlineData("Customer", false)]
    [InlineData("Farmer", false)]
    public void Only_players_and_shippers_deliver_and_a_busy_load_must_walk_in_again(string tag, bool delivers)
    {
        Shelf shelf = null!;
        Cart load = null!;
        Stack source = null!;
        var w = new GoodsWorld(g =>
        {
            shelf = g.AddShelf(tomato, 8, 0, new Vector3(6, 0, 0));
            load = g.AddCarrier("Carrier", tag, 12, Vector3.Zero);
            source = g.AddStack(corn, 2, 5, new Vector3(-6, 0, 0));
        });
        w.Load(load, tomato, tomato);
        w.Step();
        // Taking corn from the far stack keeps the cart busy while it is moved into the shelf.
        // That entry is lost even though the cart stays there for two seconds.
        load.FarmerAdd(source, 6);
        load.Transform.Position = new Vector3(5.5f, 0, 0);
        w.StepSeconds(2f);
        Assert.Equal(0, shelf.currentQuantity); // it walked in busy

        // Delivery starts on entry, so the carrier has to leave and spend a couple of frames
        // outside before walking in again. Only the two tomatoes can then be counted, whatever
        // corn came along.
        load.Transform.Position = Vector3.Zero;
        w.Step(2);
        load.Transform.Position = new Vector3(5.5f, 0, 0);
        w.StepSeconds(2f);
        Assert.Equal(delivers ? 2 : 0, shelf.currentQuantity);
    }

    [Fact]
    public void The_count_label_of_a_shelf_reads_x_and_its_units()
    {
        Shelf shelf = null!;
        WorldLabel label = null!;
        var w = new GoodsWorld(g =>
        {
            // Twelve units on four slots show that the label reads the count of units and not the
            // number of visible models.
            shelf = g.AddShelf(tomato, 4, 12, Vector3.Zero);
            var obj = g.W.CreateObject("Count", shelf.Transform);
            label = obj.AddBehaviour<WorldLabel>();
            obj.AddBehaviour(new shelfNumbers { text = label, shelf = shelf });
        });
        w.Step();
        Assert.Equal("x12", label.Text);
        shelf.currentQuantity = 0;
        w.Step();
        Assert.Equal("x0", label.Text);
    }

    [Fact]
    public void Drop_point_compaction_keeps_the_order_of_its_objects()
    {
        MatPlace drop = null!;
        var w = new GoodsWorld(g => drop = g.AddMatPlace("Machine", 4, Vector3.Zero));
        w.Step();
        // Slots 1 and 3 are filled with gaps before them. UpdateMat must shift them to 0 and 1 in
        // the same order, and clear the local offset of 2 given to the first, or it would float
        // above its new slot.
        var first = w.W.Instantiate(tomato.prefab, drop.pos[1].Transform);
        var second = w.W.Instantiate(corn.prefab, drop.pos[3].Transform);
        first.Transform.LocalPosition = new Vector3(0, 2, 0);

        drop.UpdateMat();

        Assert.Same(drop.pos[0].Transform, first.Transform.Parent);
        Assert.Same(drop.pos[1].Transform, second.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Equal(new[] { 1, 1, 0, 0 }, drop.pos.Select(p => p.Transform.ChildCount).ToArray());
        Assert.Same(second, drop.Topmost());
    }

    /// <summary>
    /// Ten tomatoes at 5 / 2 = 2.5 each pay 25. The empty truck must pay nothing and start no
    /// flight.
    /// </summary>
    [Theory]
    [InlineData(10, 2.5f)]
    [InlineData(0, 0f)]
    public void The_collection_point_pays_half_the_base_income_one_flight_a_frame(int units, float each)
    {
        TapKetHang point = null!;
        Cart truck = null!;
        var w = new GoodsWorld(g =>
        {
            point = g.W.CreateObject("Collection point").AddBehaviour<TapKetHang>();
            truck = g.AddCarrier("PlayerWithCar", "Untagged", 40, Vector3.Zero);
        });
        w.Step();
        w.Load(truck, Enumerable.Repeat(tomato, units).ToArray());
        // CreateStacks empties the cart, so the list is copied first to check afterwards that the
        // goods themselves were destroyed.
        var goods = truck.cart.ToList();
        float start = w.Game.money;

        point.CreateStacks(truck);
        // One money flight a frame, the first in the frame of the sale.
        var flights = new List<int> { w.Flights(GoodsWorld.MoneyIcon) };
        for (int frame = 0; frame < 12; frame++)
        {
            w.Step();
            flights.Add(w.Flights(GoodsWorld.MoneyIcon));
        }
        // The thirteen readings are the one taken right after the sale and one per frame. For ten
        // units they run 1, 2, up to 10 and then stay at 10.
        Assert.Equal(Enumerable.Range(1, 13).Select(n => Math.Min(n, units)), flights);

        Assert.Empty(truck.cart);
        Assert.Equal(0, truck.inCart);
        Assert.All(goods, g => Assert.True(g.IsDestroyed));
        w.StepSeconds(2f);
        Assert.Equal(units * each, w.Game.money - start, 3);
        Assert.Equal(units * tomato.income / 2f, w.Game.money - start, 3);
    }

    /// <summary>
    /// Goods id 1 reads the first number of the record, so the lookup is id - 1. Id 5 would need a
    /// fifth number, and the count becomes 0 instead of keeping the authored 33.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 7)]
    [InlineData(0f, 5, 0)]   // the record is shorter than the goods id
    [InlineData(4f, 1, 33)]  // too late: the authored count stays
    public void Stacks_and_shelves_restore_their_count_by_goods_id_within_the_first_seconds(float delay, int id, int expected)
    {
        var record = new GameData { level = 1, stackNumbers = new() { 7, 8, 9, 10 }, productNumbers = new() { 7, 8, 9, 10 } };
        var goods = GoodsWorld.MakeGoods(id);
        Stack stack = null!;
        Shelf shelf = null!;
        var w = new GoodsWorld(g =>
        {
            stack = g.AddStack(goods, 4, 33, Vector3.Zero);
            shelf = g.AddShelf(goods, 4, 33, Vector3.One);
            // For the late case both objects sleep through the first 4 seconds and wake only
            // afterwards, when the record no longer applies. The load flags are set in that case
            // as well.
            stack.GameObject.SetActive(delay == 0f);
            shelf.GameObject.SetActive(delay == 0f);
        }, Core.GameFixture.StoreWith(record));
        w.StepSeconds(delay);
        stack.GameObject.SetActive(true);
        shelf.GameObject.SetActive(true);
        w.Step(2);

        Assert.Equal(expected, stack.currentQuantity);
        Assert.Equal(expected, shelf.currentQuantity);
        Assert.True(stack.load && shelf.load);
    }
}
