using Croptown.Engine;

namespace Croptown.Game.Ads;

/// <summary>The app-open part of <see cref="AdsManager"/>; the ad format manager shows app-open advertisements itself.</summary>
public class AdmobOpenApp : Behaviour;
