namespace Croptown.Engine;

/// <summary>
/// Runs the creation, enabled, disabled, first-frame, per-frame, fixed and destroyed steps at their
/// places, and keeps the lists of behaviours that take part in each repeating step.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly StepList frames = new(0);
    private readonly StepList lateFrames = new(1);
    private readonly StepList fixedSteps = new(2);
    private readonly List<Behaviour> firstFramePending = new();
    private readonly List<Behaviour> deferred = new();
    private int deferDepth;

    public Lifecycle(World world) => this.world = world;

    /// <summary>
    /// While the returned scope is open, activations wait; closing it runs the creation and enabled
    /// steps of everything built meanwhile, so a hierarchy is complete before its first step runs.
    /// </summary>
    public DeferScope Defer()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    internal readonly struct DeferScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndDefer();
    }

    private void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Creation steps may build more objects; those join the end of the list.
        for (int i = 0; i < deferred.Count; i++) Activate(deferred[i]);
        deferred.Clear();
    }

    public void Activate(Behaviour b)
    {
        if (deferDepth > 0) { deferred.Add(b); return; }
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (!b.Created)
        {
            b.Created = true;
            Guard(b, "creation", static x => x.OnCreate());
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        if (b.Live || b.IsDestroyed) return;
        b.Live = true;
        if ((b.Steps & StepKinds.Frame) != 0) frames.Add(b);
        if ((b.Steps & StepKinds.LateFrame) != 0) lateFrames.Add(b);
        if ((b.Steps & StepKinds.FixedStep) != 0) fixedSteps.Add(b);
        if (!b.Started && !b.AwaitingFirstFrame)
        {
            b.AwaitingFirstFrame = true;
            firstFramePending.Add(b);
        }
        Guard(b, "enabled", static x => x.OnEnabled());
    }

    public void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        frames.Remove(b);
        lateFrames.Remove(b);
        fixedSteps.Remove(b);
        Guard(b, "disabled", static x => x.OnDisabled());
    }

    public void ActivateTree(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var own = obj.Behaviours;
        for (int i = 0; i < own.Count; i++) Activate(own[i]);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) ActivateTree(child);
        }
    }

    /// <summary>The object just became inactive: its behaviours are disabled and their routines end.</summary>
    public void DeactivateTree(GameObject obj)
    {
        var own = obj.Behaviours;
        for (int i = 0; i < own.Count; i++)
        {
            var b = own[i];
            if (b.Live) Disable(b);
            world.Routines.StopAll(b);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
    }

    public void DestroyTree(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first, so a parent's destroyed step still sees a consistent object.
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).GameObject);
        var own = obj.Behaviours;
        for (int i = own.Count - 1; i >= 0; i--) EndBehaviour(own[i]);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParent();
        world.Registry.MarkDestroyed(obj);
    }

    public void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        EndBehaviour(b);
        b.GameObject.RemoveBehaviour(b);
    }

    private void EndBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.Live) Disable(b);
        world.Routines.StopAll(b);
        world.Calls.CancelAll(b);
        if (b.Created) Guard(b, "destroyed", static x => x.OnDestroyed());
        b.IsDestroyed = true;
    }

    public void RunFixedSteps() => fixedSteps.Run(static b => b.OnFixedStep(), "fixed");

    public void RunFirstFrames()
    {
        for (int i = 0; i < firstFramePending.Count; i++)
        {
            var b = firstFramePending[i];
            b.AwaitingFirstFrame = false;
            if (b.Started || !b.Live) continue;
            b.Started = true;
            Guard(b, "first-frame", static x => x.OnFirstFrame());
        }
        firstFramePending.Clear();
    }

    public void RunFrames() => frames.Run(static b => b.OnFrame(), "per-frame");

    public void RunLateFrames() => lateFrames.Run(static b => b.OnLateFrame(), "late per-frame");

    public void ForEachLive(Action<Behaviour> step)
    {
        var snapshot = new List<Behaviour>();
        foreach (var o in world.Registry.Objects)
            foreach (var b in o.Behaviours)
                if (b.Live) snapshot.Add(b);
        foreach (var b in snapshot)
            if (b.Live) Guard(b, "application", step);
    }

    public void Compact()
    {
        frames.Compact();
        lateFrames.Compact();
        fixedSteps.Compact();
    }

    /// <summary>A step that throws is logged and skipped, as the rest of the frame must go on.</summary>
    internal static void Guard(Behaviour b, string step, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception e) { Log.Exception(e, $"{step} step of {b}"); }
    }

    /// <summary>
    /// Behaviours of one repeating step. Removal leaves a hole that the end of the frame closes, so
    /// the list can change while it runs.
    /// </summary>
    private sealed class StepList(int slot)
    {
        private Behaviour?[] items = new Behaviour?[64];
        private int count;
        private int holes;

        public void Add(Behaviour b)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            b.Slots[slot] = count;
            items[count++] = b;
        }

        public void Remove(Behaviour b)
        {
            int i = b.Slots[slot];
            if (i < 0 || i >= count || items[i] != b) return;
            items[i] = null;
            b.Slots[slot] = -1;
            holes++;
        }

        public void Run(Action<Behaviour> step, string name)
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                // A behaviour that has not had its first-frame step yet waits for the next frame.
                if (b is null || !b.Started) continue;
                try { step(b); }
                catch (Exception e) { Log.Exception(e, $"{name} step of {b}"); }
            }
        }

        /// <summary>Closes the holes once they are a quarter of the list; until then the steps skip them.</summary>
        public void Compact()
        {
            if (holes == 0 || holes * 4 < count) return;
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var b = items[r];
                if (b is null) continue;
                b.Slots[slot] = w;
                items[w++] = b;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
