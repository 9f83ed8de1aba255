using System.Numerics;

namespace Croptown.Engine;

/// <summary>Which vector of a transform a <see cref="VectorTransition"/> drives.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalScale }

/// <summary>A transform's position or scale, whole or along one axis; the other axes stay free for other tweens.</summary>
internal sealed class VectorTransition : Transition
{
    private Transform transform;
    private TransformChannel channel;
    private int axis;
    private Vector3 end;
    private Vector3 start;

    /// <param name="axis">0, 1 or 2 for one axis (the end value is read from that axis of <paramref name="end"/>); -1 for all.</param>
    public VectorTransition(Transform transform, TransformChannel channel, int axis, Vector3 end, float seconds)
        : base(transform, seconds)
    {
        this.transform = transform;
        this.channel = channel;
        this.axis = axis;
        this.end = end;
    }

    /// <summary>Sets an ended move up anew, as made, driving the whole vector.</summary>
    public void Restart(Transform transform, TransformChannel channel, Vector3 end, float seconds, Ease ease)
    {
        Begin(transform, seconds, ease);
        this.transform = transform;
        this.channel = channel;
        axis = -1;
        this.end = end;
    }

    private Vector3 Read() => channel switch
    {
        TransformChannel.Position => transform.Position,
        TransformChannel.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    private void Write(Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position: transform.Position = value; break;
            case TransformChannel.LocalPosition: transform.LocalPosition = value; break;
            default: transform.LocalScale = value; break;
        }
    }

    private protected override void Capture() => start = Read();

    private protected override void Apply(float progress)
    {
        if (axis < 0) Write(Mix.Lerp(start, end, progress));
        else Write(Mix.With(Read(), axis, Mix.Lerp(Mix.Get(start, axis), Mix.Get(end, axis), progress)));
    }
}

/// <summary>A turn to Euler angles, the short way, or the whole way through the angles as numbers.</summary>
internal sealed class RotationTransition : Transition
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Turn turn;
    private readonly Vector3 endAngles;
    private readonly Quaternion end;
    private Quaternion start;
    private Vector3 startAngles;

    public RotationTransition(Transform transform, bool local, Vector3 endAngles, Turn turn, float seconds)
        : base(transform, seconds)
    {
        this.transform = transform;
        this.local = local;
        this.turn = turn;
        this.endAngles = endAngles;
        end = Rotation.Euler(endAngles);
    }

    private protected override void Capture()
    {
        start = local ? transform.LocalRotation : transform.Rotation;
        startAngles = Rotation.ToEuler(start);
    }

    private protected override void Apply(float progress)
    {
        Quaternion q;
        if (turn == Turn.WholeWay) q = Rotation.Euler(Mix.Lerp(startAngles, endAngles, progress));
        else if (progress <= 0f) q = start;
        else if (progress >= 1f) q = end;
        else q = Quaternion.Slerp(start, end, progress);
        if (local) transform.LocalRotation = q;
        else transform.Rotation = q;
    }
}

/// <summary>A move to a world point in hops that rise <c>power</c> above the straight line between the ends.</summary>
internal sealed class JumpTransition : Transition
{
    private readonly Transform transform;
    private readonly Vector3 end;
    private readonly float power;
    private readonly int count;
    private Vector3 start;

    public JumpTransition(Transform transform, Vector3 end, float power, int count, float seconds)
        : base(transform, seconds)
    {
        this.transform = transform;
        this.end = end;
        this.power = power;
        if (count < 0)
        {
            Log.Warning($"A jump of {transform.GameObject} cannot make {count} hops; it makes none.");
            count = 0;
        }
        this.count = count;
    }

    private protected override void Capture() => start = transform.Position;

    private protected override void Apply(float progress)
    {
        Vector3 p = Mix.Lerp(start, end, progress);
        // Each hop is a parabola over its share of the progress; at progress 1 every hop has landed.
        float s = progress * count;
        float f = s - MathF.Floor(s);
        transform.Position = p with { Y = p.Y + power * 4f * f * (1f - f) };
    }
}

/// <summary>A value reached through a getter and a setter, owned by any object.</summary>
internal sealed class ValueTransition<T> : Transition
{
    private readonly Func<T> get;
    private readonly Action<T> set;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    private T start = default!;

    public ValueTransition(object? owner, Func<T> get, Action<T> set, T end, float seconds, Func<T, T, float, T> lerp)
        : base(owner, seconds)
    {
        this.get = get;
        this.set = set;
        this.end = end;
        this.lerp = lerp;
    }

    private protected override void Capture() => start = get();

    private protected override void Apply(float progress) => set(lerp(start, end, progress));
}
