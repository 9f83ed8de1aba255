/*
 * Instantiates the production and shelf prefabs in a small GoodsWorld and runs them through their
 * work cycle. Spot builds a production prefab with a carrier beside it and returns both along with
 * the world. The tests then stand in for an arriving farmer by setting workingFarmer themselves,
 * step past the plant, grow and harvest times, and count what reaches the stack. Durations are
 * read from the spot, so retuned templates keep the timing right.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Places;

namespace Croptown.Game.Tests.Content.Prefabs;

public class PrefabTests
{
    private static readonly IReadOnlyList<Goods> goods = GoodsCatalog.Load();
    private static readonly TemplateData templates = TemplateData.Load();
    /// <summary>
    /// Single throws when the name is missing or used twice, so a renamed goods fails here rather
    /// than in a later assertion.
    /// </summary>
    private static Goods G(string name) => goods.Single(g => g.productName == name);

    private static (GoodsWorld w, FarmSlot spot, Cart worker) Spot(Prefab prefab)
    {
        // Both locals are assigned inside the callback, so they may be read only after the world
        // has been built.
        FarmSlot spot = null!;
        Cart worker = null!;
        var w = new GoodsWorld(g =>
        {
            spot = g.W.Instantiate(prefab, Vector3.Zero, Quaternion.Identity).GetBehaviour<FarmSlot>()!;
            worker = g.AddCarrier("Player", "Player", 10, new Vector3(0, 0, 2));
        });
        w.Step();
        return (w, spot, worker);
    }

    /// <summary>
    /// The last value is noFruit: only wheat has it set, and its field must then have an empty
    /// fruits array.
    /// </summary>
    public static TheoryData<string, string, bool> Fields => new()
    {
        { "Tomato", "Farm", false },
        { "Corn", "Farm", false },
        { "Wheat", "Farm", true },
        { "Strawberry", "Farm", false },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_template_grows_six_plants_into_six_units_on_its_own_stack(string name, string tag, bool noFruit)
    {
        var (w, spot, worker) = Spot(ProductionPrefabs.CropField(G(name), templates));
        Assert.Equal(tag, spot.GameObject.Tag);
        Assert.True(spot.isFarm);
        Assert.Equal(noFruit, spot.noFruit);
        Assert.Equal(noFruit, spot.fruits.Length == 0);
        Assert.Equal(6, spot.products.Length);
        Assert.Equal(G(name).id, spot.productID);
        Assert.Same(spot.Transform.GetChild(0), spot.timeImage!.Transform.Parent!.Parent);
        Assert.Equal(templates.stack.slots, spot.stack.pos.Length);
        Assert.Equal("Stack", spot.stack.GameObject.Tag);
        Assert.True(spot.GetBehaviour<BoxCollider>()!.IsTrigger);

        // The farmer is assigned by hand, so no walking time enters the sums. The extra 0.1 s
        // carries each stage past its limit: farmStatus reads 1 once planted and 2 once grown.
        spot.workingFarmer = worker.GameObject;
        w.StepSeconds(spot.plantTime + 0.1f);
        Assert.Equal(1, spot.farmStatus);
        w.StepSeconds(spot.growTime + 0.1f);
        Assert.Equal(2, spot.farmStatus);
        // Ripe plants wait for a worker, so one is assigned again before the harvest time is
        // stepped.
        spot.workingFarmer = worker.GameObject;
        w.StepSeconds(spot.harvestTime + 0.1f);
        spot.workingFarmer = null;
        // Harvested units take a moment to travel to the stack, so the count is read only after a
        // further pause.
        w.StepSeconds(1.5f);
        Assert.Equal(6, spot.stack.currentQuantity);
        Assert.Equal(6, GoodsWorld.Shown(spot.stack.pos).Count(s => s));
    }

    [Fact]
    public void A_pen_template_is_fed_at_its_trough_and_its_produce_lands_on_its_stack()
    {
        var (w, spot, worker) = Spot(ProductionPrefabs.Pen(G("Egg"), G("Wheat"), templates));
        Assert.Equal("Farm2", spot.GameObject.Tag);
        Assert.True(spot.isCattle);
        Assert.Equal(new[] { G("Wheat").id }, spot.materialsNeeded);
        Assert.Equal("Trough", spot.matPlace.GameObject.Name);
        // Four units are one more than the animals take, so the one left in the cart shows that
        // feeding stops at a limit and not just when the cart runs empty.
        w.Load(worker, G("Wheat"), G("Wheat"), G("Wheat"), G("Wheat"));

        spot.workingFarmer = worker.GameObject;
        w.StepSeconds(spot.plantTime + 0.1f);
        Assert.Equal(1, spot.farmStatus);
        w.StepSeconds(1f);
        Assert.Single(worker.cart); // three of four eaten
        // The second already stepped since feeding serves as the margin past growTime.
        w.StepSeconds(spot.growTime);
        spot.workingFarmer = worker.GameObject;
        w.StepSeconds(spot.harvestTime + 0.1f);
        spot.workingFarmer = null;
        w.StepSeconds(1.5f);
        Assert.Equal(spot.products.Length, spot.stack.currentQuantity);
    }

    [Fact]
    public void A_machine_template_takes_inputs_onto_its_belt_and_makes_two_units_of_each()
    {
        var (w, spot, worker) = Spot(ProductionPrefabs.Machine(G("Bread"), G("Wheat"), templates));
        Assert.Equal("Farm3", spot.GameObject.Tag);
        Assert.True(spot.isFactory);
        Assert.NotNull(spot.animator);
        w.Load(worker, G("Wheat"), G("Wheat"), G("Wheat"));
        spot.workingFarmer = worker.GameObject;
        w.StepSeconds(spot.plantTime + 0.5f);
        Assert.Equal(3, spot.matPlace.currentQuantity);
        Assert.True(spot.animator!.GetBool("Work"));

        // The machine has to run with nobody at it; a worker left assigned would hold it up.
        spot.workingFarmer = null;
        // Inputs are worked off one after another, each taking one growTime: three wheat need
        // three growTimes and give 3 x 2 = 6 units, with 1.5 s more for the last to land.
        w.StepSeconds(3f * spot.growTime + 1.5f);
        Assert.Equal(0, spot.matPlace.currentQuantity);
        Assert.Equal(6, spot.stack.currentQuantity);
        Assert.False(spot.animator.GetBool("Work"));
    }

    [Fact]
    public void A_shelf_template_marks_its_spot_counts_deliveries_and_labels_its_count()
    {
        Shelf shelf = null!;
        Cart player = null!;
        var w = new GoodsWorld(g =>
        {
            shelf = g.W.Instantiate(ShelfPrefabs.Shelf(G("Milk")), Vector3.Zero, Quaternion.Identity).GetBehaviour<Shelf>()!;
            player = g.AddCarrier("Player", "Player", 10, new Vector3(0, 0, 1));
        });
        w.Step();
        Assert.Equal("Shelf", shelf.GameObject.Tag);
        Assert.Same(shelf, shelf.GetBehaviour<AreaInfo>()!.shelf);
        Assert.Equal(G("Milk").id, shelf.productNeeded);
        Assert.Equal(ShelfPrefabs.Slots, shelf.pos.Length);
        var label = shelf.GetBehaviourInChildren<WorldLabel>()!;
        Assert.Equal("x0", label.Text);

        // The cheese is there to be left out: only the goods matching productNeeded may leave the
        // cart, so three carried units raise the shelf and its label by two.
        w.Load(player, G("Milk"), G("Milk"), G("Cheese"));
        player.Remove(shelf.GameObject.Name, shelf.productNeeded, shelf.matPlace, 10000, true, shelf);
        w.StepSeconds(1.5f);
        Assert.Equal(2, shelf.currentQuantity);
        Assert.Equal("x2", label.Text);
        Assert.Equal(2, GoodsWorld.Shown(shelf.pos).Count(s => s));
    }
}
