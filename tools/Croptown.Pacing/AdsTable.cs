/*
 * Turns the advertisements recorded in the run reports into a Markdown table with one column per
 * hour of real play. Markdown finds the columns and the kind and placement pairs, and Cell fills
 * each field by counting matching advertisements per run.
 */
using Croptown.Game.Core;

/// <summary>Advertisements per hour of real play by kind and placement: the mean over the runs and the most in one run.</summary>
internal static class AdsTable
{
    /// <summary>
    /// Needs at least one run, because Max throws on an empty list.
    /// </summary>
    public static string Markdown(IReadOnlyList<RunReport> runs)
    {
        // A started hour gets its own column: a longest run of 1.5 hours gives 2. Even a run of no
        // length gives 1.
        int hours = Math.Max(1, (int)Math.Ceiling(runs.Max(r => r.realSeconds) / PacingMilestones.Hour));
        var kinds = runs.SelectMany(r => r.ads).Select(a => (a.kind, a.placement)).Distinct().OrderBy(k => k.kind).ThenBy(k => k.placement).ToList();
        var lines = new List<string>
        {
            "| advertisements: kind, placement | " + string.Join(" | ", Enumerable.Range(1, hours).Select(h => $"hour {h}")) + " |",
            "|---|" + string.Concat(Enumerable.Repeat("---|", hours)),
        };
        if (kinds.Count == 0) lines.Add("| none | " + string.Concat(Enumerable.Repeat("0 | ", hours)));
        foreach (var (kind, placement) in kinds)
            lines.Add($"| {kind}, {placement} | " + string.Join(" | ", Enumerable.Range(0, hours).Select(h => Cell(runs, h, a => a.kind == kind && a.placement == placement))) + " |");
        lines.Add("| all rewarded | " + string.Join(" | ", Enumerable.Range(0, hours).Select(h => Cell(runs, h, a => a.kind == "rewarded"))) + " |");
        lines.Add("| all | " + string.Join(" | ", Enumerable.Range(0, hours).Select(h => Cell(runs, h, _ => true))) + " |");
        lines.Add("");
        lines.Add($"Each cell: mean over the {runs.Count} runs that played into that hour (most in one run).");
        return string.Join("\n", lines);
    }

    private static string Cell(IReadOnlyList<RunReport> runs, int hour, Func<AdSeen, bool> which)
    {
        double from = hour * PacingMilestones.Hour, to = from + PacingMilestones.Hour;
        // Runs that ended by the start of the hour are left out, while those that reached it
        // without a match count as 0. An advertisement exactly on the boundary belongs to the
        // later hour. Counts of 2, 3 and 3 give "2.7 (3)".
        var counts = runs.Where(r => r.realSeconds > from).Select(r => r.ads.Count(a => a.realSeconds >= from && a.realSeconds < to && which(a))).ToList();
        return counts.Count == 0 ? "-" : $"{counts.Average():0.#} ({counts.Max()})";
    }
}
