using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Sound;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Places;

/// <summary>
/// A small shop on a flat walkable ground: the goods world's managers, shelves and loads, plus
/// checkouts with their line, money pile and seat, shop spots, the middle of the shop, an exit and
/// customer agents built from a plain template.
/// </summary>
internal sealed class CheckoutWorld
{
    public const int PileSlots = 12;
    public const int CustomerSlots = 10;

    public GoodsWorld Goods { get; private set; } = null!;
    public NavGrid Grid = null!;
    public GameObject Center = null!;
    public GameObject Exit = null!;

    public CheckoutWorld(Action<CheckoutWorld>? build = null)
    {
        // A display left behind by an earlier test must not answer for this world's sound setting.
        UIManager.instance = null!;
        new GoodsWorld(g =>
        {
            Goods = g;
            Grid = g.W.AddService(new NavGrid());
            g.W.AddService(new PhysicsService());
            g.W.CreateObject("Ground").AddBehaviour(new NavGround { Size = new Vector2(60f, 60f) });
            Center = g.W.CreateObject("Center");
            Center.Tag = "Center";
            Exit = g.W.CreateObject("Exit");
            Exit.Tag = "SweetHome";
            Exit.Transform.Position = new Vector3(0f, 0f, -25f);
            Exit.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 2f, 2f) });
            build?.Invoke(this);
        });
        Grid.Bake();
    }

    public World W => Goods.W;
    public GameManager Game => GameManager.instance;

    public void Step(int frames = 1) => Goods.Step(frames);
    public void StepSeconds(float seconds) => Goods.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="done"/> holds; false if that takes longer than <paramref name="seconds"/>.</summary>
    public bool StepUntil(Func<bool> done, float seconds) => Goods.Host.StepUntil(done, seconds);

    // Checkouts ----------------------------------------------------------------------------------

    public static readonly Prefab Bundle = new("Bundle", w => w.CreateObject("Bundle"));

    /// <summary>A checkout at <paramref name="at"/> with its line running towards −z, its pile to its right.</summary>
    public Cashier AddCheckout(Vector3 at, int places = 4, string name = "Checkout")
    {
        var obj = W.CreateObject(name);
        obj.Tag = "Cashier";
        obj.Transform.Position = at;
        W.CreateObject("Counter", obj.Transform);
        var line = new GameObject[places];
        for (int i = 0; i < places; i++)
        {
            line[i] = W.CreateObject($"Line {i}", obj.Transform);
            line[i].Transform.LocalPosition = new Vector3(0f, 0f, -1.5f * (i + 1));
        }
        // The counter's volume covers line place 0.
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1f, -1.5f), Size = new Vector3(1.5f, 2f, 1.5f) });
        obj.AddBehaviour(new AudioSource { Clip = SoundRecipes.Till() });
        var animator = W.CreateObject("Cashier man", obj.Transform).AddBehaviour<AnimationController>();
        return obj.AddBehaviour(new Cashier
        {
            linePos = line,
            moneyPile = AddPile(at + new Vector3(2f, 0f, 0f)),
            moneyPrefab = Bundle,
            cashierAnimator = animator,
        });
    }

    public MoneyPiile AddPile(Vector3 at, int slots = PileSlots)
    {
        var obj = W.CreateObject("Money pile");
        obj.Tag = "MoneyPile";
        obj.Transform.Position = at;
        return obj.AddBehaviour(new MoneyPiile { productToShow = Bundle, pos = Goods.Slots(obj.Transform, slots, "Bundle slot") });
    }

    /// <summary>The checkout's seat, behind its counter.</summary>
    public CashierWorkPlace AddSeat(Cashier cashier)
    {
        var obj = W.CreateObject("Seat");
        obj.Transform.Position = cashier.Transform.Position + new Vector3(0f, 0f, 1.5f);
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(1.5f, 2f, 1.5f) });
        return obj.AddBehaviour(new CashierWorkPlace { cashier = cashier });
    }

    /// <summary>A body that sits down where it is put: the player or a worker.</summary>
    public GameObject AddSitter(string tag, Vector3 at)
    {
        var obj = W.CreateObject(tag);
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.AddBehaviour<KinematicBody>();
        obj.AddBehaviour(new CapsuleCollider { IsTrigger = true, Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        return obj;
    }

    // Shop spots ---------------------------------------------------------------------------------

    /// <summary>A shelf of <paramref name="goods"/> and the spot in front of it where customers stand.</summary>
    public Shelf AddShopSpot(Goods goods, int quantity, Vector3 at)
    {
        var shelf = Goods.AddShelf(goods, 4, quantity, at + new Vector3(0f, 0f, 1.5f), "Shelf " + goods.id);
        var spot = W.CreateObject("Spot " + goods.id);
        spot.Tag = "Shelf";
        spot.Transform.Position = at;
        spot.AddBehaviour(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1f, 0f), Size = new Vector3(2f, 2f, 2f) });
        spot.AddBehaviour(new AreaInfo { shelf = shelf });
        return shelf;
    }

    // Customers ----------------------------------------------------------------------------------

    public static readonly string[] Wishes = Enumerable.Range(0, 21).Select(i => "wish " + i).ToArray();

    /// <summary>A customer template: agent, load, model, bubble with its picture, volume.</summary>
    public Prefab CustomerTemplate(float stoppingDistance = 0.5f) => new("Customer", w =>
    {
        var obj = w.CreateObject("Customer");
        obj.Tag = "Customer";
        w.CreateObject("Model", obj.Transform);
        var column = w.CreateObject("Column", obj.Transform);
        var bubble = w.CreateObject("Bubble", obj.Transform);
        var picture = w.CreateObject("Picture", bubble.Transform).AddBehaviour<Image>();
        obj.AddBehaviour(new NavAgent { StoppingDistance = stoppingDistance, Speed = 4f });
        obj.AddBehaviour(new CapsuleCollider { IsTrigger = true, Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var cart = obj.AddBehaviour(new Cart { CartPos = Goods.Slots(column.Transform, CustomerSlots) });
        obj.AddBehaviour(new AIController
        {
            customer = true,
            cart = cart,
            bongBong = bubble,
            wishes = Wishes,
            customerWishPop = picture,
            animator = obj.AddBehaviour<AnimationController>(),
        });
        return obj;
    });

    public AIController AddCustomer(Vector3 at, float stoppingDistance = 0.5f) =>
        W.Instantiate(CustomerTemplate(stoppingDistance), at, Quaternion.Identity).GetBehaviour<AIController>()!;

    /// <summary>The bubble picture a customer shows, as an index into its wishes.</summary>
    public static int WishShown(AIController customer) => Array.IndexOf(Wishes, customer.customerWishPop!.Sprite);
}
