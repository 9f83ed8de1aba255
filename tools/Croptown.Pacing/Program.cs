/*
 * Exits with 2 when arguments are missing, 1 when no report could be loaded, and 0 once the chart
 * and table are written, even if some inputs were skipped with a note on the error stream.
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
// Stopping here also protects the summary below, since Max over an empty list of plain numbers
// throws.
if (runs.Count == 0) return 1;
File.WriteAllText(args[0], PacingChart.Svg(runs.Select(r => r.Report).ToList(), $"Pacing of {runs.Count} runs"));
Console.WriteLine(PacingMilestones.TableHeader);
var all = runs.Select(r => (r.Name, Milestones: PacingMilestones.Of(r.Report))).ToList();
foreach (var (name, m) in all) Console.WriteLine(m.TableRow(name));
Console.WriteLine();
// A run without any purchase counts as double.MaxValue, so it wins the maximum instead of dropping
// out and making the slowest first purchase look better.
Console.WriteLine($"Whole order bought in {all.Count(r => r.Milestones.AllEntries is not null)} of {all.Count} runs; " +
    $"slowest first purchase {PacingMilestones.Clock(all.Max(r => r.Milestones.FirstPurchase ?? double.MaxValue))}, " +
    $"longest gap in the first hour {PacingMilestones.Clock(all.Max(r => r.Milestones.LongestGapFirstHour))}, after it {PacingMilestones.Clock(all.Max(r => r.Milestones.LongestGapAfter))}.");
return 0;
