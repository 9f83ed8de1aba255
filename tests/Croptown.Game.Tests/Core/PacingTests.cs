using Croptown.Game.Core;

namespace Croptown.Game.Tests.Core;

public class PacingTests
{
    private static RunReport Run(double seconds, int entries, params (double At, string Kind)[] purchases) => new()
    {
        gameSeconds = seconds,
        unlockEntries = entries,
        purchases = purchases.Select(p => new PacingPurchase { seconds = p.At, kind = p.Kind, name = p.Kind }).ToList(),
        levelsReached = { new LevelReached { seconds = 100, level = 2 }, new LevelReached { seconds = 300, level = 3 } },
    };

    [Fact]
    public void Milestones_split_the_longest_gap_at_the_first_hour_and_stop_at_the_last_entry()
    {
        var m = PacingMilestones.Of(Run(9000, 2, (50, "entry"), (400, "upgrade"), (4000, "upgrade"), (4300, "entry")));

        Assert.Equal(50, m.FirstPurchase);
        Assert.Equal(300, m.Level3);
        Assert.Equal(4300, m.AllEntries);
        // 400 → 4000 ends after the hour; the time after the last entry is not a gap.
        Assert.Equal(350, m.LongestGapFirstHour);
        Assert.Equal(3600, m.LongestGapAfter);
    }

    [Fact]
    public void An_unfinished_run_counts_its_gap_to_the_end_and_never_finishes()
    {
        var m = PacingMilestones.Of(Run(5000, 3, (30, "entry")));
        Assert.Null(m.AllEntries);
        Assert.Equal(4970, m.LongestGapAfter);
        Assert.Contains("| never |", m.TableRow("x"));
    }

    [Fact]
    public void The_chart_marks_every_purchase_of_every_run()
    {
        var runs = new[] { Run(3600, 2, (50, "entry"), (400, "upgrade")), Run(3600, 2, (70, "entry")) };
        string svg = PacingChart.Svg(runs, "two <runs>");
        Assert.StartsWith("<svg", svg);
        Assert.Contains("two &lt;runs&gt;", svg);
        // One tick per purchase in the strip below the plot: pads dark, upgrades orange.
        Assert.Equal(2, svg.Split("stroke=\"#333\"").Length - 1);
        Assert.Equal(1, svg.Split("stroke=\"#EF6C00\"").Length - 1);
    }
}
