using System.Collections;

namespace Croptown.Engine;

/// <summary>
/// A routine body written as a class, kept and started again and again: starting it makes no garbage,
/// where an iterator method makes a new body at every call. Each <see cref="MoveNext"/> runs one step
/// and yields <see cref="Current"/>.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException();
}
