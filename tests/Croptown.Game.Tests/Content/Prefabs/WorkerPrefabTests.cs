/*
 * Lets farmers and shippers find their own work among spots, stacks and shelves built from the
 * game's prefabs. The smaller tests use a WorkerWorld, whose callback places the objects, and then
 * wait for a quantity or a status with a time limit. Nothing is assigned to the workers by hand,
 * so walking, choosing a target, carrying and dropping have to work together. The last test loads
 * the real game scene from a saved state and watches one farmer and one shipper for a minute of
 * simulated time.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Agents;
using Croptown.Game.Tests.Core;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Tests.Content.Prefabs;

/// <summary>The worker templates at work on the game's own spot, stack and shelf templates.</summary>
public class WorkerPrefabTests
{
    private static readonly IReadOnlyList<Goods> goods = GoodsCatalog.Load();
    private static readonly TemplateData templates = TemplateData.Load();
    /// <summary>
    /// Finds a goods by its exact productName; a missing or doubled name throws.
    /// </summary>
    private static Goods G(string name) => goods.Single(g => g.productName == name);

    [Fact]
    public void The_templates_are_tagged_walking_carrying_agents_in_their_roles()
    {
        AIController farmer = null!, shipper = null!;
        GameObject post = null!;
        var w = new WorkerWorld(w =>
        {
            post = w.AddMarker("Post", Vector3.Zero);
            farmer = w.AddFarmer("Farm3", new Vector3(2f, 0f, 0f));
            shipper = w.AddShipper(post, new Vector3(-2f, 0f, 0f));
        });
        w.Step();
        // The tuples compare tag and role flags together, so a worker whose tag says one role
        // while its flags say another fails.
        Assert.Equal(("Farmer", true, false, "Farm3"), (farmer.GameObject.Tag, farmer.famer, farmer.shipper, farmer.tagFarm));
        Assert.Equal(("Shipper", false, true), (shipper.GameObject.Tag, shipper.famer, shipper.shipper));
        Assert.Same(post, shipper.waitingSpot);
        Assert.Equal(templates.farmer.slots, farmer.cart.CartPos.Length);
        Assert.Equal(templates.shipper.slots, shipper.cart.CartPos.Length);
        foreach (var worker in new[] { farmer, shipper })
        {
            Assert.True(worker.GetBehaviour<CapsuleCollider>()!.IsTrigger);
            Assert.NotNull(worker.GetBehaviour<NavAgent>());
            Assert.Same(worker.cart, Cart.Of(worker.GameObject));
            // The model is child 0; it walks and answers its animation events.
            var model = worker.Transform.GetChild(0).GameObject;
            // The animator must sit on the model itself, because the motion and animation event
            // behaviours checked below live on that same object.
            Assert.Same(worker.animator, model.GetBehaviour<AnimationController>());
            Assert.NotNull(model.GetBehaviour<CharacterMotion>());
            Assert.NotNull(model.GetBehaviour<AnimationEvents>());
        }
        // The tool starts hidden; a farmer that has only just been placed is not yet working.
        Assert.False(farmer.tool!.ActiveSelf);
    }

    /// <summary>
    /// The field stands at (0, 6) on the ground, so these starts approach it from the -Z side, from
    /// beyond it on +Z, and level with it on +X.
    /// </summary>
    [Theory]
    [InlineData(-6f, -6f)]
    [InlineData(0f, 14f)]
    [InlineData(8f, 6f)]
    public void A_farmer_plants_and_harvests_a_field_template_from_whichever_side_it_comes(float x, float z)
    {
        FarmSlot field = null!;
        var w = new WorkerWorld(w =>
        {
            field = w.W.Instantiate(ProductionPrefabs.CropField(G("Tomato"), templates), new Vector3(0f, 0f, 6f), Quaternion.Identity).GetBehaviour<FarmSlot>()!;
            w.AddFarmer("Farm", new Vector3(x, 0f, z));
        });
        // Workers do not act straight after being placed; stepping over that delay first keeps it
        // out of the time limits below.
        w.PastStartDelay();
        Assert.True(w.StepUntil(() => field.farmStatus == 1, 10f));
        // The limit is tied to the field's own growTime, with 8 s on top for returning, harvesting
        // and the units' way to the stack.
        Assert.True(w.StepUntil(() => field.stack.currentQuantity == field.products.Length, field.growTime + 8f));
    }

    [Fact]
    public void A_farmer_supplies_a_machine_template_from_a_field_templates_stack()
    {
        FarmSlot machine = null!;
        Stack wheat = null!;
        var w = new WorkerWorld(w =>
        {
            machine = w.W.Instantiate(ProductionPrefabs.Machine(G("Bread"), G("Wheat"), templates), new Vector3(6f, 0f, 4f), Quaternion.Identity).GetBehaviour<FarmSlot>()!;
            var field = w.W.Instantiate(ProductionPrefabs.CropField(G("Wheat"), templates), new Vector3(-8f, 0f, -6f), Quaternion.Identity).GetBehaviour<FarmSlot>()!;
            wheat = field.stack;
            // The wheat is put on the stack directly. The farmer's tag is Farm3, the machines'
            // tag, so it does not tend the wheat field and the stack is not refilled.
            wheat.currentQuantity = 12;
            w.AddFarmer("Farm3", new Vector3(0f, 0f, -2f));
        });
        w.PastStartDelay();
        Assert.True(w.StepUntil(() => machine.matPlace.currentQuantity == ProductionPrefabs.MachineDrops, 15f));
        // Ten of the twelve units were taken, 12 - 10 = 2, so the farmer carried off a limited
        // load and did not empty the stack.
        Assert.Equal(2, wheat.currentQuantity);
        // The farmer steps aside, or the machine would wait for it to leave.
        Assert.True(w.StepUntil(() => machine.stack.currentQuantity > 0, 10f));
        Assert.Null(machine.workingFarmer);
    }

    [Fact]
    public void A_shipper_fills_a_shelf_template_from_a_pen_templates_stack()
    {
        Shelf shelf = null!;
        Stack eggs = null!;
        var w = new WorkerWorld(w =>
        {
            var pen = w.W.Instantiate(ProductionPrefabs.Pen(G("Egg"), G("Wheat"), templates), new Vector3(8f, 0f, -6f), Quaternion.Identity).GetBehaviour<FarmSlot>()!;
            eggs = pen.stack;
            // The pen is never fed here, so these six eggs are the whole supply and must all turn
            // up on the shelf.
            eggs.currentQuantity = 6;
            shelf = w.AddShelf(G("Egg"), 0, new Vector3(-6f, 0f, 8f));
            w.AddShipper(w.AddMarker("Post", Vector3.Zero), Vector3.Zero);
        });
        w.PastStartDelay();
        Assert.True(w.StepUntil(() => shelf.currentQuantity == 6, 20f));
        Assert.Equal(0, eggs.currentQuantity);
    }

    [Fact]
    public void In_the_game_world_a_field_farmer_and_a_shipper_keep_the_first_fields_and_the_corn_shelf_going()
    {
        // Bought: the tomato and corn fields and the corn shelf; the workers stand where their entries are.
        var store = GameFixture.StoreWith(new GameData { currentUnlocked = 3, level = 1, money = 0f, timeQuit = "" });
        // The store with the saved state goes in before the scene is loaded, since loading is what
        // opens the bought entries.
        var host = new TestWorld(store: store);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(1f);
        var world = host.World;
        // GameManager.instance is static and belongs to the scene just loaded, so it may be read
        // only after LoadNow. Entries 0 to 2 are the three that currentUnlocked = 3 opens.
        var entries = GameManager.instance.unlockOrder;
        var fields = new[] { entries[0], entries[1] }.Select(e => e.GetBehaviourInChildren<FarmSlot>()!).ToArray();
        var cornShelf = entries[2].GetBehaviourInChildren<Shelf>()!;
        Assert.All(fields, f => Assert.True(f.GameObject.ActiveInHierarchy));

        var farmerAt = new Vector3(0f, 0f, 12f);
        var post = world.CreateObject("Shipper post");
        post.Transform.Position = new Vector3(0f, 0f, 9f);
        world.Instantiate(WorkerPrefabs.Farmer("Farm", templates.farmer), farmerAt, Quaternion.Identity);
        world.Instantiate(WorkerPrefabs.Shipper(post, templates.shipper), post.Transform.Position, Quaternion.Identity);
        world.GetService<NavGrid>()!.Bake();

        // The tomato shelf is not among the three bought entries, so it is looked up by the
        // product of the first field; Single demands exactly one such shelf.
        var tomatoShelf = world.FindBehaviours<Shelf>().Single(sh => sh.productNeeded == fields[0].productID);
        // PlayStats is static and may carry counts from earlier play; resetting it makes
        // goodsProduced cover only the minute that follows.
        PlayStats.Reset();
        var planted = new bool[2];
        int tomatoes = 0, corn = 0;
        // The state is sampled once a second and kept: planted stays true after a field has moved
        // on from status 1, and the shelf counts keep their highest value, because stock seen in
        // one second may be gone by the next.
        for (int second = 0; second < 60; second++)
        {
            host.StepSeconds(1f);
            for (int i = 0; i < 2; i++) planted[i] |= fields[i].farmStatus == 1;
            tomatoes = Math.Max(tomatoes, tomatoShelf.currentQuantity);
            corn = Math.Max(corn, cornShelf.currentQuantity);
        }
        Assert.Equal(new[] { true, true }, planted);
        // With six plants to a field this asks for at least 2 x 6 = 12 units within the minute.
        Assert.True(PlayStats.goodsProduced >= 2 * fields[0].products.Length, "both fields harvested");
        Assert.True(tomatoes > 0 && corn > 0, "the shipper stocks both shelves");
    }
}
