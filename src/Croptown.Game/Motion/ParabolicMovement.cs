using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Motion;

/// <summary>
/// The world-space flight of an object along a raised arc: from where it is, over a point above the
/// middle of the way, to a target fixed at launch. Loads, production spots, checkouts and the player
/// all throw objects with it.
/// </summary>
public static class ParabolicMovement
{
    /// <summary>Samples per path segment that keep the pace even along the arc.</summary>
    public const int PathResolution = 10;

    /// <summary>The point the arc passes through: the midpoint raised by twice the height.</summary>
    public static Vector3 Apex(Vector3 from, Vector3 to, float height) => (from + to) * 0.5f + new Vector3(0f, 2f * height, 0f);

    /// <summary>
    /// Flies <paramref name="go"/> to <paramref name="target"/> in <paramref name="duration"/> seconds
    /// along a Catmull-Rom curve through its position, the apex and the target, easing out, and calls
    /// <paramref name="onComplete"/> when it lands. Rotation and scale are left alone. The flight
    /// takes its start on the next frame: leave the object where it is until then.
    /// </summary>
    public static void Fly(GameObject go, Vector3 target, float duration, float height, Action? onComplete = null)
    {
        ReadOnlySpan<Vector3> path = [Apex(go.Transform.Position, target, height), target];
        go.Transform.FlyAlong(path, duration, Ease.OutQuad, onComplete, PathAxes.Full3D, PathResolution);
    }

    /// <summary>Whether the object is on its way somewhere (a flight or any other move of its transform).</summary>
    public static bool IsFlying(GameObject go) => go.IsTweening();
}
