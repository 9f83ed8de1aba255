namespace Croptown.Engine;

/// <summary>
/// What a timed routine can yield. Yielding <c>null</c> waits for the next frame; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it as a nested routine; yielding a
/// <see cref="Routine"/> waits until it has finished.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    public static readonly Wait NextFrame = new WaitNextFrame();
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>Waits scaled seconds; they stop while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);

    /// <summary>Waits real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, scaled: false);

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
}

internal sealed class WaitNextFrame : Wait;

internal sealed class WaitEndOfFrame : Wait;

/// <summary>
/// A wait that can be kept and yielded again, so a routine in a loop allocates nothing. Its duration
/// is read when it is yielded: a routine that waits a different time at each run sets it before.
/// </summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds, bool scaled = true)
    {
        Duration = seconds;
        Scaled = scaled;
    }

    public float Duration { get; set; }
    public bool Scaled { get; }
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
