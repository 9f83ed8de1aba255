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

    /// <summary>For reading a stored record back.</summary>
    [JsonConstructor]
    public GameData() { }

    /// <summary>Captures the current world.</summary>
    public GameData(World world)
    {
        var gm = GameManager.instance;
        money = gm.money;
        // A finished order is saved one past its last entry, so a reload keeps the last entry bought.
        currentUnlocked = gm.EntriesBought;
        level = gm.level;
        exp = gm.currentExp;
        freeSpinTime = gm.freeSpinTimer;
        speedTime = gm.speedBoostTime;
        incomeTime = gm.incomeBoostTime;
        firstRolled = gm.firstRolled;
        timeQuit = GameManager.FormatQuitTime(world.WallClock.Now);
        totalPlayTime = gm.totalPlayTime;
        unlockMoney = 0f;
        if (!gm.orderFinished && gm.currentUnlocked <= gm.unlockOrder.Length - 1 && gm.currentUnlocked >= 0)
        {
            var pad = GameManager.Pad(gm.unlockOrder[gm.currentUnlocked]);
            var unlock = pad?.GetBehaviour<Unlock>();
            if (unlock is not null) unlockMoney = unlock.remain;
        }
        stackNumbers = GetAllStackInfo(world);
        productNumbers = GetAllShelvesInfo(world);
        levels = GetAllLevelInfo(world);
        status = GetAllFarmsInfo(world);
        awayPerMinute = AwayEarnings.PerMinute(world);
        awayPending = UI.AwayEarningsPopup.instance.Exists() ? UI.AwayEarningsPopup.instance.pending : 0f;
    }

    public static List<int> GetAllStackInfo(World world) =>
        world.FindBehaviours<Stack>().OrderBy(s => s.productToShow.id).Select(s => s.currentQuantity).ToList();

    public static List<int> GetAllShelvesInfo(World world) =>
        world.FindBehaviours<Shelf>().OrderBy(s => s.productToShow.id).Select(s => s.currentQuantity).ToList();

    public static List<int> GetAllLevelInfo(World world) =>
        world.FindBehaviours<LevelMangament>()
            .OrderBy(l => l.goods.id)
            .Where(l => GameManager.Content(l.GameObject)?.ActiveInHierarchy == true)
            .Select(l => l.level)
            .ToList();

    public static List<int> GetAllFarmsInfo(World world)
    {
        var status = new List<int> { -1 };
        foreach (var farm in world.FindBehaviours<FarmSlot>())
            if (farm.farmStatus == 2) status.Add(farm.productID);
        return status;
    }

    /// <summary>Element (id − 1) of a positional list, or 0 when the list is shorter.</summary>
    public static int ElementFor(List<int>? list, int goodsId) =>
        list is not null && goodsId >= 1 && goodsId <= list.Count ? list[goodsId - 1] : 0;
}
