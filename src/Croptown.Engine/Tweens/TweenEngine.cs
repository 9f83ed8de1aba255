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
    // Every tween that is or sits in a live one, by its own target, in the order made: the queries by
    // target look at these few instead of every tween. Emptied lists are kept for reuse.
    private readonly Dictionary<object, List<Tween>> byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Tween>> spareLists = new();
    private readonly List<Tween> roots = new();
    private readonly List<Tween> ended = new();
    // Path and vector moves that handed out no handle and have ended, to be played again by the next such move.
    private readonly Stack<PathTransition> sparePaths = new();
    private readonly Stack<VectorTransition> spareVectors = new();
    private long made;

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
        if (!byTarget.TryGetValue(Key(target), out var list)) return false;
        foreach (var t in list)
            if (t.Root.IsAlive) return true;
        return false;
    }

    /// <summary>Jumps the target's tweens (and timelines holding them) to their ends and runs their completions.</summary>
    /// <returns>How many were completed.</returns>
    public int Complete(object target)
    {
        // Completions may make new tweens on the same target; those are left playing.
        CollectRoots(Key(target));
        int done = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsAlive) continue;
            roots[i].Complete();
            done++;
        }
        roots.Clear();
        return done;
    }

    /// <summary>Stops the target's tweens (and timelines holding them) where they are, without completions.</summary>
    /// <returns>How many were killed.</returns>
    public int Kill(object target)
    {
        CollectRoots(Key(target));
        foreach (var t in roots) t.Kill();
        int done = roots.Count;
        roots.Clear();
        return done;
    }

    /// <summary>The live tweens touching the target that stand on their own, once each, in the order made.</summary>
    private void CollectRoots(object target)
    {
        roots.Clear();
        if (!byTarget.TryGetValue(target, out var list)) return;
        foreach (var t in list)
        {
            var root = t.Root;
            if (root.IsAlive && !roots.Contains(root)) roots.Add(root);
        }
        if (roots.Count > 1) roots.Sort(static (a, b) => a.Made.CompareTo(b.Made));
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

    /// <summary>Ended path moves waiting to be played again.</summary>
    internal int SparePaths => sparePaths.Count;

    /// <summary>A path move that hands out no handle, played by an ended one when there is one.</summary>
    internal void PlayPath(Transform transform, ReadOnlySpan<Vector3> points, PathAxes axes, int resolution, float seconds, Ease ease, Action? done)
    {
        if (sparePaths.TryPop(out var path)) path.Restart(transform, points, axes, resolution, seconds, ease);
        else path = (PathTransition)new PathTransition(transform, points, axes, resolution, seconds).Eased(ease);
        path.Reusable = true;
        path.Completion = done;
        Add(path);
    }

    /// <summary>Ended vector moves waiting to be played again.</summary>
    internal int SpareVectors => spareVectors.Count;

    /// <summary>A move of a whole transform vector that hands out no handle, played by an ended one when there is one.</summary>
    internal void PlayVector(Transform transform, TransformChannel channel, Vector3 end, float seconds, Ease ease, Action? done)
    {
        if (spareVectors.TryPop(out var move)) move.Restart(transform, channel, end, seconds, ease);
        else move = (VectorTransition)new VectorTransition(transform, channel, -1, end, seconds).Eased(ease);
        move.Reusable = true;
        move.Completion = done;
        Add(move);
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.BornFrame = World.Time.FrameCount;
        tween.Made = ++made;
        tweens.Add(tween);
        if (tween.Target is { } target)
        {
            if (!byTarget.TryGetValue(target, out var list))
            {
                list = spareLists.Count > 0 ? spareLists.Pop() : new List<Tween>(4);
                byTarget[target] = list;
            }
            list.Add(tween);
        }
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
            if (!IsRoot(t))
            {
                // One taken into a timeline stays known by its target until the timeline ends.
                if (t.Parent is null)
                {
                    Forget(t);
                    if (t is PathTransition { Reusable: true } path) sparePaths.Push(path);
                    else if (t is VectorTransition { Reusable: true } move) spareVectors.Push(move);
                }
                continue;
            }
            tweens[kept++] = t;
        }
        if (kept < tweens.Count) tweens.RemoveRange(kept, tweens.Count - kept);
    }

    /// <summary>Takes an ended tween, and every tween inside it, out of the lookup by target.</summary>
    private void Forget(Tween tween)
    {
        ended.Clear();
        ended.Add(tween);
        for (int i = 0; i < ended.Count; i++)
        {
            var t = ended[i];
            if (t is Timeline timeline) timeline.AddChildrenTo(ended);
            if (t.Target is not { } target || !byTarget.TryGetValue(target, out var list)) continue;
            list.Remove(t);
            if (list.Count > 0) continue;
            byTarget.Remove(target);
            spareLists.Push(list);
        }
        ended.Clear();
    }

    private static bool IsRoot(Tween t) => t.Parent is null && t.IsAlive;

    private static object Key(object target) => target is GameObject obj ? obj.Transform : target;
}
