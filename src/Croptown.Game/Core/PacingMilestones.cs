using System.Globalization;

namespace Croptown.Game.Core;

/// <summary>
/// The moments that tell whether a run is paced well, in real seconds of play (advertisements
/// included, breaks between sessions not); null when never reached.
/// </summary>
public sealed record PacingMilestones(
    double? FirstPurchase, double? FirstSale, double? Level3, double? Entries10, double? Entries20, double? AllEntries,
    double LongestGapFirstHour, double LongestGapAfter, int Purchases, int Sessions, double? SessionsToFinish,
    int MostRewardedInAnHour, double? ShortestInterstitialGap, double? FirstInterstitial, int SessionsWithoutPurchase)
{
    public const double Hour = 3600.0;

    /// <summary>
    /// Reads a run's report. A gap runs from one purchase (or the start) to the next; gaps are counted
    /// until the whole order is bought (or the run ends), split at the first hour by where they end.
    /// </summary>
    public static PacingMilestones Of(RunReport run)
    {
        var times = run.purchases.Select(p => p.realSeconds).Order().ToList();
        int entryCount = 0;
        double? e10 = null, e20 = null, all = null;
        foreach (var p in run.purchases.Where(p => p.kind == "entry").OrderBy(p => p.realSeconds))
        {
            entryCount++;
            if (entryCount == 10) e10 = p.realSeconds;
            if (entryCount == 20) e20 = p.realSeconds;
            if (run.unlockEntries > 0 && entryCount == run.unlockEntries) all = p.realSeconds;
        }
        double end = all ?? run.realSeconds;
        double first = 0, after = 0, last = 0;
        foreach (double t in times.Where(t => t <= end).Append(end))
        {
            double gap = t - last;
            if (t <= Hour) first = Math.Max(first, gap);
            else after = Math.Max(after, gap);
            last = t;
        }
        double? level3 = run.levelsReached.Where(l => l.level >= 3).Select(l => (double?)l.realSeconds).FirstOrDefault();
        // Sessions are of equal play, so the session of the last entry is where its time falls among them.
        double? sessionsToFinish = all is double a && run.sessionsPlayed > 1 && run.realSeconds > 0
            ? Math.Min(run.sessionsPlayed, Math.Floor(a / (run.realSeconds / run.sessionsPlayed)) + 1) : null;
        // Sessions up to the one that finished the order (or all of them) in which nothing was bought.
        int idle = 0;
        if (run.sessionsPlayed > 1 && run.realSeconds > 0)
        {
            double length = run.realSeconds / run.sessionsPlayed;
            int upTo = sessionsToFinish is double n ? (int)n : run.sessionsPlayed;
            for (int k = 0; k < upTo; k++)
                if (!times.Any(t => t >= k * length && t < (k + 1) * length)) idle++;
        }
        var rewarded = run.ads.Where(ad => ad.kind == "rewarded").Select(ad => ad.realSeconds).Order().ToList();
        int most = 0;
        for (int i = 0, j = 0; j < rewarded.Count; j++)
        {
            while (rewarded[j] - rewarded[i] >= Hour) i++;
            most = Math.Max(most, j - i + 1);
        }
        var inter = run.ads.Where(ad => ad.kind == "interstitial").Select(ad => ad.realSeconds).Order().ToList();
        double? shortest = inter.Count > 1 ? inter.Zip(inter.Skip(1), (x, y) => y - x).Min() : null;
        return new PacingMilestones(times.Count > 0 ? times[0] : null, run.milestones.firstSale, level3, e10, e20, all, first, after, times.Count,
            run.sessionsPlayed, sessionsToFinish, most, shortest, inter.Count > 0 ? inter[0] : null, idle);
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
        "| run | first sale | first purchase | level 3 | 10 entries | 20 entries | all entries | longest gap, first hour | longest gap, after | purchases | sessions (to finish, without a purchase) | rewarded, most in an hour | first interstitial | interstitials, closest |\n" +
        "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|";

    public string TableRow(string name) =>
        $"| {name} | {Clock(FirstSale)} | {Clock(FirstPurchase)} | {Clock(Level3)} | {Clock(Entries10)} | {Clock(Entries20)} | {Clock(AllEntries)} | " +
        $"{Clock(LongestGapFirstHour)} | {Clock(LongestGapAfter)} | {Purchases} | {Sessions}{(Sessions > 1 ? $" ({(SessionsToFinish is double n ? n.ToString("0", CultureInfo.InvariantCulture) : "-")}, {SessionsWithoutPurchase})" : "")} | " +
        $"{MostRewardedInAnHour} | {Clock(FirstInterstitial)} | {(ShortestInterstitialGap is double g ? Clock(g) : "-")} |";
}
