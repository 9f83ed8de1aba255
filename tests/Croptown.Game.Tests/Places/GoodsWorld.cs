/*
 * Builds a small running game for tests and fills it with places that hold, move or produce goods.
 * The constructor registers the services, creates the managers and the canvas, and then hands
 * itself to the test's callback, which adds its own objects within the same build. The larger
 * helpers are put together from the smaller ones: a production spot is made of slots, a stack and
 * a drop point. Slots follow one convention throughout: goods lie in a slot as its child object,
 * and a slot without a child is free. After the build, time passes only through Step and
 * StepSeconds.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.Tests.UI;
using Croptown.Game.UI;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Tests.Places;

/// <summary>
/// A small world of goods places: the managers, and helpers that add stacks, shelves, drop points,
/// carriers and production spots with plain slot objects and one-object goods models.
/// </summary>
internal sealed class GoodsWorld
{
    public readonly TestWorld Host;
    public World W => Host.World;
    /// <summary>This world's game state; set before the build runs, when the class-wide slot may still hold another world's.</summary>
    public GameManager Game { get; private set; } = null!;

    public GoodsWorld(Action<GoodsWorld>? build = null, KeyValueStore? store = null, bool ground = false)
    {
        Host = new TestWorld(store: store);
        W.AddService(new PhysicsService());
        if (ground) W.AddService(new NavGrid());
        Host.Build(_ =>
        {
            if (ground) W.CreateObject("Ground").AddBehaviour(new NavGround { Size = new Vector2(40f, 40f) });
            var managers = W.CreateObject("Managers");
            Game = managers.AddBehaviour<GameManager>();
            managers.AddBehaviour<DataManager>();
            var canvas = W.CreateObject("Canvas");
            canvas.AddBehaviour<Canvas>();
            // The two icon parents are known by their tags alone; unlike the bars, they are not
            // handed to the EffectManager.
            var expIcons = Box(canvas.Transform, "Exp icons");
            expIcons.Tag = "MainUI";
            var moneyIcons = Box(canvas.Transform, "Money icons");
            moneyIcons.Tag = "MainUI2";
            managers.AddBehaviour(new EffectManager
            {
                star = RewardIcon.Named(ExpIcon), money = RewardIcon.Named(MoneyIcon),
                starEXPBar = Box(canvas.Transform, "Star"), MoneyBar = Box(canvas.Transform, "Money counter"),
            });
            // Twelve silent clips of 10 ms (441 samples at 44100 per second). Each is named after
            // its index, which is the name SoundsPlayed searches for.
            managers.AddBehaviour(new SoundManager
            {
                music = managers.AddBehaviour(new AudioSource()),
                sound = managers.AddBehaviour(new AudioSource()),
                sounds = Enumerable.Range(0, 12).Select(i => new AudioClip("Sound " + i, new float[441], 44100)).ToArray(),
            });
            // Comes last, so the callback can rely on Game, the managers and the canvas being
            // there.
            build?.Invoke(this);
        });
        // Baking waits until the build is over, so the ground and whatever the callback added
        // already exist.
        if (ground) W.GetService<NavGrid>()!.Bake();
    }

    /// <summary>
    /// These are also the names of the icon objects, and Flights counts by name, so an object a
    /// test calls "star" or "coin" would be counted as well.
    /// </summary>
    public const string ExpIcon = "star", MoneyIcon = "coin";

    private GameObject Box(Transform parent, string name)
    {
        var obj = W.CreateObject(name, parent);
        obj.AddBehaviour<RectBox>();
        return obj;
    }

    /// <summary>Reward icons of this kind in flight (experience "star", money "coin"); landed ones rest in their pool.</summary>
    public int Flights(string icon) => W.Objects.Count(o => o.Name == icon && !o.IsDestroyed && o.ActiveSelf);

    public static Goods MakeGoods(int id, float income = 3f, float exp = 10f)
    {
        var goods = new Goods { id = id, income = income, exp = exp, productName = "Goods " + id };
        // The prefab is set in a second step because its recipe refers to the finished goods: each
        // model carries a Product pointing back to them, from which the id can be read.
        goods.prefab = new Prefab(goods.productName, w =>
        {
            var obj = w.CreateObject(goods.productName);
            obj.AddBehaviour(new Product { goods = goods });
            return obj;
        });
        return goods;
    }

    public GameObject[] Slots(Transform parent, int count, string name = "Slot")
    {
        var slots = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            slots[i] = W.CreateObject($"{name} {i}", parent);
            // Slots rise in steps of 0.3 from the parent's own position, so slot 3 is at 0.9. A
            // count of 0 gives an empty array.
            slots[i].Transform.LocalPosition = new Vector3(0f, 0.3f * i, 0f);
        }
        return slots;
    }

    public Stack AddStack(Goods goods, int slots, int quantity, Vector3 at, string tag = "Stack")
    {
        var obj = W.CreateObject("Stack " + goods.id);
        obj.Tag = tag;
        obj.Transform.Position = at;
        // The quantity is only a number here: no goods objects are put into the slots, and it is
        // not checked against their count.
        return obj.AddBehaviour(new Stack { productToShow = goods, currentQuantity = quantity, pos = Slots(obj.Transform, slots) });
    }

    public MatPlace AddMatPlace(string name, int drops, Vector3 at)
    {
        var obj = W.CreateObject(name);
        obj.Transform.Position = at;
        return obj.AddBehaviour(new MatPlace { pos = Slots(obj.Transform, drops, "Drop") });
    }

    /// <summary>
    /// The shelf accepts the same goods it shows. Its single drop slot belongs to a separate object
    /// one unit up, which becomes a child of the shelf.
    /// </summary>
    public Shelf AddShelf(Goods goods, int slots, int quantity, Vector3 at, string name = "Shelf")
    {
        var obj = W.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2), Center = Axis.Up });
        var drop = AddMatPlace(name + " drop", 1, at + Axis.Up);
        drop.Transform.SetParent(obj.Transform);
        return obj.AddBehaviour(new Shelf
        {
            productToShow = goods, productNeeded = goods.id, currentQuantity = quantity,
            pos = Slots(obj.Transform, slots), matPlace = drop,
        });
    }

    public Cart AddCarrier(string name, string tag, int slots, Vector3 at)
    {
        var obj = W.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = at;
        // The capsule is 1.8 high and centred at 0.9, so the carrier's position is at its feet.
        obj.AddBehaviour(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        obj.AddBehaviour<KinematicBody>();
        var column = W.CreateObject("Column", obj.Transform);
        return obj.AddBehaviour(new Cart { CartPos = Slots(column.Transform, slots) });
    }

    public enum Kind { Field, Pen, Machine }

    /// <summary>A production spot with its stack (8 slots), drop point and <paramref name="products"/> products.</summary>
    public FarmSlot AddSpot(Kind kind, Goods output, int products, Vector3 at, float plant = 1f, float grow = 2f, float harvest = 1f,
        int[]? materials = null, int drops = 4, string tag = "Farm")
    {
        var obj = W.CreateObject(kind + " " + output.id);
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2), Center = Axis.Up });
        // Must stay the first child: the spot hangs its progress ring on child 0, and the field
        // test checks that.
        var body = W.CreateObject("Body", obj.Transform);
        var template = W.Instantiate(output.prefab, obj.Transform);
        // An inactive model of the output under the spot, handed over as goodsPrefabs.
        template.SetActive(false);
        var plants = Slots(body.Transform, products, "Plant");
        // Each plant gets a Fruit child whatever the kind, but only a field is told about them;
        // pens and machines receive an empty array.
        var fruits = plants.Select(p => W.CreateObject("Fruit", p.Transform)).ToArray();
        // A machine's products are visible from the start, while plants and animals stay hidden
        // until the spot is planted or fed.
        foreach (var p in plants) p.SetActive(kind == Kind.Machine);
        var need = W.CreateObject("Need", obj.Transform);
        var ripe = W.CreateObject("Harvest me", obj.Transform);
        // Three units to the side, outside the spot's volume, which ends one unit from its centre.
        var stack = AddStack(output, 8, 0, at + new Vector3(3, 0, 0));
        var drop = AddMatPlace(obj.Name + " drop", drops, at + new Vector3(0, 1, 0));
        return obj.AddBehaviour(new FarmSlot
        {
            isFarm = kind == Kind.Field, isCattle = kind == Kind.Pen, isFactory = kind == Kind.Machine,
            plantTime = plant, growTime = grow, harvestTime = harvest, materialsNeeded = materials ?? Array.Empty<int>(),
            products = plants, fruits = kind == Kind.Field ? fruits : Array.Empty<GameObject>(),
            need = need, harvstMeIcon = ripe, stack = stack,
            animator = kind == Kind.Machine ? obj.AddBehaviour<AnimationController>() : null, matPlace = drop, goodsPrefabs = template, feedMax = 10,
        });
    }

    /// <summary>Puts goods straight into the load's next free slots, as if they had landed there.</summary>
    public void Load(Cart cart, params Goods[] goods)
    {
        foreach (var g in goods)
        {
            // Throws if the load is full, so a test can't load more goods than the carrier has
            // slots.
            var slot = cart.CartPos.First(s => s.Transform.ChildCount == 0).Transform;
            var obj = W.Instantiate(g.prefab, slot);
            cart.cart.Add(obj);
        }
        // Taken from the list after the loop, so the count also agrees with goods that were there
        // before.
        cart.inCart = cart.cart.Count;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// One entry per slot in slot order, with 0 for an empty one: a load of three slots with goods
    /// 2 in the first gives 2, 0, 0.
    /// </summary>
    public static int[] IdsIn(Cart cart) => cart.CartPos
        .Select(s => s.Transform.ChildCount > 0 ? Product.IdOf(s.Transform.GetChild(0).GameObject) : 0)
        .ToArray();

    /// <summary>One-shots of entry <paramref name="id"/> of the sound list started in the last 2 s (their objects live that long).</summary>
    public int SoundsPlayed(SoundId id) => W.Objects.Count(o => o.Name == "Sound " + (int)id && o.ActiveSelf && !o.IsDestroyed);

    /// <summary>
    /// Looks at the first child of each slot, so it fails on a slot that has none.
    /// </summary>
    public static bool[] Shown(GameObject[] slots) => slots.Select(s => s.Transform.GetChild(0).GameObject.ActiveSelf).ToArray();
}
