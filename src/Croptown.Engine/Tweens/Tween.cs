namespace Croptown.Engine;

/// <summary>What a looping tween does at the end of each play.</summary>
public enum LoopStyle
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays back to the start value, then forward again, and so on.</summary>
    Yoyo,
}

/// <summary>
/// Something the tween engine plays: one <see cref="Transition"/> or a <see cref="Timeline"/> of them.
/// It waits out its delay, takes its start values, plays once or in loops, and ends either completed
/// (its completion actions run) or killed (they do not).
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for time sums, so 30 frames of 1/60 s end a half-second tween on the 30th frame.</summary>
    private protected const double Epsilon = 1e-6;

    private enum Phase { Waiting, Playing, Completed, Killed }

    private Phase phase = Phase.Waiting;
    private bool captured;
    private double waited;
    private double elapsed;
    private int plays;

    internal float Delay;
    /// <summary>Plays in all; negative plays forever.</summary>
    internal int Loops = 1;
    internal LoopStyle Style;
    internal bool RealTime;
    internal Action? Completion;
    internal Timeline? Parent;
    /// <summary>Frame in which the tween was made; that frame's time does not count for it.</summary>
    internal long BornFrame;
    /// <summary>Place in the order tweens were made.</summary>
    internal long Made;

    private protected Tween(object? target, float seconds) => Begin(target, seconds);

    /// <summary>Sets the tween up anew, as made; for a tween the engine plays again once its last play is over.</summary>
    private protected void Begin(object? target, float seconds)
    {
        Target = target is GameObject obj ? obj.Transform : target;
        Duration = ValidSeconds(seconds, "A tween's duration");
        phase = Phase.Waiting;
        captured = false;
        waited = elapsed = 0;
        plays = 0;
        Delay = 0f;
        Loops = 1;
        Style = LoopStyle.Restart;
        RealTime = false;
        Completion = null;
        Parent = null;
    }

    /// <summary>What the tween changes: the transform, or the owner object given to a value tween.</summary>
    public object? Target { get; private set; }

    /// <summary>Made for a move that hands out no handle, so the engine may use it again once it has ended.</summary>
    internal bool Reusable;

    /// <summary>Seconds of one play, without the delay and the loops.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Waiting out its delay or playing.</summary>
    public bool IsAlive => phase is Phase.Waiting or Phase.Playing;

    public bool IsCompleted => phase == Phase.Completed;

    /// <summary>
    /// Jumps to the end and runs the completion actions. A looping tween ends as its last play would;
    /// one that loops forever ends at its end value. Inside a timeline this completes the whole timeline.
    /// </summary>
    public void Complete()
    {
        var root = Root;
        if (!root.IsAlive) return;
        try
        {
            if (root.phase == Phase.Waiting) root.Start();
            root.ShowFinal();
        }
        catch (Exception e)
        {
            root.Fail(e);
            return;
        }
        if (root.IsAlive) root.Finish();
    }

    /// <summary>Stops where it is; no completion action runs. Inside a timeline this kills the whole timeline.</summary>
    public void Kill()
    {
        var root = Root;
        if (root.IsAlive) root.phase = Phase.Killed;
    }

    internal Tween Root => Parent is null ? this : Parent.Root;

    /// <summary>Time has run for it: it can no longer join a timeline.</summary>
    internal bool HasStarted => phase != Phase.Waiting || waited > 0;

    /// <summary>Its target object was destroyed, so it must end without touching it.</summary>
    internal bool TargetGone => Target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Behaviour b => b.IsDestroyed,
        _ => false,
    };

    /// <summary>Moves the tween on by <paramref name="seconds"/> of its own time.</summary>
    internal void Advance(double seconds)
    {
        if (!IsAlive) return;
        try { Step(seconds); }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>Ends quietly; for a target that is gone.</summary>
    internal void Drop() => phase = Phase.Killed;

    /// <summary>Back to the state before its delay, keeping the start values it took, for a timeline's next play.</summary>
    internal void Rewind()
    {
        if (phase == Phase.Killed) return;
        phase = Phase.Waiting;
        waited = 0;
        elapsed = 0;
        plays = 0;
    }

    internal void SetDelay(float seconds) => Delay = ValidSeconds(seconds, "A tween's delay");

    internal void SetLoops(int count, LoopStyle style)
    {
        if (count < 1)
        {
            Log.Warning($"A tween cannot play {count} times; it plays once.");
            count = 1;
        }
        Loops = count;
        Style = style;
    }

    private void Step(double seconds)
    {
        if (phase == Phase.Waiting)
        {
            waited += seconds;
            if (waited + Epsilon < Delay) return;
            seconds = Math.Max(0, waited - Delay);
            Start();
        }
        elapsed += seconds;
        while (true)
        {
            double length = Duration;
            if (elapsed + Epsilon < length)
            {
                Show(plays, (float)(elapsed / length));
                return;
            }
            ShowEnd(plays);
            if (!IsAlive) return;
            plays++;
            if (Loops >= 0 && plays >= Loops)
            {
                Finish();
                return;
            }
            elapsed = Math.Max(0, elapsed - length);
            Replay();
            // A play of no length still takes a frame, so an endless one cannot hang the frame.
            if (length <= Epsilon) return;
        }
    }

    private void Start()
    {
        phase = Phase.Playing;
        if (captured) return;
        captured = true;
        Capture();
    }

    private void Finish()
    {
        phase = Phase.Completed;
        Run(Completion, "completion");
    }

    private void Fail(Exception e)
    {
        Log.Exception(e, $"tween of {Target ?? "no target"}");
        phase = Phase.Killed;
    }

    private protected void Run(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"{what} of a tween of {Target ?? "no target"}"); }
    }

    private protected static float ValidSeconds(float seconds, string what)
    {
        if (seconds >= 0f && float.IsFinite(seconds)) return seconds;
        Log.Warning($"{what} of {seconds} s is not a time; 0 s is used.");
        return 0f;
    }

    /// <summary>Takes the start values, once, when the delay is over.</summary>
    private protected abstract void Capture();

    /// <summary>Shows play number <paramref name="play"/> at <paramref name="fraction"/> of its length.</summary>
    private protected abstract void Show(int play, float fraction);

    /// <summary>Shows the end of play number <paramref name="play"/>.</summary>
    private protected abstract void ShowEnd(int play);

    /// <summary>Shows where the whole tween ends, for <see cref="Complete"/>.</summary>
    private protected abstract void ShowFinal();

    /// <summary>Starts the next play.</summary>
    private protected virtual void Replay() { }
}

/// <summary>Settings shared by transitions and timelines; each returns the tween so calls chain.</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> before the tween takes its start values and plays.</summary>
    public static T After<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Plays in unscaled time, so it moves while the time scale is 0.</summary>
    public static T InRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.RealTime = realTime;
        return tween;
    }

    /// <summary>Adds an action to run when the tween completes (not when it is killed).</summary>
    public static T WhenDone<T>(this T tween, Action action) where T : Tween
    {
        tween.Completion += action;
        return tween;
    }
}
