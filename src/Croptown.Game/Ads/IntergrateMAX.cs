using Croptown.Engine;

namespace Croptown.Game.Ads;

/// <summary>The second ad network's part of <see cref="AdsManager"/>; this build serves only the house network.</summary>
public class IntergrateMAX : Behaviour;
