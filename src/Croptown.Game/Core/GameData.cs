using System.Text.Json.Serialization;
using Croptown.Engine;
using Croptown.Game.Places;

namespace Croptown.Game.Core;

/// <summary>
/// The whole progress of a game, stored as JSON under "GameData". Its fields are the JSON keys, in order. Money,
/// level, experience and the timers are the player's; the unlock position, the pad's remainder and the lists of
/// stacks, shelves, upgrade levels and ripe spots are those of the farm being played, and <see cref="farms"/> keeps
/// every farm's.
/// </summary>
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
    /// <summary>The farm being played, from 0; a record from before there were farms has none and is the first farm's.</summary>
    public int farm;
    /// <summary>Each farm's own part of the record, by farm; the farm being played is written here at each save as well.</summary>
    public List<FarmRecord> farms = new();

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
        OtherFarms(loaded, gm.farm);
        farm = gm.farm;
        KeepFarm();
        farms[farm].Figures = gm.Figures;
    }

    /// <summary>The parts of the farms not being played, as the record read at start kept them: only their own play changes them.</summary>
    private void OtherFarms(GameData? loaded, int played)
    {
        if (loaded is null) return;
        while (farms.Count < loaded.farms.Count) farms.Add(new FarmRecord());
        for (int i = 0; i < loaded.farms.Count; i++)
            if (i != played) farms[i].CopyFrom(loaded.farms[i]);
    }

    /// <summary>This farm's part of the record, written into <see cref="farms"/> (which grows to hold it).</summary>
    public void KeepFarm()
    {
        while (farms.Count <= farm) farms.Add(new FarmRecord());
        var own = farms[farm];
        own.currentUnlocked = currentUnlocked;
        own.unlockMoney = unlockMoney;
        FarmRecord.Refill(own.productNumbers, productNumbers);
        FarmRecord.Refill(own.stackNumbers, stackNumbers);
        FarmRecord.Refill(own.levels, levels);
        FarmRecord.Refill(own.status, status);
    }

    /// <summary>
    /// Makes <paramref name="next"/> the farm being played: this farm's part is kept, and the next one's comes into
    /// the fields of the farm being played. A farm never played starts afresh, its first pad at <paramref name="firstPadPrice"/>,
    /// and pays its <paramref name="startMoney"/> as a new game does.
    /// </summary>
    public void SwitchTo(int next, float firstPadPrice, float startMoney)
    {
        KeepFarm();
        while (farms.Count <= next) farms.Add(new FarmRecord());
        // Never played: no time on it and nothing bought (a part a damaged record left empty counts so too).
        if (farms[next] is { playSeconds: 0f, currentUnlocked: 0 } fresh)
        {
            fresh.unlockMoney = firstPadPrice;
            money += startMoney;
        }
        TakeFarm(next);
    }

    /// <summary>Farm <paramref name="which"/>'s part of <see cref="farms"/> (which holds it) into the fields of the farm being played.</summary>
    public void TakeFarm(int which)
    {
        farm = which;
        var other = farms[which];
        currentUnlocked = other.currentUnlocked;
        unlockMoney = other.unlockMoney;
        FarmRecord.Refill(productNumbers, other.productNumbers);
        FarmRecord.Refill(stackNumbers, other.stackNumbers);
        FarmRecord.Refill(levels, other.levels);
        FarmRecord.Refill(status, other.status);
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
    private static readonly List<FarmSlot> spots = new();

    /// <summary>Each floor stack's quantity, at its goods id − 1.</summary>
    private static void StackInfo(World world, List<int> into)
    {
        Found(world, stacks);
        into.Clear();
        foreach (var s in stacks) Put(into, s.productToShow.id, s.currentQuantity);
    }

    /// <summary>Each shelf's quantity, at its goods id − 1.</summary>
    private static void ShelvesInfo(World world, List<int> into)
    {
        Found(world, shelves);
        into.Clear();
        foreach (var s in shelves) Put(into, s.productToShow.id, s.currentQuantity);
    }

    /// <summary>The level of each upgrade line whose content is active, at its goods id − 1.</summary>
    private static void LevelInfo(World world, List<int> into)
    {
        Found(world, lines);
        into.Clear();
        foreach (var l in lines)
            if (GameManager.Content(l.GameObject)?.ActiveInHierarchy == true) Put(into, l.goods.id, l.level);
    }

    /// <summary>
    /// Sets element (id − 1), the list growing with zeros to reach it: a farm grows only some of the goods, and its
    /// lists are read back by goods id (<see cref="ElementFor"/>).
    /// </summary>
    private static void Put(List<int> into, int goodsId, int value)
    {
        if (goodsId < 1) return;
        while (into.Count < goodsId) into.Add(0);
        into[goodsId - 1] = value;
    }

    /// <summary>-1, then the goods id of every ripe spot.</summary>
    private static void FarmsInfo(World world, List<int> into)
    {
        Found(world, spots);
        into.Clear();
        into.Add(-1);
        foreach (var spot in spots)
            if (spot.farmStatus == 2) into.Add(spot.productID);
    }

    private static void Found<T>(World world, List<T> into) where T : class
    {
        into.Clear();
        world.FindBehaviours(into);
    }

    /// <summary>Element (id − 1) of a list by goods id, or 0 when the list is shorter.</summary>
    public static int ElementFor(List<int>? list, int goodsId) =>
        list is not null && goodsId >= 1 && goodsId <= list.Count ? list[goodsId - 1] : 0;
}

/// <summary>What a farm has seen: seconds played on it, customers served, goods sold and money earned there.</summary>
public readonly record struct FarmFigures(float PlaySeconds, int CustomersServed, int GoodsSold, float MoneyEarned);

/// <summary>One farm's own part of the save record: where its unlock order stands and what its places hold.</summary>
public sealed class FarmRecord
{
    public int currentUnlocked;
    public float unlockMoney;
    public List<int> productNumbers = new();
    public List<int> stackNumbers = new();
    public List<int> levels = new();
    public List<int> status = new() { -1 };
    /// <summary>The farm's own figures: seconds played on it, customers served, goods sold and money earned there.</summary>
    public float playSeconds;
    public int customersServed;
    public int goodsSold;
    public float moneyEarned;

    [JsonIgnore]
    public FarmFigures Figures
    {
        get => new(playSeconds, customersServed, goodsSold, moneyEarned);
        set => (playSeconds, customersServed, goodsSold, moneyEarned) = (value.PlaySeconds, value.CustomersServed, value.GoodsSold, value.MoneyEarned);
    }

    public void CopyFrom(FarmRecord other)
    {
        Figures = other.Figures;
        currentUnlocked = other.currentUnlocked;
        unlockMoney = other.unlockMoney;
        Refill(productNumbers, other.productNumbers);
        Refill(stackNumbers, other.stackNumbers);
        Refill(levels, other.levels);
        Refill(status, other.status);
    }

    internal static void Refill(List<int> into, List<int> from)
    {
        into.Clear();
        into.AddRange(from);
    }

    /// <summary>Whether every entry of an order of <paramref name="entries"/> is bought: the position one past its last.</summary>
    public bool Finished(int entries) => entries > 0 && currentUnlocked >= entries;
}
