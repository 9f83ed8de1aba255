using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>
/// A shop shelf that sells one goods. Carriers that walk in with its goods hand them over through its
/// drop point; customers take from its count. The slot models follow the count as a cascade, one
/// slot every 0.05 s.
/// </summary>
public class Shelf : Behaviour, IGoodsSource
{
    public const float CascadeStep = 0.05f;

    /// <summary>Units on the shelf; the slots only limit what is shown.</summary>
    public int currentQuantity;
    /// <summary>The goods id the shelf accepts and customers ask for.</summary>
    public int productNeeded;
    public Goods productToShow = null!;
    /// <summary>Display slots in fill order; child 0 of each is that slot's goods model.</summary>
    public GameObject[] pos = Array.Empty<GameObject>();
    public MatPlace matPlace = null!;
    public bool load;

    /// <summary>Bumped whenever a shelf comes into the world, so stacks know when to look for theirs again.</summary>
    internal static int ArrivalVersion { get; private set; }

    private GameObject[] models = Array.Empty<GameObject>();
    private Walker[] walkers = Array.Empty<Walker>();
    private int walkerCount;
    // When the last walkers started: while the game's time stands (an advertisement), no new ones start.
    private double begunAt = double.NegativeInfinity;

    int IGoodsSource.Quantity { get => currentQuantity; set => currentQuantity = value; }
    Goods IGoodsSource.Goods => productToShow;

    protected override void OnCreate() => ArrivalVersion++;

    protected override void OnEnabled() => ArrivalVersion++;

    protected override void OnFirstFrame()
    {
        // Two walkers start a frame and each lives a step a slot at most: room for that many at 120 frames
        // a second, so a busy shelf's list does not grow in play.
        walkers = new Walker[2 * (pos.Length + 1) * (int)MathF.Ceiling(CascadeStep * 120f)];
        models = new GameObject[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            var slot = pos[i].Transform;
            var model = World.Instantiate(productToShow.prefab, slot);
            model.Transform.Position = slot.Position;
            model.SetActive(false);
            models[i] = model;
        }
    }

    protected override void OnFrame()
    {
        if (!load) Restore();
        Cascade();
    }

    protected override void OnDisabled()
    {
        walkerCount = 0;
        begunAt = double.NegativeInfinity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var carrier = other.GameObject;
        if (!carrier.CompareTag("Shipper") && !carrier.CompareTag("Player")) return;
        var cart = Cart.Of(carrier);
        if (cart is not null && CheckCart(cart))
            cart.Remove(GameObject.Name, productNeeded, matPlace, 10000, true, this);
    }

    /// <summary>True when the load holds a goods object of this shelf's goods.</summary>
    public bool CheckCart(Cart cart) => cart.Holds(productNeeded);

    private void Restore()
    {
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        load = true;
        if (record is not null && GameManager.instance.playTime < 3f)
            currentQuantity = GameData.ElementFor(record.productNumbers, productToShow.id);
    }

    // The cascade ---------------------------------------------------------------------------------
    // Every frame one walker starts that shows slots 0, 1, 2 … one per step while the count covers
    // them, and, while the count is below the slots, one that hides slots count … last. Each step
    // waits 0.05 s and re-reads the count; walkers overlap freely and the last writer wins a slot.
    // They are kept as small records rather than timed routines so that starting two a frame
    // allocates nothing.

    private struct Walker
    {
        public bool Hides;
        public int Index;
        public double ResumeAt;
    }

    private void Cascade()
    {
        double now = Time.SinceStart;
        int kept = 0;
        for (int r = 0; r < walkerCount; r++)
        {
            var walker = walkers[r];
            // The same moment as a timed routine's wait of 0.05 s would end.
            if (now + 1e-6 >= walker.ResumeAt)
            {
                walker.Index++;
                if (!Step(ref walker, now)) continue;
            }
            walkers[kept++] = walker;
        }
        walkerCount = kept;

        // Walkers step on the game's time; started every frame while it stands still they would only pile up.
        if (now <= begunAt) return;
        begunAt = now;
        Begin(new Walker { Hides = false, Index = 0 }, now);
        if (currentQuantity < models.Length) Begin(new Walker { Hides = true, Index = Math.Max(0, currentQuantity) }, now);
    }

    private void Begin(Walker walker, double now)
    {
        if (!Step(ref walker, now)) return;
        if (walkerCount == walkers.Length) Array.Resize(ref walkers, walkers.Length * 2);
        walkers[walkerCount++] = walker;
    }

    /// <summary>One step of a walker; false when it has walked past its last slot.</summary>
    private bool Step(ref Walker walker, double now)
    {
        int i = walker.Index;
        if (walker.Hides)
        {
            if (i >= models.Length) return false;
            models[i].SetActive(false);
        }
        else
        {
            if (i >= Math.Min(models.Length, currentQuantity)) return false;
            models[i].SetActive(true);
        }
        walker.ResumeAt = now + CascadeStep;
        return true;
    }
}
