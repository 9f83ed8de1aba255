using System.Collections;

namespace Croptown.Engine;

/// <summary>A running timed routine of one behaviour. Keep the handle to stop it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new(2);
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
}
