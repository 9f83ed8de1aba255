using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.Motion;

namespace Croptown.Game.Places;

/// <summary>
/// The carried load of a character: a column of slot points and the goods objects sitting in them.
/// Goods enter and leave one at a time, each along a flight, one every 0.05 s; a load runs one
/// transfer at a time and drops every request made while it is busy.
/// </summary>
public class Cart : Behaviour
{
    public const float ItemInterval = 0.05f;
    public const float FlightHeight = 1.5f;
    public const float HandOverDuration = 0.75f;
    public const float SettleDuration = 0.1f;
    /// <summary>Sound list entries: a goods item flying onto a load, and a step of handing goods over.</summary>

    /// <summary>The goods objects in the load, in the order they were added.</summary>
    public List<GameObject> cart = new();
    /// <summary>Number of goods as of the last compaction or clear.</summary>
    public int inCart;
    /// <summary>Slot points in fill order, slot 0 at the bottom; each holds at most one goods object.</summary>
    public GameObject[] CartPos = Array.Empty<GameObject>();

    /// <summary>Names of the objects whose transfer is running on this load.</summary>
    private readonly List<string> objectUsingCart = new();
    private bool taking;
    private Routine? transfer;
    private Fill? fill;
    private HandOver? handOver;

    private static readonly WaitSeconds itemInterval = new(ItemInterval);
    private static readonly Quaternion quarterTurnAboutZ = Rotation.Euler(0f, 0f, 90f);

    // Goods keep coming and going: the list and the slots have room for a full load from the start.
    protected override void OnCreate()
    {
        cart.EnsureCapacity(CartPos.Length);
        foreach (var slot in CartPos) slot.Transform.ReserveChildren(1);
    }

    /// <summary>The load of a carrying character: on it, below it or above it.</summary>
    public static Cart? Of(GameObject carrier) =>
        carrier.GetBehaviourInChildren<Cart>() ?? carrier.GetBehaviourInParent<Cart>();

    // Filling ------------------------------------------------------------------------------------

    /// <summary>Fills from a floor stack until the load holds <paramref name="maxCart"/> goods (or its slots run out).</summary>
    public void Add(Stack stack, int maxCart) => StartFill(stack, fromFirstChild: false, maxCart, 0.3f);

    /// <summary>Fills from a shop shelf until the load holds <paramref name="need"/> goods.</summary>
    public void AiAdd(Shelf stack, int need) => StartFill(stack, fromFirstChild: false, need, 0.5f);

    /// <summary>Fills from a floor stack, the goods leaving from its first child, until the load holds <paramref name="need"/> goods.</summary>
    public void FarmerAdd(Stack stack, int need) => StartFill(stack, fromFirstChild: true, need, 0.5f);

    private void StartFill(IGoodsSource source, bool fromFirstChild, int need, float duration)
    {
        // Without stock the fill would end at once; customers at an empty shelf ask every physics step.
        if (!HasStock(source) || !CanStart(GameObject.Name)) return;
        fill ??= new Fill(this);
        transfer = StartRoutine(fill.Begin(source, fromFirstChild, Math.Min(need, CartPos.Length), duration));
    }

    /// <summary>
    /// A transfer's routine body, one of each kind per load and used again for every transfer of that
    /// kind: a load runs one transfer at a time. It holds the load from its first step to its last,
    /// waiting 0.05 s between steps.
    /// </summary>
    private abstract class Transfer(Cart load) : RoutineBody
    {
        protected readonly Cart load = load;
        private string name = "";

        protected void Restart(string name)
        {
            this.name = name;
            Rewind();
            Current = itemInterval;
        }

        protected sealed override bool Step(int step)
        {
            if (step == 0) load.BeginTransfer(name);
            if (Carry(step)) return true;
            load.EndTransfer(name);
            return false;
        }

        /// <summary>The transfer's step: the first (0), or one after a wait; false when the transfer is over.</summary>
        protected abstract bool Carry(int step);
    }

    /// <summary>
    /// Scans the slots from the bottom and fills each empty one, so the bound is what the load holds
    /// afterwards, not how many goods are added.
    /// </summary>
    private sealed class Fill(Cart load) : Transfer(load)
    {
        private IGoodsSource source = null!;
        private bool fromFirstChild;
        private int bound;
        private float duration;
        private int i;

        public Fill Begin(IGoodsSource source, bool fromFirstChild, int bound, float duration)
        {
            Restart(load.GameObject.Name);
            this.source = source;
            this.fromFirstChild = fromFirstChild;
            this.bound = bound;
            this.duration = duration;
            i = 0;
            return this;
        }

        protected override bool Carry(int step)
        {
            if (step > 0)
            {
                // Back from the wait after a goods item took off.
                load.UpdateCart();
                i++;
            }
            for (; i < bound && HasStock(source); i++)
            {
                if (load.LaunchInto(load.CartPos[i].Transform, source, fromFirstChild, duration)) return true;
                load.UpdateCart();
            }
            return false;
        }
    }

    /// <summary>Sends one goods item from the source into the slot; false when the slot is taken.</summary>
    private bool LaunchInto(Transform slot, IGoodsSource source, bool fromFirstChild, float duration)
    {
        if (slot.ChildCount > 0) return false;
        var from = source.Transform;
        var spawn = fromFirstChild && from.ChildCount > 0 ? from.GetChild(0).Position : from.Position;
        var goods = World.Spawn(source.Goods.prefab, spawn, slot.Rotation, slot);
        cart.Add(goods);
        // It lands where the slot was at launch; the slot may have moved with the carrier since.
        ParabolicMovement.Fly(goods, slot.Position, duration, FlightHeight, FlightLoad.On<LoadedGoods>(goods).Landed);
        source.Quantity -= 1;
        PlaySound(SoundId.Pop);
        PlaySound(SoundId.Pop);
        return true;
    }

    private static bool HasStock(IGoodsSource source) => source.Quantity > 0 && (source is not Behaviour place || place.Exists());

    // Emptying -----------------------------------------------------------------------------------

    /// <summary>
    /// Hands goods of id <paramref name="id"/> over to <paramref name="matPlace"/>, at most
    /// <paramref name="max"/> of them, one every 0.05 s. <paramref name="destroy"/> consumes each on
    /// landing; <paramref name="shelf"/>, when given, is credited one unit per landing. False when the
    /// load is busy and nothing happens; true once the transfer has started, even if it moves nothing.
    /// </summary>
    public bool Remove(string name, int id, MatPlace matPlace, int max, bool destroy, Shelf? shelf)
    {
        if (!CanStart(name)) return false;
        handOver ??= new HandOver(this);
        transfer = StartRoutine(handOver.Begin(name, id, matPlace, max, destroy, shelf));
        return true;
    }

    /// <summary>
    /// Waits 0.05 s before each hand-over and goes on while one succeeds and goods of the id are left.
    /// One per load, used again for each hand-over run.
    /// </summary>
    private sealed class HandOver(Cart load) : Transfer(load)
    {
        private int id;
        private MatPlace matPlace = null!;
        private int max;
        private bool destroy;
        private Shelf? shelf;

        public HandOver Begin(string name, int id, MatPlace matPlace, int max, bool destroy, Shelf? shelf)
        {
            Restart(name);
            this.id = id;
            this.matPlace = matPlace;
            this.max = max;
            this.destroy = destroy;
            this.shelf = shelf;
            return this;
        }

        protected override bool Carry(int step)
        {
            if (step > 0)
            {
                load.PlaySound(SoundId.Drop);
                if (!load.RemoveAnim(id, matPlace, destroy, shelf) || !load.Holds(id)) return false;
            }
            // One hand-over a step after the first, at most max.
            return step < max;
        }
    }

    /// <summary>One hand-over: the first goods of the id flies to the first drop slot that can take it.</summary>
    private bool RemoveAnim(int id, MatPlace matPlace, bool destroy, Shelf? shelf)
    {
        if (!matPlace.Exists()) return false;
        var drops = matPlace.pos;
        for (int k = 0; k < drops.Length; k++)
        {
            var drop = drops[k].Transform;
            if (destroy || drop.ChildCount == 0)
            {
                var goods = FirstOf(id);
                if (goods is not null)
                {
                    var handed = FlightLoad.On<HandedGoods>(goods);
                    handed.drop = drop;
                    handed.matPlace = matPlace;
                    handed.destroy = destroy;
                    handed.shelf = shelf;
                    ParabolicMovement.Fly(goods, drop.Position, HandOverDuration, FlightHeight, handed.Landed);
                    goods.Transform.SetParent(drop);
                    goods.Transform.Rotation = drop.Rotation * quarterTurnAboutZ;
                    matPlace.currentQuantity += 1;
                    cart.Remove(goods);
                    UpdateCart();
                    matPlace.UpdateMat();
                    return true;
                }
            }
            matPlace.UpdateMat();
        }
        return false;
    }

    // Counting and compaction --------------------------------------------------------------------

    /// <summary>True when the load holds a goods object of id <paramref name="id"/>.</summary>
    public bool Holds(int id) => FirstOf(id) is not null;

    private GameObject? FirstOf(int id)
    {
        foreach (var goods in cart)
            if (Product.IdOf(goods) == id) return goods;
        return null;
    }

    /// <summary>Closes the gaps in the column in one pass: the goods above a gap drop down, keeping their order.</summary>
    private void UpdateCart()
    {
        for (int i = 0; i < CartPos.Length; i++)
        {
            var slot = CartPos[i].Transform;
            if (slot.ChildCount > 0) continue;
            for (int j = i + 1; j < CartPos.Length; j++)
            {
                var later = CartPos[j].Transform;
                if (later.ChildCount == 0) continue;
                var goods = later.GetChild(0);
                goods.SetParent(slot);
                goods.Position = slot.Position;
                break;
            }
        }
        UpdateCartNumber();
    }

    private void UpdateCartNumber() => inCart = cart.Count;

    /// <summary>Destroys every goods object in the slots and empties the load at once, without flights.</summary>
    public void Clear()
    {
        cart.Clear();
        foreach (var slot in CartPos)
            if (slot.Transform.ChildCount > 0) Discard(slot.Transform.GetChild(0).GameObject);
        UpdateCartNumber();
    }

    /// <summary>
    /// Takes a goods object out of its slot at once and destroys it; destruction waits for the end of
    /// the frame, and the slot must read as free before that.
    /// </summary>
    internal static void Discard(GameObject goods)
    {
        goods.Transform.SetParent(null);
        goods.World.Destroy(goods);
    }

    private void PlaySound(SoundId id)
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.CreateSound(id, Transform.Position, 1f);
    }

    // The one-transfer rule ----------------------------------------------------------------------

    private bool CanStart(string name)
    {
        // A transfer cut off by the carrier's deactivation (its routine stopped with the object)
        // leaves its flag behind; that transfer is over.
        if (taking && transfer is { IsDone: true })
        {
            objectUsingCart.Clear();
            taking = false;
        }
        // An inactive carrier cannot run a transfer at all.
        return !taking && !objectUsingCart.Contains(name) && GameObject.ActiveInHierarchy;
    }

    private void BeginTransfer(string name)
    {
        taking = true;
        objectUsingCart.Add(name);
    }

    private void EndTransfer(string name)
    {
        objectUsingCart.Remove(name);
        taking = false;
    }
}

/// <summary>A goods unit flying onto a load; it settles into the slot it was given once it lands.</summary>
internal sealed class LoadedGoods : FlightLoad
{
    protected override void Land() => Transform.GlideToLocal(Vector3.Zero, Cart.SettleDuration, Ease.OutQuad);
}

/// <summary>A goods unit handed over to a drop slot: consumed there or counted on the shelf when it lands.</summary>
internal sealed class HandedGoods : FlightLoad
{
    internal Transform drop = null!;
    internal MatPlace matPlace = null!;
    internal bool destroy;
    internal Shelf? shelf;

    protected override void Land()
    {
        if (destroy && drop.Exists() && drop.ChildCount > 0) Cart.Discard(drop.GetChild(0).GameObject);
        if (matPlace.Exists()) matPlace.UpdateMat();
        if (shelf.Exists()) shelf!.currentQuantity += 1;
    }
}
