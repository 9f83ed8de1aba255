using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Agents;

/// <summary>
/// Walking without holding anything: a tap or click on the ground of the play area sends the player
/// there, round what stands in the way, through the joystick's steering. Holding the joystick, a walking
/// key or the stick takes over at once; the walk also ends at the point, or when it makes no headway.
/// </summary>
public class TapToWalk : Behaviour
{
    /// <summary>Metres from the point (and from each corner of the way) that count as there.</summary>
    public const float Arrival = 0.5f;

    /// <summary>Seconds without coming closer before the walk gives up.</summary>
    public const float StuckSeconds = 2f;

    public Joystick? joystick;

    private readonly List<Vector3> corners = new();
    private int corner;
    private Vector3? target;
    private float closest, stuck;

    /// <summary>Where the player is walking to, if anywhere.</summary>
    public Vector3? Target => target;

    protected override void OnFrame()
    {
        if (joystick is null) return;
        if (joystick.TakeTap() is { } tap && Ground(tap) is { } point) WalkTo(point);
        if (target is not { } goal) return;
        if ((joystick.IsHeld && !joystick.MayBeTap) || Input.MovementKeyHeld || Input.StickHeld)
        {
            Stop();
            return;
        }
        var from = Transform.Position;
        float left = Flat(goal - from).Length();
        if (left < Arrival) { Stop(); return; }
        if (left < closest - 0.05f) { closest = left; stuck = 0f; }
        else if ((stuck += Time.Delta) > StuckSeconds) { Stop(); return; }
        while (corner < corners.Count - 1 && Flat(corners[corner] - from).Length() < Arrival) corner++;
        var d = Flat(corners[Math.Min(corner, corners.Count - 1)] - from);
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector3.Normalize(d);
        // The joystick's axes (h, v) walk along (−h, 0, −v).
        joystick.Steering = new Vector2(-d.X, -d.Z);
    }

    /// <summary>Starts a walk to <paramref name="point"/> on the ground.</summary>
    public void WalkTo(Vector3 point)
    {
        target = point;
        corners.Clear();
        corner = 0;
        var nav = World.GetService<NavGrid>();
        if (nav is null || !nav.TryFindPath(Transform.Position, point, corners) || corners.Count == 0) corners.Add(point);
        closest = float.MaxValue;
        stuck = 0f;
    }

    public void Stop()
    {
        target = null;
        if (joystick is not null) joystick.Steering = Vector2.Zero;
    }

    protected override void OnDisabled() => Stop();

    /// <summary>Where the ray through a screen point meets the ground (y = 0), if it does in front of the camera.</summary>
    private Vector3? Ground(Vector2 screen)
    {
        var brain = World.GetService<CameraRig>()?.Main;
        if (brain is null) return null;
        var (origin, direction) = brain.ScreenPointToRay(screen);
        if (direction.Y > -1e-4f) return null;
        float t = -origin.Y / direction.Y;
        return origin + direction * t;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
