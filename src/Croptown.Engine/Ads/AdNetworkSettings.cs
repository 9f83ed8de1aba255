namespace Croptown.Engine;

/// <summary>
/// How the desktop ad network behaves. Times are real seconds: advertisements load and count down
/// while the game's time stands still.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>From <see cref="AdNetwork.Start"/> to its callback.</summary>
    public float StartSeconds { get; set; } = 0.5f;

    /// <summary>From a load request to its result.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>Share of loads that find an advertisement, 0 to 1; the rest fail with "no fill".</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>How long an interstitial runs before it may end by itself.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>How long a rewarded advertisement must stay in front to grant its reward.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    public float AppOpenSeconds { get; set; } = 5f;

    /// <summary>
    /// After the countdown, the advertisement closes by itself this many seconds later; a negative value
    /// leaves it in front until the close button is pressed.
    /// </summary>
    public float CloseAfterSeconds { get; set; } = 1f;

    /// <summary>What every rewarded advertisement grants.</summary>
    public AdReward Reward { get; set; } = new("Reward", 1);

    /// <summary>Seed of the fill draws and of the choice of house advertisement (see <see cref="AdNetwork.Texts"/>).</summary>
    public int Seed { get; set; }

    /// <summary>Times below 0 count as 0 and the fill rate is kept between 0 and 1, with a log line for each fix.</summary>
    internal void Check()
    {
        StartSeconds = NotNegative(StartSeconds, nameof(StartSeconds));
        LoadSeconds = NotNegative(LoadSeconds, nameof(LoadSeconds));
        InterstitialSeconds = NotNegative(InterstitialSeconds, nameof(InterstitialSeconds));
        RewardedSeconds = NotNegative(RewardedSeconds, nameof(RewardedSeconds));
        AppOpenSeconds = NotNegative(AppOpenSeconds, nameof(AppOpenSeconds));
        if (float.IsNaN(CloseAfterSeconds))
        {
            Log.Warning("The ad network's CloseAfterSeconds is not a number; using 1.");
            CloseAfterSeconds = 1f;
        }
        if (!(FillRate >= 0f && FillRate <= 1f))
        {
            float fixedRate = float.IsNaN(FillRate) ? 1f : Math.Clamp(FillRate, 0f, 1f);
            Log.Warning($"The ad network's FillRate {FillRate} is outside 0 to 1; using {fixedRate}.");
            FillRate = fixedRate;
        }
    }

    private static float NotNegative(float value, string name)
    {
        if (value >= 0f && float.IsFinite(value)) return value;
        Log.Warning($"The ad network's {name} {value} is not a time; using 0.");
        return 0f;
    }
}
