using System.Collections;

namespace Croptown.Engine;

/// <summary>
/// A routine body written as a class, kept and started again and again: starting it makes no garbage,
/// where an iterator method makes a new body at every call. Each <see cref="MoveNext"/> runs one
/// <see cref="Step"/> and yields <see cref="Current"/>.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    private int steps;

    public object? Current { get; protected set; }

    public bool MoveNext() => Step(steps++);

    /// <summary>Makes the next run begin at step 0: a kept body calls it when it is started again.</summary>
    protected void Rewind() => steps = 0;

    /// <summary>One step, numbered from 0 since the body was rewound; false when the routine is over.</summary>
    protected abstract bool Step(int step);

    void IEnumerator.Reset() => throw new NotSupportedException();
}
