using Croptown.Game.Ads;

namespace Croptown.Game.Core;

/// <summary>Counts of what happened in this run, for the run report. Reset when a game world starts.</summary>
public static class PlayStats
{
    public static int customersSpawned;
    public static int customersServed;
    public static int goodsProduced;
    public static int goodsSold;
    public static int adsShown;
    /// <summary>Money the checkouts have priced baskets at, in all.</summary>
    public static float moneyEarned;
    /// <summary>Every pad and upgrade bought, in order.</summary>
    public static readonly List<PacingPurchase> purchases = new();
    /// <summary>The state once a minute of game time (see <see cref="PacingRecorder"/>), with room for ten hours before the list grows.</summary>
    public static readonly List<PacingSample> series = new(600);
    /// <summary>When each level-up of this run was claimed.</summary>
    public static readonly List<LevelReached> levelsReached = new();

    public static void Reset()
    {
        customersSpawned = 0;
        customersServed = 0;
        goodsProduced = 0;
        goodsSold = 0;
        adsShown = 0;
        moneyEarned = 0f;
        purchases.Clear();
        series.Clear();
        levelsReached.Clear();
    }

    public static void Bought(double seconds, string kind, string name, float price)
    {
        purchases.Add(new PacingPurchase { seconds = seconds, kind = kind, name = name, price = price });
        AnalyticManager.LogEventPurchase(kind, name, price);
    }
}

/// <summary>One purchase: an unlock pad ("entry") or an upgrade ("upgrade").</summary>
public sealed class PacingPurchase
{
    public double seconds;
    public string kind = "";
    public string name = "";
    public float price;
}

/// <summary>The game's state at one moment of a run; a value, so taking one a minute makes no garbage.</summary>
public struct PacingSample
{
    public double seconds;
    public float money;
    public float incomePerMinute;
    public int level;
    public int entriesBought;
    public int upgradeLevels;
    public int adsShown;
}

/// <summary>A level-up claimed at a moment of a run.</summary>
public sealed class LevelReached
{
    public double seconds;
    public int level;
}
