/*
 * Exercises how a load of goods fills from a stack or shelf and empties into a drop point, frame
 * by frame. Each test builds its own small scene, preloads the load if it needs to, asks for a
 * transfer and then steps the world, because a request only starts the work and later frames carry
 * it on. Three records have to agree once a transfer ends: the `cart` list, the `inCart` counter
 * and the objects parented to the slots. A load runs one transfer at a time, so several tests end
 * with a further request to show that it is free again.
 */
using System.Numerics;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.Tests.Places;

namespace Croptown.Game.Tests.Agents;

public class CartTests
{
    /// <summary>
    /// The ids 1 and 2 must differ from 0, because `IdsIn` reports 0 for an empty slot.
    /// </summary>
    private static readonly Goods tomato = GoodsWorld.MakeGoods(1);
    private static readonly Goods corn = GoodsWorld.MakeGoods(2);

    /// <summary>One carrier with a load of <c>slots</c> slots, a stack and a shelf of tomatoes, and a drop point.</summary>
    private sealed class Scene
    {
        public readonly GoodsWorld World;
        public Cart Load = null!;
        public Stack Stack = null!;
        public Shelf Shelf = null!;
        public MatPlace Drop = null!;

        /// <summary>
        /// The carrier stands at the origin with the stack, shelf and drop point five units away on
        /// different sides. `stock` goes to the stack and the shelf separately, so what one gives
        /// leaves the other's count alone; `drops` is the number of slots at the drop point.
        /// </summary>
        public Scene(int slots = 8, int stock = 20, int drops = 1)
        {
            // The callback fills the fields declared with `null!`, so they are usable only after
            // this constructor call returns.
            World = new GoodsWorld(w =>
            {
                Load = w.AddCarrier("Player", "Player", slots, new Vector3(0, 0, 0));
                Stack = w.AddStack(tomato, 4, stock, new Vector3(5, 0, 0));
                Shelf = w.AddShelf(tomato, 4, stock, new Vector3(-5, 0, 0));
                Drop = w.AddMatPlace("Machine", drops, new Vector3(0, 0, 5));
            });
            // One frame passes here, so the frame counts in the tests start after it.
            World.Step();
        }
    }

    /// <summary>
    /// The result is the smallest of the slots, the bound and held plus stock. In the first row
    /// that is min(8, 5, 3 + 10) = 5, so only two items move; in the third it is min(8, 4, 0 + 1) =
    /// 1.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Fills => new()
    {
        // call, slots, held before, bound asked, source stock, held after
        { "AiAdd", 8, 3, 5, 10, 5 },
        { "Add", 8, 0, 50, 20, 8 },
        { "FarmerAdd", 8, 0, 4, 1, 1 },
        { "Add", 8, 8, 10, 20, 8 },
        { "Add", 8, 0, 5, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_fill_bound_counts_the_whole_load_and_the_source_only_gives_what_it_has(string call, int slots, int held, int bound, int stock, int after)
    {
        var s = new Scene(slots, stock);
        s.World.Load(s.Load, Enumerable.Repeat(tomato, held).ToArray());
        // Only `AiAdd` draws on the shelf here; the other two calls draw on the stack.
        IGoodsSource source = call == "AiAdd" ? s.Shelf : s.Stack;
        switch (call)
        {
            case "Add": s.Load.Add(s.Stack, bound); break;
            case "AiAdd": s.Load.AiAdd(s.Shelf, bound); break;
            default: s.Load.FarmerAdd(s.Stack, bound); break;
        }
        s.World.StepSeconds(2f);

        Assert.Equal(after, s.Load.cart.Count);
        Assert.Equal(after, s.Load.inCart);
        // What the load gained must equal what the source lost: the first row leaves 10 - (5 - 3)
        // = 8 on the shelf.
        Assert.Equal(stock - (after - held), source.Quantity);
        Assert.Equal(after, GoodsWorld.IdsIn(s.Load).Count(id => id == tomato.id));
        // The transfer is over: the load takes the next request.
        Assert.True(s.Load.Remove("Machine", tomato.id, s.Drop, 1, true, null));
    }

    [Fact]
    public void Goods_arrive_one_every_step_and_the_count_lags_the_list_by_the_item_in_flight()
    {
        var s = new Scene();
        s.Load.Add(s.Stack, 3);
        // The first item leaves the stack inside the `Add` call, before any frame runs, while
        // `inCart` still stands at 0.
        Assert.Equal((1, 0, 19), (s.Load.cart.Count, s.Load.inCart, s.Stack.currentQuantity));
        // Two frames of 1/60 s make 0.033 s, short of the 0.05 s step, so nothing changes until
        // the third.
        s.World.Step(2);
        Assert.Equal((1, 0), (s.Load.cart.Count, s.Load.inCart));
        s.World.Step(1); // 0.05 s
        Assert.Equal((2, 1, 18), (s.Load.cart.Count, s.Load.inCart, s.Stack.currentQuantity));
        s.World.Step(3);
        Assert.Equal((3, 2, 17), (s.Load.cart.Count, s.Load.inCart, s.Stack.currentQuantity));
        s.World.StepSeconds(1f);
        Assert.Equal((3, 3), (s.Load.cart.Count, s.Load.inCart));
        Assert.Equal(6, s.World.SoundsPlayed(SoundId.Pop)); // two for each item
        Assert.Equal(0, s.World.SoundsPlayed(SoundId.Drop));
        // Landed and settled on their slots, which follow the carrier.
        Assert.All(s.Load.CartPos.Take(3), slot => Assert.Equal(Vector3.Zero, slot.Transform.GetChild(0).LocalPosition));
    }

    [Fact]
    public void A_busy_load_refuses_every_other_request()
    {
        var s = new Scene();
        s.World.Load(s.Load, corn);
        s.Load.Add(s.Stack, 5);
        // The corn is there and the drop point is free, so only the running fill can be the reason
        // for the refusal.
        Assert.False(s.Load.Remove("Machine", corn.id, s.Drop, 10, true, null));
        // `AiAdd` gives no result to check; the untouched shelf count of 20 below shows that the
        // call was ignored.
        s.Load.AiAdd(s.Shelf, 8);
        s.World.StepSeconds(1f);

        Assert.Equal(0, s.Drop.currentQuantity);
        Assert.True(s.Load.Holds(corn.id));
        Assert.Equal(20, s.Shelf.currentQuantity);
        Assert.Equal(16, s.Stack.currentQuantity); // four added: the bound counts the corn already held
    }

    [Fact]
    public void Remove_with_a_bound_of_three_moves_three_items_a_step_apart()
    {
        var s = new Scene(slots: 10);
        s.World.Load(s.Load, Enumerable.Repeat(tomato, 10).ToArray());
        // With `true` the drop point consumes what lands, so its single slot can take all three
        // items; the tests that pass `false` keep the goods there.
        Assert.True(s.Load.Remove("Machine", tomato.id, s.Drop, 3, true, null));

        var counts = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            s.World.Step();
            counts.Add(s.Load.cart.Count);
        }
        // Unlike a fill, a removal waits one step before its first item: the count falls on frames
        // 3, 6 and 9, then stays at 7 because the bound is reached.
        Assert.Equal(new[] { 10, 10, 9, 9, 9, 8, 8, 8, 7, 7, 7, 7 }, counts);
        Assert.Equal(3, s.Drop.currentQuantity);
        Assert.Equal(7, s.Load.inCart);
        Assert.Equal(3, s.World.SoundsPlayed(SoundId.Drop));

        // Each landing consumes the oldest arrival, so the drop point ends empty.
        s.World.StepSeconds(1f);
        Assert.Equal(0, s.Drop.pos[0].Transform.ChildCount);
        Assert.True(s.Load.Remove("Machine", tomato.id, s.Drop, 3, true, null));
    }

    [Fact]
    public void Remove_without_goods_of_the_id_ends_after_one_step_and_moves_nothing()
    {
        var s = new Scene();
        s.World.Load(s.Load, tomato);
        // The result tells whether the request was accepted, not whether goods will move: it is
        // true without any corn in the load.
        Assert.True(s.Load.Remove("Machine", corn.id, s.Drop, 10, true, null));
        // The same request is refused now, since the first one holds the load until its step has
        // passed.
        Assert.False(s.Load.Remove("Machine", corn.id, s.Drop, 10, true, null));
        s.World.Step(3);
        Assert.Equal(1, s.World.SoundsPlayed(SoundId.Drop)); // the step sounds though nothing leaves
        Assert.True(s.Load.Remove("Shelf", corn.id, s.Drop, 10, true, null));
        Assert.Single(s.Load.cart);
        Assert.Equal(0, s.Drop.currentQuantity);
    }

    [Fact]
    public void Taking_an_item_from_the_middle_drops_the_column_above_it_at_once()
    {
        var s = new Scene();
        s.World.Load(s.Load, tomato, corn, tomato, corn, tomato);
        // Holds on to the tomato in the third slot, so the checks below can tell that this very
        // object moved down and was not replaced.
        var above = s.Load.CartPos[2].Transform.GetChild(0);
        s.Load.Remove("Machine", corn.id, s.Drop, 1, true, null);
        s.World.Step(3);

        // The lowest corn went, from slot 1. Had the upper one gone, the ids would read 1, 2, 1,
        // 1.
        Assert.Equal(new[] { 1, 1, 2, 1, 0, 0, 0, 0 }, GoodsWorld.IdsIn(s.Load));
        Assert.Same(s.Load.CartPos[1].Transform, above.Parent);
        // Equal world positions in the frame of the removal mean that the column is moved straight
        // down, without a flight.
        Assert.Equal(s.Load.CartPos[1].Transform.Position, above.Position);
        Assert.Equal(4, s.Load.inCart);
    }

    [Fact]
    public void Goods_kept_at_a_drop_point_take_its_free_slots_and_the_rest_stay_in_the_load()
    {
        var s = new Scene(drops: 2);
        s.World.Load(s.Load, tomato, tomato, tomato);
        // The bound of 10 exceeds both the three goods held and the two free slots, so the slots
        // decide: two go and one stays.
        s.Load.Remove("Machine", tomato.id, s.Drop, 10, false, null);
        s.World.StepSeconds(1.5f);

        Assert.Equal(2, s.Drop.currentQuantity);
        Assert.All(s.Drop.pos, p => Assert.Equal(1, p.Transform.ChildCount));
        Assert.All(s.Drop.pos, p => Assert.Equal(Vector3.Zero, p.Transform.GetChild(0).LocalPosition));
        Assert.Single(s.Load.cart);
        Assert.True(s.Load.Remove("Machine", tomato.id, s.Drop, 10, false, null));
    }

    [Fact]
    public void A_handed_over_item_flies_from_the_load_up_and_over_to_its_drop_slot()
    {
        var s = new Scene(drops: 2);
        s.World.Load(s.Load, tomato);
        var goods = s.Load.cart[0];
        var from = goods.Transform.Position;
        var to = s.Drop.pos[0].Transform.Position;
        s.Load.Remove("Machine", tomato.id, s.Drop, 10, false, null);
        s.World.Step(4); // handed over on the third frame, flying from the fourth
        // Being nearer to the load rules out an item that jumps to its slot on being handed over.
        Assert.True(Vector3.Distance(goods.Transform.Position, from) < Vector3.Distance(goods.Transform.Position, to));

        float highest = 0f;
        // The height is sampled on each frame because the peak lies in mid-flight; 45 frames are
        // 0.75 s, enough for the landing checked below.
        for (int frame = 0; frame < 45; frame++)
        {
            s.World.Step();
            highest = Math.Max(highest, goods.Transform.Position.Y);
        }
        Assert.True(highest > Math.Max(from.Y, to.Y) + 2f);
        Assert.Equal(to, goods.Transform.Position);
        Assert.Same(s.Drop.pos[0].Transform, goods.Transform.Parent);
    }

    [Fact]
    public void Goods_consumed_at_a_drop_point_come_back_for_the_next_fill_as_if_new()
    {
        var s = new Scene();
        s.Load.Add(s.Stack, 3);
        s.World.StepSeconds(1f);
        // A copy of the list is needed, because the removal empties `cart` itself.
        var first = s.Load.cart.ToList();
        var pose = first.Select(g => (g.Transform.LocalScale, g.Transform.LocalRotation)).ToList();
        s.Load.Remove("Machine", tomato.id, s.Drop, 3, true, null);
        s.World.StepSeconds(1f);
        // Consumed goods are switched off rather than destroyed, which lets the next fill bring
        // the same objects back.
        Assert.All(first, g => Assert.False(g.ActiveInHierarchy));

        s.Load.Add(s.Stack, 3);
        s.World.StepSeconds(1f);
        // Sets compare the objects regardless of order, as the goods may return in another
        // sequence.
        Assert.Equal(first.ToHashSet(), s.Load.cart.ToHashSet());
        Assert.Equal(new[] { tomato.id, tomato.id, tomato.id }, GoodsWorld.IdsIn(s.Load).Where(id => id != 0));
        Assert.All(s.Load.CartPos.Take(3), slot => Assert.Equal(Vector3.Zero, slot.Transform.GetChild(0).LocalPosition));
        // A reused item must not carry over any scale or rotation from its earlier trip.
        Assert.Equal(pose, s.Load.cart.Select(g => (g.Transform.LocalScale, g.Transform.LocalRotation)).ToList());
        Assert.DoesNotContain(s.Load.cart, ParabolicMovement.IsFlying);
    }

    [Fact]
    public void Clear_destroys_what_sits_in_the_slots_and_frees_them_at_once()
    {
        var s = new Scene();
        s.World.Load(s.Load, tomato, corn, tomato);
        var goods = s.Load.cart.ToList();
        s.Load.Clear();

        Assert.Empty(s.Load.cart);
        Assert.Equal(0, s.Load.inCart);
        // The slots must be empty within the call itself, since the refill below follows before
        // any frame runs. If the old three still counted, a bound of 3 would add nothing.
        Assert.All(s.Load.CartPos, slot => Assert.Equal(0, slot.Transform.ChildCount));
        // The same frame a farmer refills its cleared load to the full count.
        s.Load.FarmerAdd(s.Stack, 3);
        s.World.StepSeconds(1f);
        // Cleared goods end destroyed, unlike consumed ones, so the refill cannot consist of them.
        Assert.All(goods, g => Assert.True(g.IsDestroyed));
        Assert.Equal(3, s.Load.cart.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_carrier_deactivated_during_a_transfer_does_not_block_its_load(bool filling)
    {
        var s = new Scene();
        s.World.Load(s.Load, corn, corn, corn);
        if (filling) s.Load.Add(s.Stack, 8);
        else Assert.True(s.Load.Remove("Machine", corn.id, s.Drop, 10, true, null));
        // Four frames stop each transfer midway: the fill has added two tomatoes, the removal has
        // handed over one corn.
        s.World.Step(4);
        s.Load.GameObject.SetActive(false);
        // While it is away its load takes nothing.
        Assert.False(s.Load.Remove("Machine", corn.id, s.Drop, 10, true, null));
        s.World.StepSeconds(1f);
        s.Load.GameObject.SetActive(true);
        s.World.Step();

        // Three corn are left when filling and two when removing. The check that some remain keeps
        // the removal below from passing with nothing to do.
        int before = s.Load.cart.Count(g => Product.IdOf(g) == corn.id);
        Assert.True(before > 0);
        Assert.True(s.Load.Remove("Machine", corn.id, s.Drop, 10, true, null));
        s.World.StepSeconds(1f);
        Assert.False(s.Load.Holds(corn.id));
        s.Load.Add(s.Stack, 8);
        s.World.StepSeconds(1f);
        // Reaching exactly 8 shows that the interrupted transfer left no slot taken and no count
        // wrong.
        Assert.Equal(8, s.Load.cart.Count);
    }
}
