using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Places;
using Croptown.Game.UI;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Tests.Agents;

/// <summary>
/// A farm and shop on flat walkable ground for workers: the goods world's managers, production spots,
/// floor stacks with volumes, shelves with their shop spots, and the real farmer and shipper templates.
/// </summary>
internal sealed class WorkerWorld
{
    /// <summary>The built-in templates the workers are made from.</summary>
    public static readonly TemplateData Templates = TemplateData.Load();

    public GoodsWorld Goods { get; private set; } = null!;

    public WorkerWorld(Action<WorkerWorld> build)
    {
        UIManager.instance = null!;
        Goods = null!;
        new GoodsWorld(g =>
        {
            Goods = g;
            build(this);
        }, ground: true);
    }

    public World W => Goods.W;

    public void Step(int frames = 1) => Goods.Step(frames);
    public void StepSeconds(float seconds) => Goods.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="done"/> holds; false if that takes longer than <paramref name="seconds"/>.</summary>
    public bool StepUntil(Func<bool> done, float seconds) => Goods.Host.StepUntil(done, seconds);

    /// <summary>Steps to just past the workers' start delay, counted from the first frame.</summary>
    public void PastStartDelay() => StepSeconds(AIController.WorkerStartDelay + 0.1f);

    public AIController AddFarmer(string tagFarm, Vector3 at) => Add(WorkerPrefabs.Farmer(tagFarm, Templates.farmer), at);

    public AIController AddShipper(GameObject waitingSpot, Vector3 at) => Add(WorkerPrefabs.Shipper(waitingSpot, Templates.shipper), at);

    private AIController Add(Prefab prefab, Vector3 at) => W.Instantiate(prefab, at, Quaternion.Identity).GetBehaviour<AIController>()!;

    /// <summary>A production spot whose farmer stands at its middle and steps aside to its output stack, 3 m along x.</summary>
    public FarmSlot AddSpot(GoodsWorld.Kind kind, Goods output, Vector3 at, int[]? materials = null, string tag = "Farm", int products = 4)
    {
        var spot = Goods.AddSpot(kind, output, products, at, materials: materials, tag: tag);
        spot.AIWorkingSpot = spot.GameObject;
        spot.AIStackPos = spot.stack.GameObject;
        return spot;
    }

    /// <summary>A floor stack with the volume workers pick up from.</summary>
    public Stack AddStack(Goods goods, int quantity, Vector3 at, string tag = "Stack")
    {
        var stack = Goods.AddStack(goods, 8, quantity, at, tag);
        stack.GameObject.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(1.6f, 2f, 1.6f), Center = Axis.Up });
        return stack;
    }

    /// <summary>A shelf of the real template (its spot is where carriers stand), holding <paramref name="quantity"/>.</summary>
    public Shelf AddShelf(Goods goods, int quantity, Vector3 at)
    {
        var shelf = W.Instantiate(ShelfPrefabs.Shelf(goods), at, Quaternion.Identity).GetBehaviour<Shelf>()!;
        shelf.currentQuantity = quantity;
        return shelf;
    }

    public GameObject AddMarker(string name, Vector3 at)
    {
        var marker = W.CreateObject(name);
        marker.Transform.Position = at;
        return marker;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
