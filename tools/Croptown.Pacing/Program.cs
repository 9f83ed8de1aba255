/*
 * Loads the reports named on the command line, writes the chart to the first path, and prints a
 * milestone row per run, summary lines over all runs and the advertisement table. A file that
 * can't be used is reported on the error stream and skipped, so the figures cover only the runs
 * that loaded. The exit code is 2 for too few arguments, 1 when no report loaded and 0 otherwise.
 */
using Croptown.Game.Core;

// Reads run reports and draws them on one pacing chart, then prints their milestones as a table.
if (args.Length < 2)
{
    Console.Error.WriteLine("Usage: Croptown.Pacing CHART.svg REPORT.json [REPORT.json ...]");
    return 2;
}
var runs = new List<(string Name, RunReport Report)>();
foreach (var file in args.Skip(1))
{
    try
    {
        if (RunReport.FromJson(File.ReadAllText(file)) is { } report) runs.Add((Path.GetFileNameWithoutExtension(file), report));
        else Console.Error.WriteLine($"{file}: not a run report; left out.");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
    {
        Console.Error.WriteLine($"{file}: {e.Message}; left out.");
    }
}
// Leaves before the chart is written, so a chart already at that path stays as it was; the Max and
// Min calls below also rely on at least one run.
if (runs.Count == 0) return 1;
File.WriteAllText(args[0], PacingChart.Svg(runs.Select(r => r.Report).ToList(), $"Pacing of {runs.Count} runs"));
Console.WriteLine(PacingMilestones.TableHeader);
var all = runs.Select(r => (r.Name, Milestones: PacingMilestones.Of(r.Report))).ToList();
foreach (var (name, m) in all) Console.WriteLine(m.TableRow(name));
Console.WriteLine();
// Only runs that bought the whole order are ranked. Sorting puts the fastest first and the slowest
// last; the median is the element at Count / 2, the third of four when the count is even.
var finished = all.Where(r => r.Milestones.AllEntries is not null).Select(r => r.Milestones.AllEntries!.Value).Order().ToList();
if (finished.Count > 0)
    Console.WriteLine($"Whole order: fastest {PacingMilestones.Clock(finished[0])}, median {PacingMilestones.Clock(finished[finished.Count / 2])}, slowest {PacingMilestones.Clock(finished[^1])} of real play.");
if (all.Any(r => r.Milestones.Sessions > 1))
{
    var finishing = all.Where(r => r.Milestones.SessionsToFinish is not null).Select(r => r.Milestones.SessionsToFinish!.Value).Order().ToList();
    Console.WriteLine($"Sessions to the whole order: {(finishing.Count > 0 ? $"{finishing[0]:0} to {finishing[^1]:0}, median {finishing[finishing.Count / 2]:0}" : "never")}; " +
        $"sessions without a purchase: {all.Sum(r => r.Milestones.SessionsWithoutPurchase)} in all.");
}
// A run without an interstitial, or without two to compare, counts as double.MaxValue and so can't
// win the minimum. If no run has a value, the minimum stays there and Clock gets null.
Console.WriteLine($"Rewarded advertisements in any hour: at most {all.Max(r => r.Milestones.MostRewardedInAnHour)}; " +
    $"first interstitial at {PacingMilestones.Clock(all.Min(r => r.Milestones.FirstInterstitial ?? double.MaxValue) is var f && f < double.MaxValue ? f : null)} at the earliest, " +
    $"closest two {PacingMilestones.Clock(all.Min(r => r.Milestones.ShortestInterstitialGap ?? double.MaxValue) is var g && g < double.MaxValue ? g : null)} apart.");
Console.WriteLine($"Whole order bought in {all.Count(r => r.Milestones.AllEntries is not null)} of {all.Count} runs; " +
    $"slowest first purchase {PacingMilestones.Clock(all.Max(r => r.Milestones.FirstPurchase ?? double.MaxValue))}, " +
    $"longest gap in the first hour {PacingMilestones.Clock(all.Max(r => r.Milestones.LongestGapFirstHour))}, after it {PacingMilestones.Clock(all.Max(r => r.Milestones.LongestGapAfter))}.");
Console.WriteLine();
Console.WriteLine(AdsTable.Markdown(runs.Select(r => r.Report).ToList()));
return 0;
