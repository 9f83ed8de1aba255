using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Moves its object as an upright capsule whose bottom is at the object's position: solid colliders
/// block it and it slides along them; the ground plane y = 0 stops it from sinking. A disabled mover
/// does not move. Its object counts as a body for triggers.
/// </summary>
public sealed class CharacterMover : Behaviour, IBody
{
    // A surface this close under the feet counts as ground contact, so a resting character stays grounded.
    private const float GroundTolerance = 0.02f;
    // Left between the capsule and what it was pushed out of, so the next move starts clear.
    private const float Clearance = 1e-4f;
    private const int MaxSubsteps = 32;
    private const int MaxPasses = 4;
    // Normals steeper than this (cosine from straight up) are walls, not floors.
    private const float FloorCosine = 0.7f;

    /// <summary>Capsule radius in metres.</summary>
    public float Radius = 0.4f;

    /// <summary>Capsule height in metres, from the feet to the top.</summary>
    public float Height = 1.8f;

    private readonly List<int> nearby = new();

    /// <summary>The last move divided by the frame time it was made in; zero while disabled.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>After the last move: standing on the ground plane (at or below y = 0) or on top of a solid collider.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Moves by <paramref name="displacement"/>, stopping at solid colliders and sliding along them.</summary>
    public void Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled) return;
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
        {
            Log.Warning($"{this} was asked to move by {displacement}; it stays where it is.");
            return;
        }
        float radius = MathF.Max(Radius, 0.01f);
        float height = MathF.Max(Height, 2f * radius);
        var start = Transform.Position;
        var end = start + displacement;
        var physics = World.GetService<PhysicsService>();
        if (physics is null) nearby.Clear();
        else
        {
            var margin = new Vector3(radius + GroundTolerance);
            physics.GatherSolids(Vector3.Min(start, end) - margin, Vector3.Max(start, end) + margin + new Vector3(0f, height, 0f), Transform, nearby);
        }

        // Short steps so that no step goes deeper into a wall than half the radius: the push-out then
        // always leaves by the near side, which is what makes the capsule slide. Only moves longer than
        // MaxSubsteps half-radii (a teleport, in effect) take longer steps and may pass thin walls.
        float floor = MathF.Min(start.Y, 0f);
        int substeps = Math.Clamp((int)MathF.Ceiling(displacement.Length() / (radius * 0.5f)), 1, MaxSubsteps);
        var stepMove = displacement / substeps;
        var position = start;
        for (int i = 0; i < substeps; i++)
        {
            position += stepMove;
            position.Y = MathF.Max(position.Y, floor);
            if (nearby.Count > 0) position = PushOut(physics!, position, radius, height, floor);
        }

        Transform.Position = position;
        float dt = Time.Delta;
        Velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        IsGrounded = position.Y <= GroundTolerance || (nearby.Count > 0 && StandsOnSolid(physics!, position, radius));
    }

    protected internal override void OnDisabled() => Velocity = Vector3.Zero;

    private Vector3 PushOut(PhysicsService physics, Vector3 position, float radius, float height, float floor)
    {
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            bool pushed = false;
            for (int i = 0; i < nearby.Count; i++)
            {
                var body = Capsule(position, radius, height);
                if (!Geometry.PushOut(body, physics.ShapeAt(nearby[i]), out var normal, out float depth)) continue;
                position += normal * (depth + Clearance);
                position.Y = MathF.Max(position.Y, floor);
                pushed = true;
            }
            if (!pushed) break;
        }
        return position;
    }

    private bool StandsOnSolid(PhysicsService physics, Vector3 position, float radius)
    {
        var foot = position + new Vector3(0f, radius - GroundTolerance, 0f);
        var probe = WorldShape.Capsule(foot, foot, radius);
        for (int i = 0; i < nearby.Count; i++)
            if (Geometry.PushOut(probe, physics.ShapeAt(nearby[i]), out var normal, out _) && normal.Y > FloorCosine) return true;
        return false;
    }

    private static WorldShape Capsule(Vector3 feet, float radius, float height) =>
        WorldShape.Capsule(feet + new Vector3(0f, radius, 0f), feet + new Vector3(0f, height - radius, 0f), radius);
}
