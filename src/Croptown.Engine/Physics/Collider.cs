using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A collision volume. Triggers report overlaps with bodies; solid colliders block movers. While it is
/// enabled on an active object it takes part in the world's <see cref="PhysicsService"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter, stay and leave instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the volume's centre from the object, in the object's local space.</summary>
    public Vector3 Center;

    // Only the three shapes below exist; the physics service knows how to test each pair of them.
    private protected Collider() { }

    /// <summary>Where the physics service keeps this collider; -1 while it is not registered.</summary>
    internal int Slot = -1;

    /// <summary>The shape's own numbers, compared each step to see whether the world shape must be rebuilt.</summary>
    internal abstract Vector3 Dimensions { get; }

    /// <summary>The volume in world space, from the object's pose and scale.</summary>
    internal abstract WorldShape ToWorld();

    /// <summary>The smallest world-aligned box around the volume as it stands now.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var shape = ToWorld();
            return (shape.Min, shape.Max);
        }
    }

    protected internal override void OnEnabled() => World.GetService<PhysicsService>()?.Register(this);
    protected internal override void OnDisabled() => World.GetService<PhysicsService>()?.Unregister(this);

    private protected static Vector3 WorldScale(Transform t) => Vector3.Abs(t.LossyScale);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override Vector3 Dimensions => Size;

    internal override WorldShape ToWorld()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Vector3.Abs(Size) * WorldScale(t) * 0.5f);
    }
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of its object.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override Vector3 Dimensions => new(Radius, 0f, 0f);

    internal override WorldShape ToWorld()
    {
        var t = Transform;
        var s = WorldScale(t);
        var centre = t.TransformPoint(Center);
        return WorldShape.Capsule(centre, centre, MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>An upright capsule: <see cref="Height"/> from end to end, <see cref="Radius"/> around the axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override Vector3 Dimensions => new(Radius, Height, 0f);

    internal override WorldShape ToWorld()
    {
        var t = Transform;
        var s = WorldScale(t);
        float radius = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
        float halfSegment = MathF.Max(0f, MathF.Abs(Height) * s.Y * 0.5f - radius);
        var centre = t.TransformPoint(Center);
        var axis = Vector3.Transform(Axis.Up, t.Rotation) * halfSegment;
        return WorldShape.Capsule(centre - axis, centre + axis, radius);
    }
}

/// <summary>
/// Marks what moves an object through the world (a character mover, a navigation agent, a kinematic
/// body). Triggers only report overlaps in which one side is a collider on a body's object.
/// </summary>
public interface IBody;

/// <summary>A body moved by code or tweens rather than by a mover or an agent.</summary>
public sealed class KinematicBody : Behaviour, IBody;
