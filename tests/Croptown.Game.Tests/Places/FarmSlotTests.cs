/*
 * Drives a production spot through its cycle, where farmStatus runs from 0 (to be planted) over 1
 * (growing) to 2 (ripe) and back to 0. Most tests build a Scene, which holds one spot at the
 * origin and one carrier parked outside its volume. They move the carrier in with Work and out
 * with Leave, and let simulated time pass with StepSeconds. Results are read from the spot's
 * public state: status, time, workingFarmer, its drop point and its stack. Tests that need a
 * walking farmer, a saved record or several spots build a GoodsWorld themselves.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Core;
using Kind = Croptown.Game.Tests.Places.GoodsWorld.Kind;

namespace Croptown.Game.Tests.Places;

public class FarmSlotTests
{
    private static readonly Goods tomato = GoodsWorld.MakeGoods(1, exp: 10f);
    private static readonly Goods corn = GoodsWorld.MakeGoods(2);

    private sealed class Scene
    {
        public readonly GoodsWorld World;
        public FarmSlot Spot = null!;
        public Cart Worker = null!;

        /// <summary>
        /// The times are in seconds and kept short, so a test can name the moment a phase ends:
        /// with the defaults planting takes 1, growing 2 and harvesting 1.
        /// </summary>
        public Scene(Kind kind, int products = 6, int[]? materials = null, float plant = 1f, float grow = 2f, float harvest = 1f, int unlocked = 0)
        {
            // The callback runs inside the GoodsWorld constructor, before World is assigned, so it
            // has to go through its parameter w.
            World = new GoodsWorld(w =>
            {
                Spot = w.AddSpot(kind, kind == Kind.Machine ? GoodsWorld.MakeGoods(6) : tomato, products, Vector3.Zero, plant, grow, harvest, materials);
                Worker = w.AddCarrier("Player", "Player", 10, Away);
                w.Game.currentUnlocked = unlocked;
            });
            // One frame passes before any test body runs, so tests that set farmStatus by hand do
            // so on a spot that has already had its first frame.
            World.Step();
        }

        /// <summary>
        /// The spot's box reaches one unit from its centre, so ten units away is well outside it.
        /// </summary>
        private static readonly Vector3 Away = new(0, 0, -10);

        /// <summary>The worker walks into the spot's volume; it is taken on as the worker within two physics steps if it may work there.</summary>
        public void Work()
        {
            Worker.Transform.Position = Spot.Transform.Position;
            World.Step(2);
        }

        /// <summary>
        /// A jump out of the volume, not a walk: the spot lets the worker go within this one step
        /// but keeps the time worked so far.
        /// </summary>
        public void Leave()
        {
            Worker.Transform.Position = Away;
            World.Step();
        }
    }

    /// <summary>
    /// Tomato is worth 10 experience, and the reward shrinks as more is unlocked: the three cases
    /// give 10 × 1, 10 × 0.75 and 10 × 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(18, 7.5f)]
    [InlineData(35, 5f)]
    public void A_field_is_planted_grows_and_is_harvested_into_one_stack_unit_per_plant_and_one_experience_flight(int unlocked, float exp)
    {
        var s = new Scene(Kind.Field, unlocked: unlocked);
        var spot = s.Spot;
        Assert.Equal(tomato.id, spot.productID);
        Assert.True(spot.need!.ActiveSelf);
        // The ring sits five units above the spot's first child.
        var ring = spot.timeImage!.Transform.Parent!;
        Assert.Same(spot.Transform.GetChild(0), ring.Parent);
        Assert.Equal(new Vector3(0, 5, 0), ring.LocalPosition);

        s.Work();
        Assert.Same(s.Worker.GameObject, spot.workingFarmer);
        Assert.False(spot.need.ActiveSelf);
        // Planting takes 1 s, and the worker is let go as soon as it is done.
        s.World.StepSeconds(1f);
        Assert.Equal(1, spot.farmStatus);
        Assert.Null(spot.workingFarmer);
        Assert.All(spot.products, p => Assert.True(p.ActiveSelf));
        // A growing field takes nobody on.
        s.World.Step(3);
        Assert.Null(spot.workingFarmer);
        s.Leave();

        // Growing needs nobody; the plants grow first, the fruit after half the time.
        s.World.StepSeconds(0.5f);
        // Growing takes 2 s, so the plants use the first 1 s to go from a quarter of their size to
        // the full 1.5. At time 0.5 that is 1.5 × 0.625 = 0.9375. The time is read from the spot
        // because the single frames stepped above count as growth too.
        Assert.Equal(1.5f * (0.25f + 0.75f * spot.time / 1f), spot.products[0].Transform.LocalScale.X, 3);
        // The fruit stays at its starting size of 0.1 until the second half begins.
        Assert.Equal(0.1f, spot.fruits[0].Transform.LocalScale.X, 3);
        s.World.StepSeconds(1.55f);
        Assert.Equal(2, spot.farmStatus);
        Assert.True(spot.harvstMeIcon!.ActiveSelf);

        // Only the gain is compared, so the experience held before the harvest doesn't matter.
        float expBefore = s.World.Game.currentExp;
        s.Work();
        s.World.StepSeconds(1f);
        Assert.Equal(0, spot.farmStatus);
        s.Leave();
        // Products are hidden one by one as their units take off, so just the first is certain to
        // be gone here; the whole field is checked further down.
        Assert.All(spot.products.Take(1), p => Assert.False(p.ActiveSelf));
        Assert.Equal(0, spot.stack.currentQuantity); // in the air
        s.World.StepSeconds(1f);
        Assert.Equal(6, spot.stack.currentQuantity);
        Assert.Equal(1, s.World.Flights(GoodsWorld.ExpIcon));
        s.World.StepSeconds(2f); // the icon's flight, then the bar fills
        Assert.Equal(exp, s.World.Game.currentExp - expBefore, 3);
        Assert.All(spot.products, p => Assert.False(p.ActiveSelf));
        // Harvesting leaves a plant at half its height: Y is 0.5 of X.
        Assert.Equal(0.5f, spot.products[0].Transform.LocalScale.Y / spot.products[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Young_plants_stand_still_and_grown_ones_sway()
    {
        var s = new Scene(Kind.Field);
        var sways = new List<Sway>();
        foreach (var product in s.Spot.products)
        {
            var rocking = s.World.W.CreateObject("Sway", product.Transform);
            // AddSpot has already given each plant a Fruit child; index 0 puts the swaying part
            // ahead of it.
            rocking.Transform.SetSiblingIndex(0);
            var sway = rocking.AddBehaviour(new Sway());
            rocking.AddBehaviour(new Croptown.Game.Motion.PlantPhysic { sway = sway });
            sways.Add(sway);
        }
        s.Work();
        s.World.StepSeconds(1f);
        Assert.Equal(1, s.Spot.farmStatus);
        Assert.All(sways, w => Assert.False(w.Enabled));
        s.Leave();
        // Slightly more than the 2 s of growth, so the spot is surely ripe when the sways are
        // checked.
        s.World.StepSeconds(2.1f);
        Assert.Equal(2, s.Spot.farmStatus);
        Assert.All(sways, w => Assert.True(w.Enabled));
    }

    [Fact]
    public void The_output_flies_one_unit_every_step()
    {
        var s = new Scene(Kind.Field, products: 4);
        s.Spot.farmStatus = 2;
        foreach (var p in s.Spot.products) p.SetActive(true);
        s.Work();
        // Stops just short of the 1 s harvest; the loop below then goes frame by frame, so the
        // first sample falls on the very frame in which the harvest ends.
        s.World.StepSeconds(0.9f);
        while (s.Spot.farmStatus == 2) s.World.Step();
        var hidden = new List<int>();
        for (int frame = 0; frame < 10; frame++)
        {
            hidden.Add(s.Spot.products.Count(p => !p.ActiveSelf));
            s.World.Step();
        }
        // Units leave 0.05 s apart, which is three frames. The count is taken before each step, so
        // the first unit is already gone in sample 0, the second in sample 3, the third in sample
        // 6 and the fourth in sample 9.
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2, 3, 3, 3, 4 }, hidden);
    }

    [Fact]
    public void A_worker_who_stays_after_the_harvest_plants_again_at_once()
    {
        var s = new Scene(Kind.Field);
        s.Spot.farmStatus = 2;
        s.Work();
        s.World.StepSeconds(1f);
        Assert.Equal(0, s.Spot.farmStatus);
        // The worker is still held after the harvest, so planting needs no new entry into the
        // volume and is finished about 1 s later.
        Assert.Same(s.Worker.GameObject, s.Spot.workingFarmer);
        s.World.StepSeconds(1.05f);
        Assert.Equal(1, s.Spot.farmStatus);
    }

    [Fact]
    public void Touching_the_screen_releases_the_player_and_loses_the_harvest_progress_but_not_the_growth()
    {
        var s = new Scene(Kind.Field);
        s.Spot.farmStatus = 2;
        // The harvest takes 1 s, so 0.1 s of work is about 10 % and 0.2 s about 20 %, one on each
        // side of the 15 % at which the ring appears.
        s.Work();
        var ring = s.Spot.timeImage!.Transform.Parent!.GameObject;
        s.World.StepSeconds(0.1f);
        Assert.False(ring.ActiveSelf); // below 15 % of the phase
        s.World.StepSeconds(0.1f);
        Assert.True(ring.ActiveSelf);
        s.World.StepSeconds(0.3f);
        Assert.Equal(s.Spot.time / s.Spot.harvestTime, s.Spot.timeImage.FillAmount, 3);
        Assert.True(s.Spot.time > 0.4f);
        s.World.Host.PointerPress(new Vector2(100, 100));
        s.World.Step();
        Assert.Null(s.Spot.workingFarmer);
        // The harvest time starts over, yet the spot stays ripe: a touch costs the progress within
        // a phase, never the phase itself.
        Assert.Equal(0f, s.Spot.time);
        Assert.Equal(2, s.Spot.farmStatus);
        Assert.False(ring.ActiveSelf);
        Assert.Equal(0f, s.Spot.timeImage.FillAmount);

        // A held movement key counts as a touch too; growth goes on whoever leaves.
        s.World.Host.PointerRelease();
        s.Leave();
        // Sets up by hand a growing field that still has a worker, to show that the release leaves
        // growth time alone.
        s.Spot.farmStatus = 1;
        s.Spot.time = 0.5f;
        s.Spot.workingFarmer = s.Worker.GameObject;
        s.World.Host.HoldKey(Key.W);
        s.World.Step();
        Assert.Null(s.Spot.workingFarmer);
        Assert.True(s.Spot.time > 0.5f);
    }

    /// <summary>
    /// The farmer needs a NavAgent, and so walkable ground, because the release depends on it
    /// moving by itself rather than being placed elsewhere.
    /// </summary>
    [Fact]
    public void A_farmer_who_walks_off_is_released_and_loses_the_planting_progress()
    {
        FarmSlot spot = null!;
        NavAgent farmer = null!;
        var w = new GoodsWorld(g =>
        {
            spot = g.AddSpot(Kind.Field, tomato, 3, Vector3.Zero);
            var cart = g.AddCarrier("Farmer", "Farmer", 4, new Vector3(0, 0, -8));
            farmer = cart.GameObject.AddBehaviour<NavAgent>();
        }, ground: true);
        w.Step();
        farmer.Warp(Vector3.Zero);
        w.StepSeconds(0.5f);
        Assert.Same(farmer.GameObject, spot.workingFarmer);
        Assert.True(spot.time > 0.4f);

        farmer.SetDestination(new Vector3(0, 0, -8));
        // Runs until the farmer is let go, with 30 frames as the limit so that a failure ends in
        // the assertion instead of an endless loop.
        for (int frame = 0; frame < 30 && spot.workingFarmer is not null; frame++) w.Step();
        Assert.Null(spot.workingFarmer);
        // A time of zero shows that walking caused the release, since merely being outside the
        // volume would have kept the progress.
        Assert.Equal(0f, spot.time);
        Assert.Equal(0, spot.farmStatus);
    }

    [Fact]
    public void Planting_waits_while_the_workers_load_is_busy_and_retries_every_frame()
    {
        var s = new Scene(Kind.Field, materials: new[] { corn.id });
        // The source holds 3 corn, so the later request for 4 brings in just 3.
        var source = s.World.AddStack(corn, 4, 3, new Vector3(-4, 0, 0));
        s.World.Step();
        s.World.Load(s.Worker, corn);
        s.Work();
        // With the two frames of Work this makes about 0.91 s of planting, so the 1 s mark falls
        // while the load is still busy.
        s.World.StepSeconds(0.88f);
        s.Worker.Add(source, 4); // 3 more corn, 0.05 s apart: busy until 0.15 s from now
        s.World.StepSeconds(0.1f);
        Assert.Equal(0, s.Spot.farmStatus);
        // The time is held at plantTime while waiting, so planting goes through as soon as the
        // load is free.
        Assert.Equal(s.Spot.plantTime, s.Spot.time, 3);

        s.World.StepSeconds(0.1f);
        Assert.Equal(1, s.Spot.farmStatus);
        // Up to feedMax units fly into the drop point and vanish there.
        s.World.StepSeconds(1.5f);
        // One corn loaded at the start and three from the source, all under the feedMax of 10.
        // They count in currentQuantity although no object stays in the drop slot.
        Assert.Equal(4, s.Spot.matPlace.currentQuantity);
        Assert.False(s.Worker.Holds(corn.id));
        Assert.Equal(0, s.Spot.matPlace.pos[0].Transform.ChildCount);
    }

    [Fact]
    public void A_pen_is_fed_from_the_load_and_shows_its_produce_at_full_height_again()
    {
        var s = new Scene(Kind.Pen, products: 2, materials: new[] { corn.id });
        s.World.Load(s.Worker, corn, corn);
        s.Work();
        s.World.StepSeconds(1f);
        Assert.Equal(1, s.Spot.farmStatus);
        // Both corn are eaten; a growing pen still takes a worker who brings feed, so it is left.
        s.Leave();
        s.World.StepSeconds(2f);
        Assert.Equal(2, s.Spot.farmStatus);
        Assert.Empty(s.Worker.cart);
        // A ripe pen takes a worker without inputs.
        s.Work();
        Assert.Same(s.Worker.GameObject, s.Spot.workingFarmer);
        s.World.StepSeconds(1f);
        Assert.Equal(0, s.Spot.farmStatus);
        s.World.StepSeconds(1f);
        Assert.Equal(2, s.Spot.stack.currentQuantity);

        s.Leave();
        // The second round matters here: the animals have been harvested once, and feeding must
        // bring them back to a scale of one on each axis.
        s.World.Load(s.Worker, corn);
        s.Work();
        s.World.StepSeconds(1f);
        Assert.Equal(1, s.Spot.farmStatus);
        Assert.All(s.Spot.products, p => Assert.Equal(Vector3.One, p.Transform.LocalScale));
    }

    [Fact]
    public void A_worker_without_the_inputs_cannot_work_a_spot_that_needs_them()
    {
        var s = new Scene(Kind.Field, materials: new[] { corn.id });
        Assert.False(s.Spot.CheckCart(s.Worker));
        // Tomato is not among the needed materials, so a load that is merely not empty is no help.
        s.World.Load(s.Worker, tomato);
        s.Work();
        Assert.False(s.Spot.CheckCart(s.Worker));
        Assert.Null(s.Spot.workingFarmer);
        Assert.Equal(0f, s.Spot.time);

        // The corn arrives while the worker is already standing there, so the spot has to check
        // again without a new entry.
        s.World.Load(s.Worker, corn);
        s.World.Step(2);
        Assert.True(s.Spot.CheckCart(s.Worker));
        Assert.Same(s.Worker.GameObject, s.Spot.workingFarmer);
        // Leaving keeps the progress; only moving on the spot loses it.
        s.World.StepSeconds(0.5f);
        s.Leave();
        Assert.Null(s.Spot.workingFarmer);
        Assert.True(s.Spot.time > 0.4f);

        // Harvesting uses no inputs, so a ripe spot accepts even a null cart.
        s.Spot.farmStatus = 2;
        Assert.True(s.Spot.CheckCart(null));
    }

    [Fact]
    public void A_worker_deactivated_on_a_spot_no_longer_holds_it()
    {
        var s = new Scene(Kind.Field);
        s.Work();
        Assert.Same(s.Worker.GameObject, s.Spot.workingFarmer);
        // The worker vanishes without walking out, so the spot must notice by itself; otherwise no
        // one else could take the place.
        s.Worker.GameObject.SetActive(false);
        s.World.Step();
        Assert.Null(s.Spot.workingFarmer);
        var farmer = s.World.AddCarrier("Farmer", "Farmer", 4, s.Spot.Transform.Position);
        s.World.Step(3);
        Assert.Same(farmer.GameObject, s.Spot.workingFarmer);
    }

    [Fact]
    public void A_machine_turns_one_input_into_output_every_cycle_only_while_nobody_stands_at_it()
    {
        // A plant time of 10 s keeps the machine from taking the worker's corn during the 2.5 s it
        // stands there, so the drop count can change only through cycles.
        var s = new Scene(Kind.Machine, products: 2, materials: new[] { corn.id }, plant: 10f, grow: 1f);
        var drop = s.Spot.matPlace;
        // The objects and the count are set together, as the machine removes one of each per
        // cycle.
        for (int i = 0; i < 3; i++) s.World.W.Instantiate(corn.prefab, drop.pos[i].Transform);
        drop.currentQuantity = 3;
        s.World.Load(s.Worker, corn);
        s.Work();
        s.World.StepSeconds(2.5f);
        Assert.Same(s.Worker.GameObject, s.Spot.workingFarmer);
        Assert.Equal(1, s.Spot.farmStatus);
        Assert.True(s.Spot.animator!.GetBool("Work"));
        Assert.Equal(3, drop.currentQuantity);
        Assert.True(s.Spot.machineTime > 2f);

        // Unattended: a cycle at once (its time has long run), then one a second.
        s.Leave();
        Assert.Equal(2, drop.currentQuantity);
        Assert.Equal(0, drop.pos[2].Transform.ChildCount); // the topmost input went
        var counts = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            s.World.StepSeconds(0.5f);
            counts.Add(drop.currentQuantity);
            s.World.StepSeconds(0.5f);
        }
        // Samples fall half a second into each one-second cycle, away from the moments of change:
        // 2 after 0.5 s, 1 after 1.5 s, 0 after 2.5 s.
        Assert.Equal(new[] { 2, 1, 0 }, counts);
        Assert.Equal(0, s.Spot.farmStatus);
        Assert.False(s.Spot.animator!.GetBool("Work"));
        s.World.StepSeconds(1f);
        // Three inputs at two products each.
        Assert.Equal(6, s.Spot.stack.currentQuantity);
        Assert.All(drop.pos, p => Assert.Equal(0, p.Transform.ChildCount));
    }

    [Fact]
    public void A_machine_cycling_faster_than_its_output_flies_delivers_every_unit_of_each_cycle()
    {
        var s = new Scene(Kind.Machine, products: 6, materials: new[] { corn.id }, grow: 0.1f);
        var drop = s.Spot.matPlace;
        for (int i = 0; i < 3; i++) s.World.W.Instantiate(corn.prefab, drop.pos[i].Transform);
        drop.currentQuantity = 3;
        // Three cycles about 0.1 s apart, each sending six units 0.05 s apart: the runs overlap.
        s.World.StepSeconds(0.4f);
        Assert.Equal(0, drop.currentQuantity);
        s.World.StepSeconds(2f);
        // Three cycles of six units. The total goes past the stack's 8 slots, so the count is not
        // limited by them.
        Assert.Equal(18, s.Spot.stack.currentQuantity);
    }

    [Fact]
    public void A_machine_takes_the_first_input_from_its_worker_every_plant_time_and_keeps_it()
    {
        var s = new Scene(Kind.Machine, products: 1, materials: new[] { corn.id }, plant: 0.5f, grow: 100f);
        s.World.Load(s.Worker, corn, corn, corn);
        s.Work();
        s.World.StepSeconds(0.55f);
        // With 1.55 s and a plant time of 0.5 s, inputs are taken at about 0.5, 1.0 and 1.5 s.
        // Unlike a field's, they stay as objects, one to a drop slot.
        s.World.StepSeconds(1f);
        Assert.Equal(1, s.Spot.farmStatus);
        Assert.Equal(3, s.Spot.matPlace.currentQuantity);
        Assert.Equal(3, s.Spot.matPlace.pos.Count(p => p.Transform.ChildCount == 1));
        Assert.Empty(s.Worker.cart);
        Assert.NotEqual(2, s.Spot.farmStatus);
    }

    /// <summary>
    /// The record is applied only to spots that are active early on: those switched on after 4 s
    /// start at status 0, though they too end up with load set.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4f, false)]
    public void Spots_listed_as_ripe_in_the_record_start_ripe(float delay, bool ripe)
    {
        // The list names goods ids: the two 4s match the egg field and the egg pen, while the corn
        // spot, id 2, is not listed and stays at 0.
        var record = new GameData { level = 1, status = new() { -1, 4, 4 } };
        var eggs = GoodsWorld.MakeGoods(4);
        var spots = new List<FarmSlot>();
        FarmSlot other = null!;
        var w = new GoodsWorld(g =>
        {
            spots.Add(g.AddSpot(Kind.Field, eggs, 3, Vector3.Zero));
            spots.Add(g.AddSpot(Kind.Pen, eggs, 2, new Vector3(10, 0, 0)));
            other = g.AddSpot(Kind.Field, corn, 3, new Vector3(20, 0, 0));
            foreach (var spot in spots) spot.GameObject.SetActive(delay == 0f);
        }, GameFixture.StoreWith(record));
        w.StepSeconds(delay);
        foreach (var spot in spots) spot.GameObject.SetActive(true);
        w.Step(2);

        Assert.All(spots, spot => Assert.Equal(ripe ? 2 : 0, spot.farmStatus));
        Assert.All(spots, spot => Assert.True(spot.load));
        Assert.Equal(0, other.farmStatus);
        if (ripe)
        {
            Assert.All(spots[0].products.Concat(spots[0].fruits), p => Assert.True(p.ActiveSelf));
            // The field's plants carry fruit: they stand at their grown 1.5; the pen's animals at 1.
            Assert.All(spots[0].products, p => Assert.Equal(new Vector3(1.5f), p.Transform.LocalScale));
            Assert.All(spots[1].products, p => Assert.Equal(Vector3.One, p.Transform.LocalScale));
            // Saving again lists both.
            Assert.Equal(new[] { -1, 4, 4 }, new GameData(w.W).status);
        }
    }
}
