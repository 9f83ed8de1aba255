using System.Collections;

namespace Croptown.Engine;

/// <summary>A running timed routine of one behaviour. Keep the handle to stop it.</summary>
public sealed class Routine
{
    /// <summary>The body running now: the routine's own, or the innermost nested one.</summary>
    internal IEnumerator? Top;
    // Bodies that wait for a nested one to end; most routines nest none, so it is made on the first.
    private Stack<IEnumerator>? outer;
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, Until, Other }

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    /// <summary>True once it has ended, by itself or by being stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind;
    internal long YieldFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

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

    internal void ClearBodies()
    {
        Top = null;
        outer?.Clear();
    }
}
