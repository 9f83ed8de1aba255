using System.Numerics;
using System.Runtime.InteropServices;

namespace Croptown.Engine;

/// <summary>The first collider a ray meets.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>
/// Trigger events and collision queries. Colliders take part while they are enabled on active objects.
/// After each fixed step's behaviours, every overlap of a trigger with a collider on a body's object
/// gets enter on its first step, stay on each step after, and leave on the first step without it.
/// </summary>
public sealed class PhysicsService : WorldService
{
    // One broad-phase grid per layer in use, so a collider never even looks at the layers it ignores.
    private readonly UniformGrid?[] grids = new UniformGrid?[32];
    // Bit n: layer n has a grid.
    private uint layersInUse;
    private readonly float cellSize;
    private readonly Stack<int> freeSlots = new();
    // Pair of slots → the step that last saw them overlap.
    private readonly Dictionary<long, int> contacts = new();
    private readonly List<int> bodySlots = new();
    private readonly List<int> candidates = new();
    private readonly List<TriggerEvent> events = new();
    private readonly List<TriggerEvent> leaves = new();
    private readonly List<long> ended = new();
    private readonly List<long> forgotten = new();
    // Slots whose collider moved or changed since its world shape was built; each once.
    private readonly List<int> changed = new();
    private Entry[] entries = new Entry[64];
    // What the pair search reads of each slot, packed tight and taken at the start of the step.
    private Pairing[] pairing = new Pairing[64];
    private int slotCount;
    private int step;
    // Per layer, the layers whose overlaps with it are not reported.
    private readonly uint[] ignoredLayers = new uint[32];

    /// <param name="cellSize">Edge of a broad-phase ground cell in metres; about the size of a typical collider.</param>
    public PhysicsService(float cellSize = 2f) => this.cellSize = cellSize;

    /// <summary>
    /// Overlaps between colliders on these two layers are never reported (a crowd whose members have
    /// nothing to say to each other). Both orders; a layer may ignore itself.
    /// </summary>
    public void IgnoreTriggersBetween(int layerA, int layerB)
    {
        ignoredLayers[LayerIndex(layerA)] |= 1u << LayerIndex(layerB);
        ignoredLayers[LayerIndex(layerB)] |= 1u << LayerIndex(layerA);
    }

    private static int LayerIndex(int layer) =>
        (uint)layer < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount { get; private set; }

    protected internal override void OnAdded()
    {
        // Colliders enabled before the service existed join now.
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var behaviours = objects[i].Behaviours;
            for (int j = 0; j < behaviours.Count; j++)
                if (behaviours[j] is Collider { Live: true } collider) Register(collider);
        }
    }

    // Registration ------------------------------------------------------------------------------

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0) return;
        int slot = freeSlots.Count > 0 ? freeSlots.Pop() : slotCount++;
        if (slot >= entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
            Array.Resize(ref pairing, entries.Length);
        }
        ref var e = ref entries[slot];
        e.Collider = collider;
        e.Built = false;
        e.Cells = CellRange.None;
        e.Layer = collider.Layer;
        e.Generation++;
        e.Body = null;
        e.BodyChecked = -1;
        collider.Slot = slot;
        collider.Physics = this;
        collider.Transform.Watch(collider);
        ColliderCount++;
        Refresh(slot);
    }

    /// <summary>Takes the collider out at once. Its overlaps end without a leave; meeting again is an enter.</summary>
    internal void Unregister(Collider collider)
    {
        int slot = collider.Slot;
        if (slot < 0 || entries[slot].Collider != collider) return;
        ref var e = ref entries[slot];
        GridOf(e.Layer).Remove(slot, e.Cells);
        e.Collider = null;
        e.Body = null;
        e.Cells = CellRange.None;
        e.Generation++;
        collider.Slot = -1;
        collider.Physics = null;
        collider.Transform.Unwatch(collider);
        freeSlots.Push(slot);
        ColliderCount--;

        forgotten.Clear();
        foreach (var key in contacts.Keys)
            if (Low(key) == slot || High(key) == slot) forgotten.Add(key);
        for (int i = 0; i < forgotten.Count; i++) contacts.Remove(forgotten[i]);
    }

    internal void Changed(int slot)
    {
        ref var e = ref entries[slot];
        if (e.Queued) return;
        e.Queued = true;
        changed.Add(slot);
    }

    /// <summary>Queries see every collider where it stands now, not where the last fixed step left it.</summary>
    private void RefreshChanged()
    {
        for (int i = 0; i < changed.Count; i++)
        {
            int slot = changed[i];
            // A slot freed since keeps its place in the list; one taken again was built when it was taken.
            entries[slot].Queued = false;
            if (entries[slot].Collider is not null) Refresh(slot);
        }
        changed.Clear();
    }

    /// <summary>Rebuilds the world shape when the object moved or the collider's numbers changed.</summary>
    private void Refresh(int slot)
    {
        ref var e = ref entries[slot];
        var collider = e.Collider!;
        int version = collider.Transform.Version;
        var dimensions = collider.Dimensions;
        if (collider.Layer != e.Layer)
        {
            GridOf(e.Layer).Remove(slot, e.Cells);
            e.Cells = CellRange.None;
            e.Layer = collider.Layer;
            e.Built = false;
        }
        if (e.Built && version == e.Version && collider.Center == e.Center && dimensions == e.Dimensions) return;
        e.Built = true;
        e.Version = version;
        e.Center = collider.Center;
        e.Dimensions = dimensions;
        e.Shape = collider.ToWorld();
        var grid = GridOf(e.Layer);
        var cells = grid.RangeOf(e.Shape.Min, e.Shape.Max);
        if (cells == e.Cells) return;
        grid.Remove(slot, e.Cells);
        grid.Insert(slot, cells);
        e.Cells = cells;
    }

    private UniformGrid GridOf(int layer)
    {
        if (grids[layer] is { } grid) return grid;
        layersInUse |= 1u << layer;
        return grids[layer] = new UniformGrid(cellSize);
    }

    /// <summary>The slots filed near the bounds on every layer that <paramref name="ignoring"/> leaves in; each once.</summary>
    private void Gather(Vector3 min, Vector3 max, List<int> into, uint ignoring = 0)
    {
        // Lowest layer first, as the grids stand.
        for (uint layers = layersInUse & ~ignoring; layers != 0; layers &= layers - 1)
            grids[BitOperations.TrailingZeroCount(layers)]!.Query(min, max, into);
    }

    // The fixed step ---------------------------------------------------------------------------

    protected internal override void AfterFixedStep()
    {
        step++;
        RefreshChanged();
        bodySlots.Clear();
        for (int slot = 0; slot < slotCount; slot++)
        {
            var collider = entries[slot].Collider;
            if (collider is null) continue;
            ref var e = ref entries[slot];
            bool onBody = OnBody(ref e, collider.GameObject);
            pairing[slot] = new Pairing(e.Shape.Min, e.Shape.Max, collider.IsTrigger, onBody);
            if (onBody) bodySlots.Add(slot);
        }

        events.Clear();
        leaves.Clear();
        FindOverlaps();
        FindEnded();
        // Leaves first: a character stepping from one volume straight into the next hears it in that order.
        for (int i = 0; i < leaves.Count; i++) Deliver(leaves[i]);
        for (int i = 0; i < events.Count; i++) Deliver(events[i]);
    }

    private void FindOverlaps()
    {
        // Every reported pair has a body on at least one side, so looking around the bodies finds them all.
        for (int b = 0; b < bodySlots.Count; b++)
        {
            int x = bodySlots[b];
            candidates.Clear();
            Gather(entries[x].Shape.Min, entries[x].Shape.Max, candidates, ignoredLayers[entries[x].Layer]);
            ref readonly var px = ref pairing[x];
            for (int i = 0; i < candidates.Count; i++)
            {
                int y = candidates[i];
                ref readonly var py = ref pairing[y];
                // Two bodies meet from both sides; the lower slot reports. The tests are joined without
                // short cuts: in a crowd their outcomes are a coin toss, and one branch costs less than five.
                bool reports = (y != x) & !(py.OnBody & (y < x)) & (py.Trigger | (px.Trigger & py.OnBody));
                if (!(reports & px.Meets(py))) continue;
                ref readonly var ex = ref entries[x];
                ref readonly var ey = ref entries[y];
                if (SameFamily(ex.Collider!.Transform, ey.Collider!.Transform)) continue;
                if (!Geometry.Overlaps(ex.Shape, ey.Shape)) continue;

                long key = Key(x, y);
                ref int seen = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out bool met);
                seen = step;
                events.Add(EventOf(met ? TriggerKind.Stay : TriggerKind.Enter, key));
            }
        }
    }

    private void FindEnded()
    {
        ended.Clear();
        foreach (var (key, seen) in contacts)
            if (seen != step) ended.Add(key);
        for (int i = 0; i < ended.Count; i++)
        {
            contacts.Remove(ended[i]);
            leaves.Add(EventOf(TriggerKind.Leave, ended[i]));
        }
    }

    private TriggerEvent EventOf(TriggerKind kind, long key)
    {
        int a = Low(key), b = High(key);
        return new TriggerEvent(kind, a, entries[a].Generation, b, entries[b].Generation);
    }

    private void Deliver(in TriggerEvent e)
    {
        if (!IsCurrent(e)) return;
        var a = entries[e.A].Collider!;
        var b = entries[e.B].Collider!;
        Tell(a.GameObject, b, e);
        Tell(b.GameObject, a, e);
    }

    /// <summary>Every behaviour of the object hears it, enabled or not, until a handler takes either collider out.</summary>
    private void Tell(GameObject target, Collider other, in TriggerEvent e)
    {
        var behaviours = target.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            // The handlers a type leaves alone do nothing: calling them would only cost.
            if ((behaviour.Steps & StepKinds.Triggers) == 0 || behaviour.IsDestroyed) continue;
            if (!IsCurrent(e)) return;
            try
            {
                switch (e.Kind)
                {
                    case TriggerKind.Enter: behaviour.OnTriggerEnter(other); break;
                    case TriggerKind.Stay: behaviour.OnTriggerStay(other); break;
                    default: behaviour.OnTriggerLeave(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"trigger step of {behaviour}");
            }
        }
    }

    private bool IsCurrent(in TriggerEvent e) =>
        entries[e.A].Collider is not null && entries[e.A].Generation == e.GenerationA &&
        entries[e.B].Collider is not null && entries[e.B].Generation == e.GenerationB;

    /// <summary>Whether a live body shares the collider's object; looked for again only when the object's behaviours change.</summary>
    private static bool OnBody(ref Entry e, GameObject obj)
    {
        if (e.BodyChecked == obj.BehaviourChanges && e.Body is not { IsDestroyed: true }) return e.Body is not null;
        e.Body = null;
        e.BodyChecked = obj.BehaviourChanges;
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is IBody && !behaviours[i].IsDestroyed)
            {
                e.Body = behaviours[i];
                break;
            }
        return e.Body is not null;
    }

    /// <summary>An object and its ancestors and descendants neither trigger nor block each other.</summary>
    private static bool SameFamily(Transform a, Transform b) => IsAncestorOrSelf(a, b) || IsAncestorOrSelf(b, a);

    private static bool IsAncestorOrSelf(Transform ancestor, Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static long Key(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    private static int Low(long key) => (int)(key >> 32);
    private static int High(long key) => (int)key;

    // Queries ----------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that overlap the sphere, and returns how many.</summary>
    public int CollidersInSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        var probe = WorldShape.Capsule(center, center, MathF.Max(radius, 0f));
        RefreshChanged();
        candidates.Clear();
        Gather(probe.Min, probe.Max, candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            int slot = candidates[i];
            var collider = entries[slot].Collider!;
            if (!includeTriggers && collider.IsTrigger) continue;
            ref readonly var shape = ref entries[slot].Shape;
            if (shape.BoundsOverlap(probe.Min, probe.Max) && Geometry.Overlaps(probe, shape)) results.Add(collider);
        }
        return results.Count;
    }

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/>. Colliders the ray starts
    /// inside are not hit.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance >= 0f)) return false;
        var dir = direction / length;
        float best = maxDistance;
        int bestSlot = -1;
        var bestNormal = Vector3.Zero;
        RefreshChanged();
        // Rays are rare and the colliders few: every one is tried behind a cheap bounds test.
        for (int slot = 0; slot < slotCount; slot++)
        {
            var collider = entries[slot].Collider;
            if (collider is null || (!includeTriggers && collider.IsTrigger)) continue;
            ref readonly var shape = ref entries[slot].Shape;
            if (!Geometry.RayMeetsBounds(origin, dir, best, shape.Min, shape.Max)) continue;
            if (!Geometry.Ray(shape, origin, dir, out float distance, out var normal) || distance > best) continue;
            best = distance;
            bestSlot = slot;
            bestNormal = normal;
        }
        if (bestSlot < 0) return false;
        hit = new RayHit(entries[bestSlot].Collider!, origin + dir * best, bestNormal, best);
        return true;
    }

    // For the character mover ------------------------------------------------------------------

    /// <summary>Slots of the solid colliders that meet the bounds, outside <paramref name="self"/>'s family.</summary>
    internal void GatherSolids(Vector3 min, Vector3 max, Transform self, List<int> into)
    {
        RefreshChanged();
        into.Clear();
        Gather(min, max, into);
        int kept = 0;
        for (int i = 0; i < into.Count; i++)
        {
            int slot = into[i];
            var collider = entries[slot].Collider!;
            if (collider.IsTrigger || SameFamily(self, collider.Transform)) continue;
            if (!entries[slot].Shape.BoundsOverlap(min, max)) continue;
            into[kept++] = slot;
        }
        into.RemoveRange(kept, into.Count - kept);
    }

    internal ref readonly WorldShape ShapeAt(int slot) => ref entries[slot].Shape;

    private struct Entry
    {
        public Collider? Collider;
        public WorldShape Shape;
        public bool Built;
        public int Version;
        public Vector3 Center;
        public Vector3 Dimensions;
        public CellRange Cells;
        public int Layer;
        public int Generation;
        public Behaviour? Body;
        public int BodyChecked;
        public bool Queued;
    }

    private readonly record struct Pairing(Vector3 Min, Vector3 Max, bool Trigger, bool OnBody)
    {
        public bool Meets(in Pairing o) =>
            (Min.X <= o.Max.X) & (Max.X >= o.Min.X) & (Min.Y <= o.Max.Y) & (Max.Y >= o.Min.Y) & (Min.Z <= o.Max.Z) & (Max.Z >= o.Min.Z);
    }

    private enum TriggerKind : byte
    {
        Enter,
        Stay,
        Leave,
    }

    /// <summary>An event waiting to be sent; the generations tell whether both colliders are still the ones that met.</summary>
    private readonly record struct TriggerEvent(TriggerKind Kind, int A, int GenerationA, int B, int GenerationB);
}
