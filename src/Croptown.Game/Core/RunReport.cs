using System.Text.Json;
using System.Text.Json.Serialization;
using Croptown.Engine;

namespace Croptown.Game.Core;

/// <summary>A summary of one run, written at quit for balance questions and automated checks.</summary>
public sealed class RunReport
{
    public long frames;
    /// <summary>Seconds of game time (which stands still behind advertisements) and of real play, advertisements included.</summary>
    public double gameSeconds;
    public double realSeconds;
    /// <summary>Runs of play between quits: 1, or the sessions of a run played in sessions.</summary>
    public int sessionsPlayed = 1;
    public double wallSeconds;
    public float money;
    public int level;
    public float currentExp;
    public int currentUnlocked;
    public int unlockEntries;
    /// <summary>The farm being played (from 1) and how many farms have every entry bought.</summary>
    public int farm = 1;
    public int farmsCompleted;
    public int customersSpawned;
    public int customersServed;
    public int goodsProduced;
    public int goodsSold;
    public int adsShown;
    /// <summary>The frame's update in ms (mean and 99th percentile), the window's drawing left out: that is <see cref="renderMsMean"/>.</summary>
    public double updateMsMean;
    public double updateMsP99;
    public double allocatedBytesPerFrame;
    /// <summary>Window only: drawing calls made per frame (ms), the buffer swap (ms), draw calls, and the 99th percentile of frame intervals (ms).</summary>
    public double renderMsMean;
    public double swapMsMean;
    public double drawCalls;
    public double frameIntervalMsP99;
    /// <summary>Milliseconds from the process's start to the end of the game scene's first frame; 0 if it never ran.</summary>
    public double firstGameFrameMs;
    public int liveObjects;
    public int errorsLogged;
    /// <summary>Frames in which the pointer, a keyboard key and the gamepad were in use.</summary>
    public long pointerFrames, keyFrames, padFrames;
    /// <summary>The state every minute of game time, and every purchase, for pacing charts.</summary>
    public List<PacingSample> series = new();
    public List<PacingPurchase> purchases = new();
    public List<LevelReached> levelsReached = new();
    /// <summary>Every advertisement that came in front.</summary>
    public List<AdSeen> ads = new();
    /// <summary>The first purchase, harvest and sale, in real seconds.</summary>
    public RunMilestones milestones = new();

    /// <summary>Reads the game's state; the host adds its own timing figures.</summary>
    public static RunReport Capture(World world)
    {
        var report = new RunReport
        {
            frames = world.Time.FrameCount,
            gameSeconds = world.Time.SinceStart,
            realSeconds = world.Time.RealSinceStart,
            liveObjects = world.Objects.Count,
            customersSpawned = PlayStats.customersSpawned,
            customersServed = PlayStats.customersServed,
            goodsProduced = PlayStats.goodsProduced,
            goodsSold = PlayStats.goodsSold,
            adsShown = PlayStats.adsShown,
            errorsLogged = Log.ErrorCount,
            pointerFrames = Display.Of(world).InputFrames.Pointer,
            keyFrames = Display.Of(world).InputFrames.Keys,
            padFrames = Display.Of(world).InputFrames.Pad,
            series = new List<PacingSample>(PlayStats.series),
            purchases = new List<PacingPurchase>(PlayStats.purchases),
            levelsReached = new List<LevelReached>(PlayStats.levelsReached),
            ads = new List<AdSeen>(PlayStats.ads),
            milestones = new RunMilestones
            {
                firstPurchase = PlayStats.purchases.Count > 0 ? PlayStats.purchases[0].realSeconds : null,
                firstHarvest = PlayStats.firstHarvest,
                firstSale = PlayStats.firstSale,
            },
        };
        var gm = GameManager.instance;
        if (gm.Exists())
        {
            report.money = gm.money;
            report.level = gm.level;
            report.currentExp = gm.currentExp;
            report.currentUnlocked = gm.EntriesBought;
            report.unlockEntries = gm.unlockOrder.Length;
            report.farm = gm.farm + 1;
            report.farmsCompleted = gm.FarmsCompleted;
        }
        return report;
    }

    /// <summary>
    /// Adds the next session's report after this one: its times move on by this run's play, its counts
    /// add up, and its end state (money, level, entries) becomes the run's.
    /// </summary>
    public void Append(RunReport next)
    {
        double game = gameSeconds, real = realSeconds;
        frames += next.frames;
        wallSeconds += next.wallSeconds;
        gameSeconds += next.gameSeconds;
        realSeconds += next.realSeconds;
        sessionsPlayed += next.sessionsPlayed;
        customersSpawned += next.customersSpawned;
        customersServed += next.customersServed;
        goodsProduced += next.goodsProduced;
        goodsSold += next.goodsSold;
        adsShown += next.adsShown;
        errorsLogged = Math.Max(errorsLogged, next.errorsLogged);
        (money, level, currentExp, currentUnlocked, unlockEntries, liveObjects, farm, farmsCompleted) =
            (next.money, next.level, next.currentExp, next.currentUnlocked, next.unlockEntries, next.liveObjects, next.farm, next.farmsCompleted);
        foreach (var s in next.series) series.Add(s with { seconds = s.seconds + game, realSeconds = s.realSeconds + real });
        foreach (var p in next.purchases)
            purchases.Add(new PacingPurchase { seconds = p.seconds + game, realSeconds = p.realSeconds + real, kind = p.kind, name = p.name, price = p.price });
        foreach (var l in next.levelsReached) levelsReached.Add(new LevelReached { seconds = l.seconds + game, realSeconds = l.realSeconds + real, level = l.level });
        foreach (var a in next.ads) ads.Add(new AdSeen { realSeconds = a.realSeconds + real, kind = a.kind, placement = a.placement });
        milestones.firstPurchase ??= next.milestones.firstPurchase + real;
        milestones.firstHarvest ??= next.milestones.firstHarvest + real;
        milestones.firstSale ??= next.milestones.firstSale + real;
    }

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        // A run whose money went NaN is exactly the run whose report is wanted: named literals, not an exception.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static RunReport? FromJson(string json) => JsonSerializer.Deserialize<RunReport>(json, options);

    public string ToJson() => JsonSerializer.Serialize(this, options);
}

/// <summary>When a run first bought, harvested and sold, in real seconds; null when it never did.</summary>
public sealed class RunMilestones
{
    public double? firstPurchase;
    public double? firstHarvest;
    public double? firstSale;
}
