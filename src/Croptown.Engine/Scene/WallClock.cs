namespace Croptown.Engine;

/// <summary>The local date and time as the game sees it; tests move it.</summary>
public sealed class WallClock
{
    public Func<DateTime> Source { get; set; } = () => DateTime.Now;
    public DateTime Now => Source();
}
