using System.Text.Json.Serialization;
using Croptown.Engine;
using Croptown.Game.Places;

namespace Croptown.Game.Core;

/// <summary>The whole progress of a game, stored as JSON under "GameData". Its fields are the JSON keys, in order.</summary>
public sealed class GameData
{
    public float money;
    public float unlockMoney;
    public string timeQuit = "";
    public int currentUnlocked;
    public int level;
    public float exp;
    public float freeSpinTime;
    public float speedTime;
    public float incomeTime;
    public bool firstRolled;
    public float totalPlayTime;
    public List<int> productNumbers = new();
    public List<int> stackNumbers = new();
    public List<int> levels = new();
    public List<int> status = new();
    /// <summary>What the staff earn a minute while the game is closed, as it stood at the save.</summary>
    public float awayPerMinute;
    /// <summary>Earnings while away that were offered and not yet collected.</summary>
    public float awayPending;
    /// <summary>Seconds the rewarded offers were still held back at the save.</summary>
    public float rewardedWait;

    /// <summary>For reading a stored record back.</summary>
    [JsonConstructor]
    public GameData() { }

    /// <summary>Captures the current world.</summary>
    public GameData(World world) => Capture(world);

    /// <summary>Captures the current world into this record, refilling its lists; the autosave keeps one record for this.</summary>
    public void Capture(World world)
    {
        var gm = GameManager.instance;
        money = gm.money;
        // A finished order is saved one past its last entry, so a reload keeps the last entry bought.
        currentUnlocked = gm.EntriesBought;
        level = gm.level;
        exp = gm.currentExp;
        // The timers run a frame past zero; a timer that has run out is saved as 0.
        freeSpinTime = Math.Max(0f, gm.freeSpinTimer);
        speedTime = Math.Max(0f, gm.speedBoostTime);
        incomeTime = Math.Max(0f, gm.incomeBoostTime);
        firstRolled = gm.firstRolled;
        timeQuit = GameManager.FormatQuitTime(LatestSeen(world));
        totalPlayTime = gm.totalPlayTime;
        unlockMoney = 0f;
        if (!gm.orderFinished && gm.currentUnlocked <= gm.unlockOrder.Length - 1 && gm.currentUnlocked >= 0)
        {
            var pad = GameManager.Pad(gm.unlockOrder[gm.currentUnlocked]);
            var unlock = pad?.GetBehaviour<Unlock>();
            if (unlock is not null) unlockMoney = unlock.remain;
        }
        StackInfo(world, stackNumbers);
        ShelvesInfo(world, productNumbers);
        LevelInfo(world, levels);
        FarmsInfo(world, status);
        var loaded = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        awayPerMinute = AwayEarnings.RateToSave(world, loaded?.awayPerMinute ?? 0f);
        awayPending = Views.awayEarnings?.Unpaid(world.WallClock.Now) ?? 0f;
        rewardedWait = gm.rewardedWait;
    }

    /// <summary>
    /// Now, or the quit time the game was loaded with when that is later (the clock was set back): a
    /// clock set back and forward again brings no second stay away.
    /// </summary>
    private static DateTime LatestSeen(World world)
    {
        var now = world.WallClock.Now;
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        if (record is null || GameManager.SecondsSinceQuit(record.timeQuit, now) is not (< 0.0 and var ahead)) return now;
        return now.AddSeconds(-ahead);
    }

    // Reused from capture to capture; the game captures on its own thread only.
    private static readonly List<Stack> stacks = new();
    private static readonly List<Shelf> shelves = new();
    private static readonly List<LevelMangament> lines = new();
    private static readonly List<FarmSlot> farms = new();

    /// <summary>Each floor stack's quantity, by goods id.</summary>
    private static void StackInfo(World world, List<int> into)
    {
        Found(world, stacks);
        StableOrder.ByKey(stacks, static s => s.productToShow.id);
        into.Clear();
        foreach (var s in stacks) into.Add(s.currentQuantity);
    }

    /// <summary>Each shelf's quantity, by goods id.</summary>
    private static void ShelvesInfo(World world, List<int> into)
    {
        Found(world, shelves);
        StableOrder.ByKey(shelves, static s => s.productToShow.id);
        into.Clear();
        foreach (var s in shelves) into.Add(s.currentQuantity);
    }

    /// <summary>The level of each upgrade line whose content is active, by goods id.</summary>
    private static void LevelInfo(World world, List<int> into)
    {
        Found(world, lines);
        StableOrder.ByKey(lines, static l => l.goods.id);
        into.Clear();
        foreach (var l in lines)
            if (GameManager.Content(l.GameObject)?.ActiveInHierarchy == true) into.Add(l.level);
    }

    /// <summary>-1, then the goods id of every ripe spot.</summary>
    private static void FarmsInfo(World world, List<int> into)
    {
        Found(world, farms);
        into.Clear();
        into.Add(-1);
        foreach (var farm in farms)
            if (farm.farmStatus == 2) into.Add(farm.productID);
    }

    private static void Found<T>(World world, List<T> into) where T : class
    {
        into.Clear();
        world.FindBehaviours(into);
    }

    /// <summary>Element (id − 1) of a positional list, or 0 when the list is shorter.</summary>
    public static int ElementFor(List<int>? list, int goodsId) =>
        list is not null && goodsId >= 1 && goodsId <= list.Count ? list[goodsId - 1] : 0;
}
