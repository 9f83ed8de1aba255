using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;

namespace Croptown.Game.Agents;

/// <summary>
/// Keeps the player and the pad on sale in view: every <see cref="Occluder"/> that the line from the
/// camera to either of them passes through fades out, and comes back once the line is clear.
/// </summary>
public class ClearSight : Behaviour
{
    /// <summary>Where on the player and on a pad the camera's line ends: the chest, the pad's face.</summary>
    public static readonly Vector3 PlayerAim = new(0f, 1f, 0f), PadAim = new(0f, 0.2f, 0f);
    private GameObject? player;

    protected override void OnLateFrame()
    {
        if (World.GetService<CameraRig>()?.Main is not { } camera) return;
        if (!player.Exists() || !player!.ActiveInHierarchy) player = World.FindWithTag("Player");
        var eye = camera.Transform.Position;
        bool seesPlayer = player.Exists() && player!.ActiveInHierarchy;
        var pad = GameManager.instance.Exists() ? Unlock.OnSale(GameManager.instance) : null;
        foreach (var occluder in Occluders.Of(World).Enabled)
        {
            var box = occluder.Bounds;
            bool blocks = (seesPlayer && box.MeetsSegment(eye, player!.Transform.Position + PlayerAim))
                || (pad is not null && box.MeetsSegment(eye, pad.Transform.Position + PadAim));
            occluder.FadeTowards(blocks, Time.Delta);
        }
    }
}
