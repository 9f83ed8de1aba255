using System.Collections;

namespace Croptown.Engine;

/// <summary>
/// A timed routine of one behaviour, as started. Keep the handle to stop the routine or to wait for it.
/// The engine runs later routines in the place of ended ones, so a handle is tied to its own run: once
/// that has ended, the handle reads as done and stops nothing.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineRun? run;
    private readonly int version;

    internal Routine(RoutineRun run)
    {
        this.run = run;
        version = run.Version;
    }

    /// <summary>True once it has ended, by itself or by being stopped.</summary>
    public bool IsDone => Live is null;

    /// <summary>The run this handle started, while it goes on.</summary>
    internal RoutineRun? Live => run is not null && run.Version == version && !run.IsDone ? run : null;
}

/// <summary>The state of one running routine; used again for a later routine once it has ended.</summary>
internal sealed class RoutineRun
{
    /// <summary>The body running now: the routine's own, or the innermost nested one.</summary>
    internal IEnumerator? Top;
    // Bodies that wait for a nested one to end; most routines nest none, so it is made on the first.
    private Stack<IEnumerator>? outer;
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, Until, Other }

    internal Behaviour Owner = null!;

    /// <summary>Counts the routines run in this place; a handle holds the count of its own.</summary>
    internal int Version;
    internal bool IsDone;

    internal WaitKind Kind;
    internal long YieldFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine Awaited;

    internal void Begin(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
        IsDone = false;
        Kind = WaitKind.NextFrame;
        YieldFrame = 0;
        ResumeAt = 0;
    }

    internal void Nest(IEnumerator nested)
    {
        (outer ??= new Stack<IEnumerator>(2)).Push(Top!);
        Top = nested;
    }

    /// <summary>Goes back to the body that ran the ended one; false when the routine's own body ended.</summary>
    internal bool Unnest()
    {
        if (outer is null || !outer.TryPop(out var next))
        {
            Top = null;
            return false;
        }
        Top = next;
        return true;
    }

    /// <summary>Ends the run: its handles read as done from now on.</summary>
    internal void End()
    {
        IsDone = true;
        Version++;
        Top = null;
        outer?.Clear();
        Condition = null;
        Awaited = default;
    }
}
