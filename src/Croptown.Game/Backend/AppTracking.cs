using Croptown.Engine;

namespace Croptown.Game.Backend;

/// <summary>Fixes the frame rate the host paces to.</summary>
public class AppTracking : Behaviour
{
    protected override void OnFirstFrame() => World.App.TargetFrameRate = 60;
}
