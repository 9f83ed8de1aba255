using System.Numerics;

namespace Croptown.Engine;

/// <summary>How a rotation tween turns.</summary>
public enum Turn
{
    /// <summary>The short way to the end rotation.</summary>
    Shortest,
    /// <summary>Through the Euler angles as numbers, so 0 to 360 is one full turn and is not shortened.</summary>
    WholeWay,
}

/// <summary>Tweens of transforms, and the tween engine of a world.</summary>
public static class TransformTweens
{
    /// <summary>The world's tween engine; it joins the world the first time it is asked for.</summary>
    public static TweenEngine Tweens(this World world) => world.GetService<TweenEngine>() ?? world.AddService(new TweenEngine());

    public static Transition MoveTo(this Transform transform, Vector3 position, float seconds) =>
        Vector(transform, TransformChannel.Position, -1, position, seconds);

    public static Transition MoveToX(this Transform transform, float x, float seconds) =>
        Vector(transform, TransformChannel.Position, 0, new Vector3(x, 0, 0), seconds);

    public static Transition MoveToY(this Transform transform, float y, float seconds) =>
        Vector(transform, TransformChannel.Position, 1, new Vector3(0, y, 0), seconds);

    public static Transition MoveToZ(this Transform transform, float z, float seconds) =>
        Vector(transform, TransformChannel.Position, 2, new Vector3(0, 0, z), seconds);

    public static Transition MoveToLocal(this Transform transform, Vector3 localPosition, float seconds) =>
        Vector(transform, TransformChannel.LocalPosition, -1, localPosition, seconds);

    public static Transition MoveToLocalX(this Transform transform, float x, float seconds) =>
        Vector(transform, TransformChannel.LocalPosition, 0, new Vector3(x, 0, 0), seconds);

    public static Transition MoveToLocalY(this Transform transform, float y, float seconds) =>
        Vector(transform, TransformChannel.LocalPosition, 1, new Vector3(0, y, 0), seconds);

    public static Transition MoveToLocalZ(this Transform transform, float z, float seconds) =>
        Vector(transform, TransformChannel.LocalPosition, 2, new Vector3(0, 0, z), seconds);

    /// <summary>
    /// Moves in world space along a Catmull-Rom curve from where the object is when the tween starts
    /// through each point in turn, landing on the last. <paramref name="resolution"/> is the number of
    /// samples per segment that keep the pace even along the curve.
    /// </summary>
    public static Transition MoveAlong(this Transform transform, ReadOnlySpan<Vector3> points, float seconds,
        PathAxes axes = PathAxes.Full3D, int resolution = 10) =>
        Add(transform, new PathTransition(transform, points, axes, resolution, seconds));

    /// <summary>
    /// <see cref="MoveAlong"/> for the many moves nobody holds on to (goods and money thrown about): it
    /// hands out no handle, so the engine plays it with a path move that has ended before. The move eases
    /// along <paramref name="ease"/>; <paramref name="done"/> runs when it lands, not when it is killed.
    /// </summary>
    public static void FlyAlong(this Transform transform, ReadOnlySpan<Vector3> points, float seconds, Ease ease, Action? done = null,
        PathAxes axes = PathAxes.Full3D, int resolution = 10) =>
        transform.GameObject.World.Tweens().PlayPath(transform, points, axes, resolution, seconds, ease, done);

    /// <summary>
    /// <see cref="MoveToLocal"/> for the many moves nobody holds on to (goods settling into a slot): it
    /// hands out no handle, so the engine plays it with a vector move that has ended before. The move
    /// eases along <paramref name="ease"/>; <paramref name="done"/> runs when it arrives, not when it is killed.
    /// </summary>
    public static void GlideToLocal(this Transform transform, Vector3 localPosition, float seconds, Ease ease, Action? done = null) =>
        transform.GameObject.World.Tweens().PlayVector(transform, TransformChannel.LocalPosition, localPosition, seconds, ease, done);

    /// <summary><see cref="ScaleTo(Transform, Vector3, float)"/> without a handle, as <see cref="GlideToLocal"/> is to its move.</summary>
    public static void GlideScale(this Transform transform, Vector3 localScale, float seconds, Ease ease, Action? done = null) =>
        transform.GameObject.World.Tweens().PlayVector(transform, TransformChannel.LocalScale, localScale, seconds, ease, done);

    /// <summary>Moves to a world point in <paramref name="hops"/> hops of height <paramref name="power"/>, landing exactly on it.</summary>
    public static Transition JumpTo(this Transform transform, Vector3 position, float power, int hops, float seconds) =>
        Add(transform, new JumpTransition(transform, position, power, hops, seconds));

    public static Transition ScaleTo(this Transform transform, Vector3 localScale, float seconds) =>
        Vector(transform, TransformChannel.LocalScale, -1, localScale, seconds);

    public static Transition ScaleTo(this Transform transform, float uniformScale, float seconds) =>
        Vector(transform, TransformChannel.LocalScale, -1, new Vector3(uniformScale), seconds);

    /// <summary>Turns to world Euler angles in degrees.</summary>
    public static Transition RotateTo(this Transform transform, Vector3 eulerAngles, float seconds, Turn turn = Turn.Shortest) =>
        Add(transform, new RotationTransition(transform, local: false, eulerAngles, turn, seconds));

    /// <summary>Turns to local Euler angles in degrees.</summary>
    public static Transition RotateToLocal(this Transform transform, Vector3 eulerAngles, float seconds, Turn turn = Turn.Shortest) =>
        Add(transform, new RotationTransition(transform, local: true, eulerAngles, turn, seconds));

    public static bool IsTweening(this Transform transform) => transform.GameObject.World.Tweens().IsTweening(transform);

    public static bool IsTweening(this GameObject obj) => obj.Transform.IsTweening();

    /// <summary>Jumps the transform's tweens to their ends and runs their completions.</summary>
    public static int CompleteTweens(this Transform transform) => transform.GameObject.World.Tweens().Complete(transform);

    public static int CompleteTweens(this GameObject obj) => obj.Transform.CompleteTweens();

    /// <summary>Stops the transform's tweens where they are; no completion runs.</summary>
    public static int KillTweens(this Transform transform) => transform.GameObject.World.Tweens().Kill(transform);

    public static int KillTweens(this GameObject obj) => obj.Transform.KillTweens();

    private static Transition Vector(Transform transform, TransformChannel channel, int axis, Vector3 end, float seconds) =>
        Add(transform, new VectorTransition(transform, channel, axis, end, seconds));

    private static Transition Add(Transform transform, Transition tween) => transform.GameObject.World.Tweens().Add(tween);
}
