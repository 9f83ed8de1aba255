namespace Croptown.Game.Services;

/// <summary>The rows of the language table that code names, by their position in the table. Goods name their own rows in their data.</summary>
public static class TextRows
{
    public const int Settings = 2, Music = 3, Sound = 4, Language = 5, Paused = 6, Resume = 7, Quit = 8, Restart = 9;
    public const int LevelUp = 10, Capacity = 11, Claim = 12, ClaimTriple = 13, NoInternet = 14;
    public const int Upgrades = 16, Farm = 17, WatchAd = 22, WheelTitle = 23, Spin = 24;
    public const int Truck = 26, GetIn = 27, TimeLeft = 28, Close = 30, FreeSpin = 34, FreeTurn = 35, Congratulations = 37;
    public const int Unlock = 29, HelpUnlock = 39;
    public const int Full = 40, Max = 41, Level = 42, Locked = 43, RequiresLevel = 48, English = 49, Vietnamese = 50;
    public const int IncomeBoost = 55, SpeedBoost = 56, Advertisement = 69, Pens = 72, Machines = 73;

    /// <summary>The ad network's house advertisements, a headline and a body each, and the words around them.</summary>
    public const int AdSavingsHeadline = 74, AdSavingsBody = 75, AdBreakHeadline = 76, AdBreakBody = 77;
    public const int AdThanksHeadline = 78, AdThanksBody = 79, AdBadge = 80, AdEndsIn = 81, AdRewardIn = 82, AdRewardEarned = 83;
    public const int SaveFailed = 84;
    public const int TransferCode = 85, GetCode = 86, CodeValid = 87, Restore = 88, GiveCodeHint = 89, EnterCodeHint = 90;
    public const int PleaseWait = 91, ServerUnreachable = 92, CodeRefused = 93, TooManyTries = 94, SomethingWentWrong = 95;
    public const int ConfirmRestore = 96, Cancel = 97, Restoring = 98;

    /// <summary>The transfer panel's line when the backend refuses this farm's uploads: another key holds its save.</summary>
    public const int HeldUnderAnotherKey = 133;

    /// <summary>The restart question (with <see cref="Cancel"/>) and the settings window.</summary>
    public const int RestartQuestion = 99, Window = 100, Windowed = 101, Fullscreen = 102, Borderless = 103, WindowSize = 104;
    public const int VerticalSync = 105, On = 106, Off = 107, FrameRate = 108, Unlimited = 109, DisplayScale = 110;
    public const int Up = 111, Down = 112, Left = 113, Right = 114, Menu = 115, ResetKeys = 116, PressAKey = 117;

    /// <summary>The loading scene's tips, one row each from <see cref="FirstTip"/> on.</summary>
    public const int FirstTip = 118, TipCount = 6;

    /// <summary>The row of tip <paramref name="n"/>, counting round the tips.</summary>
    public static int Tip(int n) => FirstTip + (n % TipCount + TipCount) % TipCount;

    /// <summary>The earnings-while-away popup.</summary>
    public const int AwayTitle = 124, AwayEarned = 125, Collect = 126, CollectDouble = 127;

    /// <summary>The welcome wheel's title and line, and the settings' camera zoom.</summary>
    public const int WelcomeTitle = 128, WelcomeGift = 129, CameraZoom = 130;

    /// <summary>The buttons of the house advertisements.</summary>
    public const int AdLearnMore = 131, AdRemindMe = 132;

    /// <summary>The guidance's hints, one for each thing it asks of the player.</summary>
    public const int GuideBuy = 134, GuidePlant = 135, GuideHarvest = 136, GuidePick = 137, GuideStock = 138, GuideServe = 139, GuideCollect = 140, GuideWait = 141;

    /// <summary>What a pad builds: a place of a goods ({0} is the goods' name), or a worker, a checkout or a decoration.</summary>
    public const int FieldOf = 142, PenOf = 143, MachineOf = 144, ShelfOf = 145;
    public const int Farmer = 146, Shipper = 147, Checkout = 148, Fountain = 149, Windmill = 150, GoldenStatue = 151;

    /// <summary>An upgrade row's income: from the current factor to the next ({0} » {1}), or the factor at the top level.</summary>
    public const int IncomeStep = 152, IncomeTop = 153;

    /// <summary>The settings' colour vision (off, red-green, blue-yellow), text size, captions and calm mode.</summary>
    public const int ColourVision = 154, VisionUsual = 155, VisionRedGreen = 156, VisionBlueYellow = 157, TextSize = 158, Captions = 159, CalmMode = 160;

    /// <summary>The captions of the sounds that carry meaning.</summary>
    public const int CaptionAdSoon = 161, CaptionLevelUp = 162, CaptionMoney = 163, CaptionCustomerLeft = 164;

    /// <summary>The words on a spot's state marks.</summary>
    public const int MarkRipe = 165, MarkNeedsGoods = 166, MarkNeedsWorker = 167;

    /// <summary>The mark on the money counter while sales pay half, and the tip that says why.</summary>
    public const int SalesHalved = 168, HalvingTip = 169;

    /// <summary>The pause menu's bug report button and the message saying where the report went.</summary>
    public const int BugReport = 170, BugReportSaved = 171;

    /// <summary>The farms' names.</summary>
    public const int FarmOne = 172, FarmTwo = 173;

    /// <summary>The popup of a finished farm ({0} is the farm's name), its figures, its buttons, and the sign at the road ({0} is where it leads).</summary>
    public const int FarmDone = 174, FarmDoneLine = 175, FigureTime = 176, FigureCustomers = 177, FigureGoods = 178, FigureMoney = 179;
    public const int TakeRoad = 180, Later = 181, RoadTo = 182;
}
