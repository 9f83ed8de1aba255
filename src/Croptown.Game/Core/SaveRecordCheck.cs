using System.Globalization;
using Croptown.Game.Backend;

namespace Croptown.Game.Core;

/// <summary>
/// Brings every number of a loaded save record into its sane range, so that a damaged or tampered
/// record still loads into a playable game: a value that is not a number gets the field's default, a
/// number out of range the nearest sane one. Each correction is reported once, at load.
/// </summary>
public static class SaveRecordCheck
{
    /// <summary>Far more money than the whole unlock order costs.</summary>
    public const float MaxMoney = 1e12f;

    /// <summary>The highest level the experience curve is played to.</summary>
    public const int MaxLevel = 100;

    /// <summary>More than any stack or shelf holds.</summary>
    public const int MaxQuantity = 9999;

    /// <summary>An upgrade line has two paid steps.</summary>
    public const int MaxUpgradeLevel = 2;

    /// <summary>A century of play.</summary>
    public const float MaxPlaySeconds = 100f * 365f * 24f * 3600f;

    /// <summary>
    /// The longest boost anything can give: the operator may set a boost up to the remote setting's top, and the
    /// wheel's prize and an advertisement's boost are shorter. A boost saved while running keeps what was left of it.
    /// </summary>
    public static readonly float LongestBoostSeconds = RemoteConfigManager.Ranges.First(r => r.key == RemoteConfigManager.Key_BoostSeconds).max;

    /// <summary>Ripe production spots one unlock entry may bring, with room to spare.</summary>
    public const int RipeSpotsPerEntry = 16;

    /// <summary>
    /// Corrects <paramref name="record"/> in place for a world whose unlock pads cost
    /// <paramref name="padPrices"/> (in unlock order; empty when the world has no order, which leaves
    /// the lists uncapped); returns one line per correction.
    /// </summary>
    public static List<string> Correct(GameData record, IReadOnlyList<float> padPrices, int farmCount = 1)
    {
        var fixes = new List<string>();
        int entries = padPrices.Count;
        Farms(fixes, record, farmCount);

        record.money = Amount(fixes, "money", record.money, MaxMoney, fallback: 0f);
        // Exactly one past the last entry is a finished order: everything bought, nothing on sale.
        bool finished = entries > 0 && record.currentUnlocked == entries;
        if (!finished) record.currentUnlocked = Whole(fixes, "currentUnlocked", record.currentUnlocked, 0, Math.Max(0, entries - 1));
        record.level = Whole(fixes, "level", record.level, 1, MaxLevel);
        record.exp = Amount(fixes, "exp", record.exp, GameManager.MaxExpAt(record.level), fallback: 0f);
        float price = finished ? 0f : entries > 0 && padPrices[record.currentUnlocked] > 0f ? padPrices[record.currentUnlocked] : MaxMoney;
        record.unlockMoney = Amount(fixes, "unlockMoney", record.unlockMoney, price, fallback: price);
        record.freeSpinTime = Amount(fixes, "freeSpinTime", record.freeSpinTime, GameManager.FreeSpinCooldown, fallback: 0f);
        record.speedTime = Amount(fixes, "speedTime", record.speedTime, LongestBoostSeconds, fallback: 0f);
        record.incomeTime = Amount(fixes, "incomeTime", record.incomeTime, LongestBoostSeconds, fallback: 0f);
        record.rewardedWait = Amount(fixes, "rewardedWait", record.rewardedWait, GameManager.RewardedGapSeconds, fallback: 0f);
        record.totalPlayTime = Amount(fixes, "totalPlayTime", record.totalPlayTime, MaxPlaySeconds, fallback: 0f);
        // Paid as money at the next start: no more than money can be.
        record.awayPerMinute = Amount(fixes, "awayPerMinute", record.awayPerMinute, MaxMoney, fallback: 0f);
        record.awayPending = Amount(fixes, "awayPending", record.awayPending, MaxMoney, fallback: 0f);
        if (record.timeQuit is null)
        {
            record.timeQuit = "";
            fixes.Add("'timeQuit' is missing; the free spin is available at once");
        }

        // The lists go by goods id, and a farm may sell fewer goods than it has entries or goods of higher ids.
        int cap = entries > 0 ? Math.Max(entries, Goods.MostKinds) : int.MaxValue;
        record.productNumbers = Numbers(fixes, "productNumbers", record.productNumbers, cap, MaxQuantity);
        record.stackNumbers = Numbers(fixes, "stackNumbers", record.stackNumbers, cap, MaxQuantity);
        record.levels = Numbers(fixes, "levels", record.levels, cap, MaxUpgradeLevel);
        record.status = Status(fixes, record.status, entries > 0 ? 1 + RipeSpotsPerEntry * entries : int.MaxValue);
        return fixes;
    }

    /// <summary>The farm a record stored as <paramref name="farm"/> plays in a game of <paramref name="farmCount"/> farms: one out of range is the first.</summary>
    public static int FarmToPlay(int farm, int farmCount) => farm >= 0 && farm < farmCount ? farm : 0;

    /// <summary>
    /// The farm being played and each farm's part: a farm out of range plays the first farm as the record kept it;
    /// a missing part is a fresh farm; parts beyond the game's farms are dropped. The fields of the farm being played
    /// are checked as before; the other farms' parts are checked the same way when they are played.
    /// </summary>
    private static void Farms(List<string> fixes, GameData record, int farmCount)
    {
        if (record.farms is null)
        {
            fixes.Add("'farms' is missing; it is now empty");
            record.farms = new List<FarmRecord>();
        }
        for (int i = 0; i < record.farms.Count; i++)
        {
            if (record.farms[i] is not { } part)
            {
                fixes.Add($"'farms' element {i} is empty; that farm starts afresh");
                record.farms[i] = new FarmRecord();
                continue;
            }
            // Its figures are only shown; its position and lists are checked when it is played.
            var own = new List<string>();
            part.playSeconds = Amount(own, "playSeconds", part.playSeconds, MaxPlaySeconds, fallback: 0f);
            part.moneyEarned = Amount(own, "moneyEarned", part.moneyEarned, MaxMoney, fallback: 0f);
            part.customersServed = Whole(own, "customersServed", part.customersServed, 0, int.MaxValue);
            part.goodsSold = Whole(own, "goodsSold", part.goodsSold, 0, int.MaxValue);
            foreach (var fix in own) fixes.Add($"'farms' element {i}: {fix}");
        }
        if (record.farms.Count > farmCount)
        {
            fixes.Add($"'farms' has {record.farms.Count} elements, more than the {farmCount} farms of the game; the rest are dropped");
            record.farms.RemoveRange(farmCount, record.farms.Count - farmCount);
        }
        int play = FarmToPlay(record.farm, farmCount);
        if (play == record.farm) return;
        bool kept = record.farms.Count > play;
        fixes.Add($"'farm' was {record.farm}; it is now {play}" + (kept ? ", as the record kept that farm" : ""));
        if (kept) record.TakeFarm(play);
        else record.farm = play;
    }

    /// <summary>0 to <paramref name="max"/>; NaN and the infinities are no amount at all and take <paramref name="fallback"/>.</summary>
    private static float Amount(List<string> fixes, string name, float value, float max, float fallback)
    {
        float sane = float.IsFinite(value) ? Math.Clamp(value, 0f, max) : fallback;
        if (sane.Equals(value)) return value;
        fixes.Add($"'{name}' was {Text(value)}; it is now {Text(sane)}");
        return sane;
    }

    private static int Whole(List<string> fixes, string name, int value, int min, int max)
    {
        int sane = Math.Clamp(value, min, max);
        if (sane != value) fixes.Add($"'{name}' was {value}; it is now {sane}");
        return sane;
    }

    private static List<int> Numbers(List<string> fixes, string name, List<int>? list, int maxCount, int max)
    {
        if (list is null)
        {
            fixes.Add($"'{name}' is missing; it is now empty");
            return new List<int>();
        }
        if (list.Count > maxCount)
        {
            fixes.Add($"'{name}' has {list.Count} elements, more than the {maxCount} this world can hold; the rest are dropped");
            list.RemoveRange(maxCount, list.Count - maxCount);
        }
        for (int i = 0; i < list.Count; i++)
        {
            int sane = Math.Clamp(list[i], 0, max);
            if (sane == list[i]) continue;
            fixes.Add($"'{name}' element {i} was {list[i]}; it is now {sane}");
            list[i] = sane;
        }
        return list;
    }

    /// <summary>−1, then the goods ids (positive) of the ripe spots; missing is a record without ripe spots.</summary>
    private static List<int> Status(List<string> fixes, List<int>? status, int maxCount)
    {
        if (status is null)
        {
            fixes.Add("'status' is missing; no spot starts ripe");
            return new List<int> { -1 };
        }
        bool wellFormed = status.Count > 0 && status[0] == -1 && status.Skip(1).All(id => id > 0);
        if (!wellFormed)
        {
            var ids = status.Where(id => id > 0).ToList();
            fixes.Add("'status' is not −1 followed by goods ids; only its goods ids are kept");
            status = [-1, .. ids];
        }
        if (status.Count > maxCount)
        {
            fixes.Add($"'status' lists {status.Count - 1} ripe spots, more than the world has; the rest are dropped");
            status.RemoveRange(maxCount, status.Count - maxCount);
        }
        return status;
    }

    private static string Text(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
