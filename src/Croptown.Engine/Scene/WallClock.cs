namespace Croptown.Engine;

/// <summary>The local date and time as the game sees it; tests move it.</summary>
public sealed class WallClock
{
    public Func<DateTime> Source { get; set; } = () => DateTime.Now;
    public DateTime Now => Source();

    /// <summary>How far the clock has been moved on from the run's own time (see <see cref="FollowRun"/>).</summary>
    public TimeSpan Shift { get; set; }

    /// <summary>
    /// Makes the clock a function of the run: <paramref name="start"/> plus the run's real seconds plus
    /// <see cref="Shift"/>, so a run repeated frame by frame reads the same times however fast it runs.
    /// </summary>
    public void FollowRun(Clock time, DateTime start) =>
        Source = () => start + Shift + TimeSpan.FromTicks((long)Math.Round(time.RealSinceStart * TimeSpan.TicksPerSecond));
}
