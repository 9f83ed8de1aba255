using Croptown.Game.Backend;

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
    /// <summary>Every advertisement that came in front, in order.</summary>
    public static readonly List<AdSeen> ads = new();
    /// <summary>What the last rewarded and interstitial requests were for, named in the report's advertisement list.</summary>
    public static string rewardedFor = "", interstitialFor = "";
    /// <summary>When the first goods were harvested and the first basket sold, in real seconds; null until then.</summary>
    public static double? firstHarvest, firstSale;

    private static bool carryOver;

    /// <summary>The next game world goes on counting: the road to another farm is the same run.</summary>
    public static void CarryOver() => carryOver = true;

    /// <summary>Starts the counts over, unless the world before asked to carry them over.</summary>
    public static void WorldStarts()
    {
        if (carryOver) carryOver = false;
        else Reset();
    }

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
        ads.Clear();
        firstHarvest = firstSale = null;
    }

    public static void Bought(double seconds, double realSeconds, string kind, string name, float price)
    {
        purchases.Add(new PacingPurchase { seconds = seconds, realSeconds = realSeconds, kind = kind, name = name, price = price });
        AnalyticManager.LogEventPurchase(kind, name, price);
    }

    /// <summary>An advertisement of <paramref name="format"/> ("Interstitial", "Rewarded", "AppOpen") opened for <paramref name="placement"/>.</summary>
    public static void AdShown(double realSeconds, string format, string placement)
    {
        adsShown++;
        string kind = format switch { "Interstitial" => "interstitial", "Rewarded" => "rewarded", _ => "app-open" };
        ads.Add(new AdSeen { realSeconds = realSeconds, kind = kind, placement = placement });
    }
}

/// <summary>An advertisement in front: when (real seconds), which kind, and what it was for.</summary>
public sealed class AdSeen
{
    public double realSeconds;
    public string kind = "";
    public string placement = "";
}

/// <summary>One purchase: an unlock pad ("entry") or an upgrade ("upgrade").</summary>
public sealed class PacingPurchase
{
    public double seconds;
    public double realSeconds;
    public string kind = "";
    public string name = "";
    public float price;
}

/// <summary>The game's state at one moment of a run; a value, so taking one a minute makes no garbage.</summary>
public struct PacingSample
{
    public double seconds;
    public double realSeconds;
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
    public double realSeconds;
    public int level;
}
