using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Plays every tween of a world once a frame, after routines and delayed calls: scaled tweens in the
/// scaled frame time, real-time ones in the unscaled frame time. A tween starts on the frame after the
/// one it was made in and plays in the order it was made, so a later tween on the same value wins.
/// Control by target takes the transform, its game object, or the owner given to a value tween.
/// </summary>
public sealed class TweenEngine : WorldService
{
    private readonly List<Tween> tweens = new();

    /// <summary>Tweens that are waiting or playing, a timeline counted once.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (IsRoot(t)) n++;
            return n;
        }
    }

    /// <summary>Tweens a float that <paramref name="owner"/> holds, through its getter and setter.</summary>
    public Transition Value(object owner, Func<float> get, Action<float> set, float to, float seconds) =>
        Add(new ValueTransition<float>(owner, get, set, to, seconds, Mix.Lerp));

    public Transition Value(object owner, Func<Vector2> get, Action<Vector2> set, Vector2 to, float seconds) =>
        Add(new ValueTransition<Vector2>(owner, get, set, to, seconds, Mix.Lerp));

    public Transition Value(object owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float seconds) =>
        Add(new ValueTransition<Vector3>(owner, get, set, to, seconds, Mix.Lerp));

    public Transition Value(object owner, Func<Colour> get, Action<Colour> set, Colour to, float seconds) =>
        Add(new ValueTransition<Colour>(owner, get, set, to, seconds, Mix.Lerp));

    /// <summary>An empty timeline; <paramref name="target"/> lets it be found by target besides the targets of its tweens.</summary>
    public Timeline Timeline(object? target = null) => Add(new Timeline(target));

    /// <summary>Whether a tween, or a timeline holding one, is waiting or playing on the target.</summary>
    public bool IsTweening(object target)
    {
        target = Key(target);
        foreach (var t in tweens)
            if (IsRoot(t) && t.Touches(target)) return true;
        return false;
    }

    /// <summary>Jumps the target's tweens (and timelines holding them) to their ends and runs their completions.</summary>
    /// <returns>How many were completed.</returns>
    public int Complete(object target)
    {
        target = Key(target);
        int done = 0;
        // Completions may make new tweens on the same target; those are left playing.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!IsRoot(t) || !t.Touches(target)) continue;
            t.Complete();
            done++;
        }
        return done;
    }

    /// <summary>Stops the target's tweens (and timelines holding them) where they are, without completions.</summary>
    /// <returns>How many were killed.</returns>
    public int Kill(object target)
    {
        target = Key(target);
        int done = 0;
        foreach (var t in tweens)
        {
            if (!IsRoot(t) || !t.Touches(target)) continue;
            t.Kill();
            done++;
        }
        return done;
    }

    /// <summary>Stops every tween of the world; no completion runs.</summary>
    public int KillAll()
    {
        int done = 0;
        foreach (var t in tweens)
        {
            if (!IsRoot(t)) continue;
            t.Kill();
            done++;
        }
        return done;
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.BornFrame = World.Time.FrameCount;
        tweens.Add(tween);
        return tween;
    }

    protected internal override void Animate()
    {
        var clock = World.Time;
        double scaled = clock.Delta;
        double real = clock.UnscaledDelta;
        long frame = clock.FrameCount;
        // Tweens made while this runs (by completions) are born this frame and wait for the next.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!IsRoot(t) || t.BornFrame == frame) continue;
            if (t.TargetGone) t.Drop();
            else t.Advance(t.RealTime ? real : scaled);
        }
        Compact();
    }

    /// <summary>Drops ended tweens and those taken into timelines, keeping the order of the rest.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!IsRoot(t)) continue;
            tweens[kept++] = t;
        }
        if (kept < tweens.Count) tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private static bool IsRoot(Tween t) => t.Parent is null && t.IsAlive;

    private static object Key(object target) => target is GameObject obj ? obj.Transform : target;
}
