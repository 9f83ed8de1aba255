using System.Text.Json;
using System.Text.Json.Serialization;
using Croptown.Engine;

namespace Croptown.Game.Core;

/// <summary>A summary of one run, written at quit for balance questions and automated checks.</summary>
public sealed class RunReport
{
    public long frames;
    public double gameSeconds;
    public double wallSeconds;
    public float money;
    public int level;
    public float currentExp;
    public int currentUnlocked;
    public int unlockEntries;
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
    /// <summary>The state every minute of game time, and every purchase, for pacing charts.</summary>
    public List<PacingSample> series = new();
    public List<PacingPurchase> purchases = new();
    public List<LevelReached> levelsReached = new();

    /// <summary>Reads the game's state; the host adds its own timing figures.</summary>
    public static RunReport Capture(World world)
    {
        var report = new RunReport
        {
            frames = world.Time.FrameCount,
            gameSeconds = world.Time.SinceStart,
            liveObjects = world.Objects.Count,
            customersSpawned = PlayStats.customersSpawned,
            customersServed = PlayStats.customersServed,
            goodsProduced = PlayStats.goodsProduced,
            goodsSold = PlayStats.goodsSold,
            adsShown = PlayStats.adsShown,
            errorsLogged = Log.ErrorCount,
            series = new List<PacingSample>(PlayStats.series),
            purchases = new List<PacingPurchase>(PlayStats.purchases),
            levelsReached = new List<LevelReached>(PlayStats.levelsReached),
        };
        var gm = GameManager.instance;
        if (gm.Exists())
        {
            report.money = gm.money;
            report.level = gm.level;
            report.currentExp = gm.currentExp;
            report.currentUnlocked = gm.EntriesBought;
            report.unlockEntries = gm.unlockOrder.Length;
        }
        return report;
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
