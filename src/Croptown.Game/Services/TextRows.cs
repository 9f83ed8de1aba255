namespace Croptown.Game.Services;

/// <summary>The rows of the language table that code names, by their position in the table.</summary>
public static class TextRows
{
    public const int Settings = 2, Music = 3, Sound = 4, Language = 5, Paused = 6, Resume = 7, Quit = 8, Restart = 9;
    public const int LevelUp = 10, Capacity = 11, Claim = 12, ClaimTriple = 13, NoInternet = 14;
    public const int Upgrades = 16, Farm = 17, WatchAd = 22, WheelTitle = 23, Spin = 24;
    public const int Truck = 26, GetIn = 27, TimeLeft = 28, Close = 30, FreeSpin = 34, FreeTurn = 35, Welcome = 37;
    public const int Level = 42, Locked = 43, English = 49, Vietnamese = 50;
    public const int IncomeBoost = 55, SpeedBoost = 56, Pens = 72, Machines = 73;
    public const int Unlock = 29, HelpUnlock = 39;

    /// <summary>Goods names follow the speed boost row, one per goods id (ids start at 1).</summary>
    private const int GoodsNameBase = 56;

    /// <summary>The row naming the goods with <paramref name="goodsId"/>.</summary>
    public static int GoodsName(int goodsId) => GoodsNameBase + goodsId;
}
