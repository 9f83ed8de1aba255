/*
 * Checks the figures drawn from play reports: milestones, the chart, and several sessions joined
 * into one run. Run builds a report from a list of purchases, and PacingMilestones.Of reduces a
 * report to the times and gaps that the tests compare. Append changes the run it is called on,
 * moving the added session's times behind those already there, so sessions must be appended in
 * playing order.
 */
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Core;

public class PacingTests
{
    /// <summary>
    /// Real and game time are equal here, so these runs cannot tell which of the two a milestone
    /// uses; the session test below can.
    /// </summary>
    private static RunReport Run(double seconds, int entries, params (double At, string Kind)[] purchases) => new()
    {
        gameSeconds = seconds,
        realSeconds = seconds,
        unlockEntries = entries,
        purchases = purchases.Select(p => new PacingPurchase { seconds = p.At, realSeconds = p.At, kind = p.Kind, name = p.Kind }).ToList(),
        levelsReached = { new LevelReached { seconds = 100, realSeconds = 100, level = 2 }, new LevelReached { seconds = 300, realSeconds = 300, level = 3 } },
    };

    /// <summary>
    /// The gap from 50 to 400 is the longest one ending in the first hour, 350 s. Only purchases of
    /// kind entry count towards the order, so it is complete at 4300, and the 4700 s after that
    /// would otherwise beat the 3600 s gap.
    /// </summary>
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

    /// <summary>
    /// One of three entries is bought, so the wait from 30 to the end at 5000 is still open and
    /// counts as 4970 s.
    /// </summary>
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

    [Fact]
    public void Sessions_join_into_one_run_in_play_time_and_the_last_entry_names_the_session_it_came_in()
    {
        // Real time is 600 s and game time 590 s, and each purchase differs by 10 s between the
        // two, so a mix-up of the clocks changes the expected numbers.
        RunReport Session(double purchaseAt, params AdSeen[] ads) => new()
        {
            gameSeconds = 590, realSeconds = 600, unlockEntries = 2, currentUnlocked = 1, goodsSold = 10,
            purchases = { new PacingPurchase { seconds = purchaseAt - 10, realSeconds = purchaseAt, kind = "entry", name = "pad" } },
            ads = [.. ads],
            milestones = new RunMilestones { firstPurchase = purchaseAt },
        };
        var run = Session(500, new AdSeen { realSeconds = 100, kind = "rewarded", placement = "level-up" });
        run.Append(Session(200));
        run.Append(Session(50, new AdSeen { realSeconds = 30, kind = "interstitial", placement = "idle prompt" }));

        Assert.Equal((3, 1800.0, 1770.0, 30), (run.sessionsPlayed, run.realSeconds, run.gameSeconds, run.goodsSold));
        // Each appended session is moved by the real time before it: 200 + 600 = 800 and 50 + 1200
        // = 1250. The advertisement at 30 likewise lands on 1230.
        Assert.Equal(new[] { 500.0, 800.0, 1250.0 }, run.purchases.Select(p => p.realSeconds));
        Assert.Equal(new[] { 100.0, 1230.0 }, run.ads.Select(a => a.realSeconds));
        Assert.Equal(500.0, run.milestones.firstPurchase);

        var m = PacingMilestones.Of(run);
        Assert.Equal(800.0, m.AllEntries);            // the second pad, in the second session
        Assert.Equal(2.0, m.SessionsToFinish);
        Assert.Equal(1, m.MostRewardedInAnHour);
        Assert.Equal(0, m.SessionsWithoutPurchase);

        // A session in which nothing was bought, before the order is finished, is counted.
        var slow = Session(500);
        var empty = Session(100);
        empty.purchases.Clear();
        slow.Append(empty);
        slow.Append(Session(300));
        var s = PacingMilestones.Of(slow);
        Assert.Equal((1200.0 + 300.0, 3.0, 1), (s.AllEntries!.Value, s.SessionsToFinish!.Value, s.SessionsWithoutPurchase));
    }

    /// <summary>
    /// The hour is a sliding one: 400 to 3700 spans 3300 s and holds five, while 10 to 3700 spans
    /// 3690 s and so cannot make six. The closest interstitials are 200 and 500, 300 s apart.
    /// </summary>
    [Fact]
    public void Rewarded_advertisements_are_counted_in_any_hour_and_interstitials_by_their_closest_two()
    {
        var run = Run(9000, 2);
        foreach (double t in new[] { 10.0, 400, 3000, 3500, 3590, 3700, 7000 })
            run.ads.Add(new AdSeen { realSeconds = t, kind = "rewarded", placement = "income boost" });
        foreach (double t in new[] { 200.0, 500, 5000 })
            run.ads.Add(new AdSeen { realSeconds = t, kind = "interstitial", placement = "play prompt" });
        var m = PacingMilestones.Of(run);
        Assert.Equal(5, m.MostRewardedInAnHour); // 400 to 3700, within one hour
        Assert.Equal((200.0, 300.0), (m.FirstInterstitial!.Value, m.ShortestInterstitialGap!.Value));
    }
}
