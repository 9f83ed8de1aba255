using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Agents;

/// <summary>
/// The world-space flight of an object along a raised arc: from where it is, over a point above the
/// middle of the way, to a target fixed at launch. Loads, production spots, checkouts and the player
/// all throw objects with it.
/// </summary>
public static class ParabolicMovement
{
    /// <summary>Samples per path segment.</summary>
    public const int PathResolution = 10;

    /// <summary>The point the arc passes through: the midpoint raised by twice the height.</summary>
    public static Vector3 Apex(Vector3 from, Vector3 to, float height) => (from + to) * 0.5f + new Vector3(0f, 2f * height, 0f);

    /// <summary>
    /// Flies <paramref name="go"/> to <paramref name="target"/> in <paramref name="duration"/> seconds,
    /// easing out, and calls <paramref name="onComplete"/> when it lands. Rotation and scale are left alone.
    /// </summary>
    public static void Fly(GameObject go, Vector3 target, float duration, float height, Action? onComplete = null)
    {
        var from = go.Transform.Position;
        Mover(go.World).Add(new Flight(go.Transform, from, Apex(from, target, height), target, duration, onComplete, settle: false));
    }

    /// <summary>Slides <paramref name="go"/> onto its parent's origin over <paramref name="duration"/> seconds.</summary>
    public static void Settle(GameObject go, float duration) =>
        Mover(go.World).Add(new Flight(go.Transform, go.Transform.LocalPosition, Vector3.Zero, Vector3.Zero, duration, null, settle: true));

    private static FlightMover Mover(Engine.World world) => world.GetService<FlightMover>() ?? world.AddService(new FlightMover());

    private sealed class Flight(Transform target, Vector3 p0, Vector3 p1, Vector3 p2, float duration, Action? onComplete, bool settle)
    {
        public readonly Transform Target = target;
        public float Elapsed;

        /// <summary>Moves one frame on; true once landed.</summary>
        public bool Advance(float dt)
        {
            if (!Target.Exists()) return true;
            Elapsed += dt;
            float t = duration <= 0f ? 1f : Math.Min(1f, Elapsed / duration);
            float e = t * (2f - t);
            if (settle) Target.LocalPosition = Vector3.Lerp(p0, p2, e);
            else Target.Position = PointOnPath(e);
            if (t < 1f) return false;
            onComplete?.Invoke();
            return true;
        }

        private Vector3 PointOnPath(float u)
        {
            // Two Catmull-Rom segments through p0, p1, p2, the ends mirrored.
            var before = 2f * p0 - p1;
            var after = 2f * p2 - p1;
            return u < 0.5f ? CatmullRom(before, p0, p1, p2, u * 2f) : CatmullRom(p0, p1, p2, after, u * 2f - 1f);
        }

        private static Vector3 CatmullRom(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
        {
            float t2 = t * t, t3 = t2 * t;
            return 0.5f * (2f * b + (c - a) * t + (2f * a - 5f * b + 4f * c - d) * t2 + (3f * b - a - 3f * c + d) * t3);
        }
    }

    private sealed class FlightMover : WorldService
    {
        private readonly List<Flight> flights = new();

        public void Add(Flight flight) => flights.Add(flight);

        protected override void Animate()
        {
            float dt = World.Time.Delta;
            for (int i = 0; i < flights.Count; i++)
            {
                bool landed;
                try { landed = flights[i].Advance(dt); }
                catch (Exception e) { Log.Exception(e, "a flight's landing"); landed = true; }
                if (landed) flights[i] = null!;
            }
            flights.RemoveAll(static f => f is null);
        }
    }
}
