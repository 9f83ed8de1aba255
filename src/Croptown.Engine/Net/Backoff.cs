namespace Croptown.Engine;

/// <summary>
/// The waits between attempts of something that keeps failing: the first wait, doubled after each
/// failure up to a ceiling, each spread by a random share so that many clients do not retry in step.
/// </summary>
public sealed class Backoff(float firstSeconds, float maxSeconds, float jitter = 0.2f)
{
    private float next = firstSeconds;

    public float FirstSeconds { get; } = firstSeconds;

    /// <summary>Failures since the last success.</summary>
    public int Failures { get; private set; }

    /// <summary>
    /// The wait before the next attempt, after one more failure; <paramref name="random"/> spreads it,
    /// and without one the waits are the plain doubling.
    /// </summary>
    public float NextDelay(GameRandom? random = null)
    {
        Failures++;
        float delay = next;
        next = Math.Min(next * 2f, maxSeconds);
        float spread = random is null ? 0f : random.Range(-jitter, jitter);
        return Math.Clamp(delay * (1f + spread), 0f, maxSeconds);
    }

    /// <summary>After a success: the next failure waits the first wait again.</summary>
    public void Reset()
    {
        next = FirstSeconds;
        Failures = 0;
    }
}
