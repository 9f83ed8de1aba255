namespace Croptown.Engine;

/// <summary>
/// Tweens and actions placed on one time line and played as a unit. Build it before its first frame:
/// once it has started it takes nothing more. Its tweens play in its time (scaled or real as the
/// timeline is set); their own delays and loop counts take room on the line.
/// </summary>
public sealed class Timeline : Tween
{
    private sealed class Entry
    {
        public double Start;
        public Tween? Child;
        public Action? Call;
        /// <summary>Time already handed to the child (or whether the action ran) in this play.</summary>
        public double Given;
        public bool Reached;
    }

    // Sorted by start, in the order added among equal starts: earlier parts settle before later ones take their start values.
    private readonly List<Entry> entries = new();
    private double lastStart;

    internal Timeline(object? target) : base(target, 0f) { }

    /// <summary>Places the tween at the end of everything so far.</summary>
    public Timeline Then(Tween tween) => Place(Duration, tween);

    /// <summary>Places the tween to start together with the one placed last.</summary>
    public Timeline With(Tween tween) => Place(lastStart, tween);

    /// <summary>Places the tween to start <paramref name="seconds"/> into the timeline.</summary>
    public Timeline At(float seconds, Tween tween) => Place(ValidSeconds(seconds, "A timeline position"), tween);

    /// <summary>Leaves <paramref name="seconds"/> empty at the end.</summary>
    public Timeline Wait(float seconds)
    {
        if (Accepting()) Duration += ValidSeconds(seconds, "A timeline interval");
        return this;
    }

    /// <summary>Runs the action when the timeline reaches its current end.</summary>
    public Timeline Call(Action action)
    {
        if (Accepting()) Insert(new Entry { Start = Duration, Call = action });
        return this;
    }

    public Timeline Loop(int count)
    {
        SetLoops(count, LoopStyle.Restart);
        return this;
    }

    public Timeline LoopForever()
    {
        Loops = -1;
        return this;
    }

    internal void AddChildrenTo(List<Tween> into)
    {
        foreach (var entry in entries)
            if (entry.Child is not null) into.Add(entry.Child);
    }

    private Timeline Place(double start, Tween tween)
    {
        if (!Accepting()) return this;
        if (tween.Parent is not null || tween.HasStarted || !tween.IsAlive || Contains(tween))
        {
            Log.Warning($"A tween of {tween.Target ?? "no target"} that has started or belongs to a timeline cannot join another.");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning($"A tween of {tween.Target ?? "no target"} that loops forever plays once inside a timeline.");
            tween.Loops = 1;
        }
        tween.Parent = this;
        Insert(new Entry { Start = start, Child = tween });
        lastStart = start;
        Duration = (float)Math.Max(Duration, start + tween.Delay + (double)tween.Duration * tween.Loops);
        return this;
    }

    private bool Accepting()
    {
        if (!HasStarted) return true;
        Log.Warning("A timeline that has started takes nothing more.");
        return false;
    }

    /// <summary>Whether the tween is this timeline or one it sits in, which would make a loop.</summary>
    private bool Contains(Tween tween)
    {
        for (Tween? t = this; t is not null; t = t.Parent)
            if (t == tween) return true;
        return false;
    }

    private void Insert(Entry entry)
    {
        int at = entries.Count;
        while (at > 0 && entries[at - 1].Start > entry.Start) at--;
        entries.Insert(at, entry);
    }

    private protected override void Capture() { }

    private protected override void Show(int play, float fraction) => RunTo(fraction * (double)Duration);

    private protected override void ShowEnd(int play) => RunTo(Duration);

    private protected override void ShowFinal() => RunTo(Duration);

    private protected override void Replay()
    {
        foreach (var entry in entries)
        {
            entry.Given = 0;
            entry.Reached = false;
            entry.Child?.Rewind();
        }
    }

    /// <summary>Plays every part that has begun up to <paramref name="time"/>, in start order.</summary>
    private void RunTo(double time)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Start > time + Epsilon) return;
            if (entry.Call is not null)
            {
                if (entry.Reached) continue;
                entry.Reached = true;
                Run(entry.Call, "timeline action");
                if (!IsAlive) return;
                continue;
            }
            var child = entry.Child!;
            if (!child.IsAlive) continue;
            if (child.TargetGone)
            {
                child.Drop();
                continue;
            }
            double local = Math.Max(0, time - entry.Start);
            child.Advance(local - entry.Given);
            entry.Given = local;
            if (!IsAlive) return;
        }
    }
}
