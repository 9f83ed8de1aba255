using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>
/// The curved flight of an icon across the display: a Catmull-Rom path through a random control point
/// near the start, slow at first and fast on arrival.
/// </summary>
public static class DisplayFlight
{
    public static void Fly(GameObject go, Vector3 start, Vector3 target, float duration, float radius, Action onComplete)
    {
        var r = go.World.Random.InsideUnitCircle();
        var control = new Vector3(start.X + radius * r.X, start.Y + radius * r.Y, 0f);
        Span<Vector3> path = stackalloc Vector3[] { start, control, target };
        go.Transform.Position = start;
        go.Transform.FlyAlong(path, duration, Ease.InQuad, onComplete, PathAxes.SideScroller2D, 10);
    }
}
