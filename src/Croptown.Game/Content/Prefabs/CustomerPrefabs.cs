using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using Croptown.Game.Core;
using Croptown.Game.Places;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>
/// Customer templates: a walking shopper (child 0, the model), the column it carries its goods in, and
/// a speech bubble over its head whose picture shows what it wants, that it gave up, that it is happy
/// or that it goes to pay. The bubble's pictures are small models of their own.
/// </summary>
public static class CustomerPrefabs
{
    /// <summary>The physics layer of customers, whose overlaps with each other go unreported.</summary>
    public const int CrowdLayer = 1;
    /// <summary>Bubble entries: one per goods id up to this many, then the three moods.</summary>
    public const int GoodsWishes = Goods.MostKinds;
    public const string GaveUpPicture = "wish/gave-up";
    public const string SatisfiedPicture = "wish/satisfied";
    public const string PayPicture = "wish/pay";

    public const float StoppingDistance = 0.5f;

    private readonly record struct Look(Colour Shirt, Colour Trousers, Colour Hair, bool LongHair);

    /// <summary>
    /// A variant number picks its entry by position. Customers asks for 0 and 1 only, so a further
    /// look also needs a call there to reach the spawner.
    /// </summary>
    private static readonly Look[] looks =
    {
        new(Palette.Plum, Palette.Slate, Palette.Leather, LongHair: true),
        new(Palette.Meadow, Palette.Pebble, Palette.DarkHair, LongHair: false),
    };

    private static readonly Colour Skin = Palette.Skin;
    private static readonly Colour Bubble = Palette.White;
    private static readonly Colour Cross = Palette.Scarlet;
    private static readonly Colour Heart = Palette.Rose;
    private static readonly Colour Coin = Palette.Yellow;
    private static readonly Colour CoinEdge = Palette.Brass;

    /// <summary>The bubble pictures for <paramref name="goods"/>: entry k − 1 shows goods id k, then the three moods.</summary>
    public static string[] Wishes(IReadOnlyList<Goods> goods)
    {
        // With 5 goods, entries 0 to 4 hold sprites and 5 to 17 hold empty strings, so the moods
        // keep their places however short the list is.
        var wishes = new string[GoodsWishes + 3];
        for (int i = 0; i < GoodsWishes; i++) wishes[i] = i < goods.Count ? goods[i].sprite : "";
        // The mood positions belong to AIController and must come after the goods entries: one
        // below 18 would overwrite a goods picture, and one above 20 would throw.
        wishes[AIController.WishGaveUp] = GaveUpPicture;
        wishes[AIController.WishSatisfied] = SatisfiedPicture;
        wishes[AIController.WishToPay] = PayPicture;
        return wishes;
    }

    /// <summary>The two customer templates, for the spawner.</summary>
    public static Prefab[] Customers(IReadOnlyList<Goods> goods, AgentTemplate template) => new[] { Customer(0, goods, template), Customer(1, goods, template) };

    /// <summary>A customer of look <paramref name="variant"/> walking at <paramref name="template"/>'s speed and carrying as much as it holds.</summary>
    public static Prefab Customer(int variant, IReadOnlyList<Goods> goods, AgentTemplate template) => new("Customer " + variant, world =>
    {
        var look = looks[Math.Abs(variant) % looks.Length];
        var root = world.CreateObject("Customer");
        root.Tag = "Customer";
        var t = root.Transform;

        var model = world.CreateObject("Model", t);
        Shadow(model, PlayerPrefabs.CharacterShadow);
        var m = model.Transform;
        Capsule(m, look.Trousers, new(-0.13f, 0.35f, 0), new(0.2f, 0.2f, 0.2f), name: "Leg L");
        Capsule(m, look.Trousers, new(0.13f, 0.35f, 0), new(0.2f, 0.2f, 0.2f), name: "Leg R");
        Capsule(m, look.Shirt, new(0, 0.92f, 0), new(0.52f, 0.32f, 0.4f), name: "Body");
        Capsule(m, look.Shirt, new(-0.32f, 0.95f, 0.12f), new(0.14f, 0.22f, 0.14f), new(-60, 0, 0), "Arm L");
        Capsule(m, look.Shirt, new(0.32f, 0.95f, 0.12f), new(0.14f, 0.22f, 0.14f), new(-60, 0, 0), "Arm R");
        Sphere(m, Skin, new(0, 1.45f, 0), new(0.4f, 0.4f, 0.4f), name: "Head");
        Sphere(m, look.Hair, new(0, 1.53f, -0.04f), new(0.43f, 0.3f, 0.42f), name: "Hair");
        if (look.LongHair) Capsule(m, look.Hair, new(0, 1.3f, -0.2f), new(0.16f, 0.14f, 0.12f), name: "Tail");

        // The load is held in front, rising from the hands.
        var column = world.CreateObject("Column", t);
        column.Transform.LocalPosition = new Vector3(0, 1.05f, 0.38f);
        var slots = new GameObject[template.slots];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = world.CreateObject("Slot " + i, column.Transform);
            slots[i].Transform.LocalPosition = new Vector3(0, 0.3f * i, 0);
        }

        var wishes = Wishes(goods);
        var bubble = world.CreateObject("Bubble", t);
        bubble.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        Sphere(bubble.Transform, Bubble, Vector3.Zero, new(0.7f, 0.55f, 0.3f), name: "Cloud");
        Cone(bubble.Transform, Bubble, new(0, -0.33f, 0), new(0.2f, 0.2f, 0.1f), new(180, 0, 0), "Tail");
        var pictureObject = world.CreateObject("Picture", bubble.Transform);
        var picture = pictureObject.AddBehaviour<Image>();
        var pictures = WishModels(bubble.Transform, goods, wishes.Length);
        bubble.AddBehaviour(new WishBubble { picture = picture, wishes = wishes, models = pictures });

        root.AddBehaviour(new NavAgent { Speed = template.speed, StoppingDistance = StoppingDistance, AngularSpeed = 540f, Radius = 0.3f });
        root.AddBehaviour(new CapsuleCollider { IsTrigger = true, Radius = 0.3f, Height = 1.7f, Center = new Vector3(0, 0.85f, 0), Layer = CrowdLayer });
        var cart = root.AddBehaviour(new Cart { CartPos = slots });
        root.AddBehaviour(new AIController
        {
            customer = true,
            cart = cart,
            bongBong = bubble,
            wishes = wishes,
            customerWishPop = picture,
            animator = root.AddBehaviour<AnimationController>(),
        });
        return root;
    });

    /// <summary>One small model per bubble entry, in front of the cloud; entries without a picture get none.</summary>
    private static GameObject?[] WishModels(Transform bubble, IReadOnlyList<Goods> goods, int entries)
    {
        var models = new GameObject?[entries];
        // Stops at 18 even for a longer list, because the later entries belong to the moods. With
        // fewer goods the unused entries stay null, and readers of the array must expect that.
        for (int i = 0; i < Math.Min(goods.Count, GoodsWishes); i++)
        {
            var holder = Holder(bubble, goods[i].productName);
            holder.Transform.LocalPosition = new Vector3(0, -0.15f, 0.16f);
            GoodsModels.Model(holder.Transform, goods[i]);
            models[i] = holder;
        }

        var gaveUp = Holder(bubble, "Gave up");
        Box(gaveUp.Transform, Cross, Vector3.Zero, new(0.36f, 0.08f, 0.04f), new(0, 0, 45), "Stroke");
        Box(gaveUp.Transform, Cross, Vector3.Zero, new(0.36f, 0.08f, 0.04f), new(0, 0, -45), "Stroke");
        models[AIController.WishGaveUp] = gaveUp;

        var satisfied = Holder(bubble, "Satisfied");
        Sphere(satisfied.Transform, Heart, new(-0.07f, 0.05f, 0), new(0.17f, 0.17f, 0.06f), name: "Lobe");
        Sphere(satisfied.Transform, Heart, new(0.07f, 0.05f, 0), new(0.17f, 0.17f, 0.06f), name: "Lobe");
        // A square box turned 45 degrees stands on its corner and gives the heart its point below
        // the two lobes.
        Box(satisfied.Transform, Heart, new(0, -0.04f, 0), new(0.17f, 0.17f, 0.06f), new(0, 0, 45), "Point");
        models[AIController.WishSatisfied] = satisfied;

        var pay = Holder(bubble, "Pay");
        // Turned about x so that the round face looks along z. That face lies at z = 0.02, half
        // the thickness, and the mark spans 0.02 to 0.03, so it rests on the coin and is not
        // buried in it.
        Cylinder(pay.Transform, Coin, Vector3.Zero, new(0.3f, 0.04f, 0.3f), new(90, 0, 0), "Coin");
        Box(pay.Transform, CoinEdge, new(0, 0, 0.025f), new(0.05f, 0.16f, 0.01f), name: "Mark");
        models[AIController.WishToPay] = pay;
        return models;
    }

    /// <summary>
    /// Depth 0.16 is just past half of the cloud's 0.3, which keeps a picture from sinking into the
    /// cloud. Holders start inactive, so a new bubble does not show all its pictures on top of one
    /// another.
    /// </summary>
    private static GameObject Holder(Transform bubble, string name)
    {
        var holder = bubble.GameObject.World.CreateObject(name, bubble);
        holder.Transform.LocalPosition = new Vector3(0, 0, 0.16f);
        holder.SetActive(false);
        return holder;
    }
}
