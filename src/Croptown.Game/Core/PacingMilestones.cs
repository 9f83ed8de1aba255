using System.Globalization;

namespace Croptown.Game.Core;

/// <summary>The moments that tell whether a run is paced well; seconds of game time, null when never reached.</summary>
public sealed record PacingMilestones(
    double? FirstPurchase, double? Level3, double? Entries10, double? Entries20, double? AllEntries,
    double LongestGapFirstHour, double LongestGapAfter, int Purchases)
{
    public const double Hour = 3600.0;

    /// <summary>
    /// Reads a run's report. A gap runs from one purchase (or the start) to the next; gaps are counted
    /// until the whole order is bought (or the run ends), split at the first hour by where they end.
    /// </summary>
    public static PacingMilestones Of(RunReport run)
    {
        var times = run.purchases.Select(p => p.seconds).Order().ToList();
        int entryCount = 0;
        double? e10 = null, e20 = null, all = null;
        foreach (var p in run.purchases.Where(p => p.kind == "entry").OrderBy(p => p.seconds))
        {
            entryCount++;
            if (entryCount == 10) e10 = p.seconds;
            if (entryCount == 20) e20 = p.seconds;
            if (run.unlockEntries > 0 && entryCount == run.unlockEntries) all = p.seconds;
        }
        double end = all ?? run.gameSeconds;
        double first = 0, after = 0, last = 0;
        foreach (double t in times.Where(t => t <= end).Append(end))
        {
            double gap = t - last;
            if (t <= Hour) first = Math.Max(first, gap);
            else after = Math.Max(after, gap);
            last = t;
        }
        double? level3 = run.levelsReached.Where(l => l.level >= 3).Select(l => (double?)l.seconds).FirstOrDefault();
        return new PacingMilestones(times.Count > 0 ? times[0] : null, level3, e10, e20, all, first, after, times.Count);
    }

    public static string Clock(double? seconds)
    {
        if (seconds is not double s) return "never";
        int whole = (int)Math.Round(s);
        return whole >= 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", whole / 3600, whole / 60 % 60, whole % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }

    public const string TableHeader =
        "| run | first purchase | level 3 | 10 entries | 20 entries | all entries | longest gap, first hour | longest gap, after | purchases |\n" +
        "|---|---|---|---|---|---|---|---|---|";

    public string TableRow(string name) =>
        $"| {name} | {Clock(FirstPurchase)} | {Clock(Level3)} | {Clock(Entries10)} | {Clock(Entries20)} | {Clock(AllEntries)} | {Clock(LongestGapFirstHour)} | {Clock(LongestGapAfter)} | {Purchases} |";
}
