using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A collision volume. Triggers report overlaps with bodies; solid colliders block movers. While it is
/// enabled on an active object it takes part in the world's <see cref="PhysicsService"/>.
/// </summary>
public abstract class Collider : Behaviour, ITransformWatcher
{
    /// <summary>A trigger reports enter, stay and leave instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>Which of the 32 layers (0–31) the collider is on; <see cref="PhysicsService.IgnoreTriggersBetween"/> says which layers never meet.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            layer = (uint)value < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            Changed();
        }
    }

    private int layer;

    /// <summary>Offset of the volume's centre from the object, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => Set(ref center, value);
    }

    private Vector3 center;

    // Only the three shapes below exist; the physics service knows how to test each pair of them.
    private protected Collider() { }

    /// <summary>Where the physics service keeps this collider; -1 while it is not registered.</summary>
    internal int Slot = -1;

    /// <summary>The service the collider is registered with; it hears when the collider moves or changes.</summary>
    internal PhysicsService? Physics;

    /// <summary>The collider, its object or an ancestor moved, or its layer or shape changed.</summary>
    internal void Changed() => Physics?.Changed(Slot);

    void ITransformWatcher.TransformMoved() => Changed();

    /// <summary>Sets one of the shape's numbers, which the physics service then builds the shape from again.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        field = value;
        Changed();
    }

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
