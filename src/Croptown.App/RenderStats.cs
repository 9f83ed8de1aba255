namespace Croptown.App;

/// <summary>What the window's frames cost to draw and show, for the run report; fixed memory however long the run.</summary>
internal sealed class RenderStats
{
    // Frame intervals in tenths of a millisecond; the last bucket holds everything from a second up.
    private readonly int[] intervals = new int[10_001];
    private long frames, intervalCount;
    private double drawMs, swapMs;
    private long drawCalls;

    public void Add(double drawMilliseconds, double swapMilliseconds, int calls, double intervalMilliseconds)
    {
        frames++;
        drawMs += drawMilliseconds;
        swapMs += swapMilliseconds;
        drawCalls += calls;
        if (intervalMilliseconds <= 0) return;
        intervals[(int)Math.Min(intervals.Length - 1, intervalMilliseconds * 10)]++;
        intervalCount++;
    }

    public double DrawMsMean => frames == 0 ? 0 : drawMs / frames;
    public double SwapMsMean => frames == 0 ? 0 : swapMs / frames;
    public double DrawCallsMean => frames == 0 ? 0 : (double)drawCalls / frames;

    /// <summary>The interval between frame starts that 99 % of the frames stay within, to a tenth of a millisecond.</summary>
    public double IntervalMsP99
    {
        get
        {
            if (intervalCount == 0) return 0;
            long wanted = (long)Math.Ceiling(intervalCount * 0.99), seen = 0;
            for (int i = 0; i < intervals.Length; i++)
                if ((seen += intervals[i]) >= wanted) return (i + 1) / 10.0;
            return intervals.Length / 10.0;
        }
    }
}
