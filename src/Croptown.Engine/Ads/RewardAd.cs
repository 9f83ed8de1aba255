namespace Croptown.Engine;

/// <summary>A loaded rewarded advertisement: it grants <see cref="Reward"/> once its countdown has run out in front.</summary>
public sealed class RewardAd : FullScreenAd
{
    internal RewardAd(AdNetwork network, string unitId, int houseIndex, float seconds, AdReward reward)
        : base(network, AdFormat.Rewarded, unitId, houseIndex, seconds, null) => Reward = reward;

    public AdReward Reward { get; }

    /// <summary>Shows the advertisement; <paramref name="onEarned"/> runs when the countdown has run out, before the close.</summary>
    public void Show(Action<AdReward> onEarned) => Present(onEarned);
}
