using System.Numerics;

namespace Croptown.Engine;

/// <summary>A collision volume. Triggers report overlaps with bodies; solid colliders block movers.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter, stay and leave instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the volume's centre from the object, in the object's local space.</summary>
    public Vector3 Center;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of its object.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>An upright capsule: <see cref="Height"/> from end to end, <see cref="Radius"/> around the axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
}

/// <summary>
/// Marks what moves an object through the world (a character mover, a navigation agent, a kinematic
/// body). Triggers only report overlaps in which one side is a body.
/// </summary>
public interface IBody;

/// <summary>A body moved by code or tweens rather than by a mover or an agent.</summary>
public sealed class KinematicBody : Behaviour, IBody;
