using System.Collections;

namespace Croptown.Engine;

/// <summary>
/// A piece of logic on a scene object. Override the steps it needs; the world calls each at its place in the frame.
/// </summary>
public abstract class Behaviour
{
    private bool enabled = true;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The behaviour is not on an object yet.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    /// <summary>The world's clock: frame time, time scale, time since start.</summary>
    public Clock Time => World.Time;
    public InputState Input => World.Input;
    public GameRandom Random => World.Random;

    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool Live { get; set; }
    internal bool AwaitingFirstFrame { get; set; }
    internal int RunningRoutines;
    internal StepKinds Steps { get; private set; }
    internal StepSlots Slots = StepSlots.None;

    /// <summary>Disabled behaviours get no per-frame or fixed steps; their routines and delayed calls go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is not null && Created && gameObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value) World.Lifecycle.Enable(this);
                else World.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject is not null && gameObject.ActiveInHierarchy && !IsDestroyed;

    internal bool IsAttached => gameObject is not null;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        Steps = StepKindsOf.Get(GetType());
        OnAttached();
    }

    /// <summary>Engine behaviours that depend on a sibling (display elements on their rectangle) bind here.</summary>
    internal virtual void OnAttached() { }

    /// <summary>The object moved under another parent; <paramref name="keptWorldPose"/> says how it moved.</summary>
    internal virtual void OnParentChanged(bool keptWorldPose) { }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnDestroyed() { }

    // Routines -------------------------------------------------------------------------------

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is { } started) World.Routines.Stop(started);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    // Delayed calls --------------------------------------------------------------------------

    /// <summary>Calls an operation of this behaviour once after <paramref name="delay"/> scaled seconds.</summary>
    public void CallLater(Action operation, float delay) => World.Calls.Schedule(this, operation, delay, -1f);

    /// <summary>Calls an operation after <paramref name="delay"/> and then every <paramref name="interval"/> scaled seconds.</summary>
    public void CallRepeating(Action operation, float delay, float interval) => World.Calls.Schedule(this, operation, delay, interval);

    /// <summary>Whether a call of the operation with this name is scheduled.</summary>
    public bool IsCalling(Action operation) => World.Calls.IsScheduled(this, operation.Method.Name);

    public void CancelCalls(Action operation) => World.Calls.Cancel(this, operation.Method.Name);

    public void CancelAllCalls() => World.Calls.CancelAll(this);

    // Scene helpers that read well at call sites ----------------------------------------------

    public T? GetBehaviour<T>() where T : class => GameObject.GetBehaviour<T>();
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetBehaviourInChildren<T>(includeInactive);
    public T? GetBehaviourInParent<T>() where T : class => GameObject.GetBehaviourInParent<T>();

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "nothing"}";
}

/// <summary>A behaviour's places in the world's three step lists (frame, late frame, fixed step), -1 where it has none; inline, not an array of its own.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct StepSlots
{
    private int first;

    public static StepSlots None
    {
        get
        {
            var slots = new StepSlots();
            slots[0] = slots[1] = slots[2] = -1;
            return slots;
        }
    }
}
