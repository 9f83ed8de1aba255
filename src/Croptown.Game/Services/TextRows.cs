namespace Croptown.Game.Services;

/// <summary>The rows of the language table that code names, by their position in the table.</summary>
public static class TextRows
{
    public const int Settings = 2, Music = 3, Sound = 4, Language = 5, Paused = 6, Resume = 7, Quit = 8, Restart = 9;
    public const int LevelUp = 10, Capacity = 11, Claim = 12, ClaimTriple = 13, NoInternet = 14;
    public const int Upgrades = 16, Farm = 17, WatchAd = 22, WheelTitle = 23, Spin = 24;
    public const int Truck = 26, GetIn = 27, TimeLeft = 28, Close = 30, FreeSpin = 34, FreeTurn = 35, Welcome = 37;
    public const int Full = 40, Max = 41, Level = 42, Locked = 43, RequiresLevel = 48, English = 49, Vietnamese = 50;
    public const int IncomeBoost = 55, SpeedBoost = 56, Advertisement = 69, Pens = 72, Machines = 73;

    /// <summary>The ad network's house advertisements, a headline and a body each, and the words around them.</summary>
    public const int AdYoursHeadline = 74, AdYoursBody = 75, AdBreakHeadline = 76, AdBreakBody = 77;
    public const int AdThanksHeadline = 78, AdThanksBody = 79, AdBadge = 80, AdEndsIn = 81, AdRewardIn = 82, AdRewardEarned = 83;

    /// <summary>The loading scene's tips, one row each from <see cref="FirstTip"/> on.</summary>
    public const int FirstTip = 84, TipCount = 6;

    /// <summary>The row of tip <paramref name="n"/>, counting round the tips.</summary>
    public static int Tip(int n) => FirstTip + (n % TipCount + TipCount) % TipCount;

    /// <summary>Goods names follow the speed boost row, one per goods id (ids start at 1).</summary>
    private const int GoodsNameBase = 56;

    /// <summary>The row naming the goods with <paramref name="goodsId"/>.</summary>
    public static int GoodsName(int goodsId) => GoodsNameBase + goodsId;
}
