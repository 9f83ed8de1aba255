using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// The floating joystick. Its element's rectangle is the play area: a press there that no control above
/// it takes places the base under the pointer, dragging moves the knob up to <see cref="Radius"/>, and the
/// axes are the knob's offset over the radius (inside the unit disc). Letting go returns them to 0. While
/// the pointer does not hold it, the walking keys (WASD unless bound otherwise) and the arrow keys drive the
/// same axes (diagonals normalised), and when no key is held either, the gamepad stick of
/// <see cref="Display.GamepadStick"/>, and when that rests too, the game's own <see cref="Steering"/>. A short
/// press that barely moves is a tap, kept for the game (<see cref="TakeTap"/>). While a text field has the
/// keyboard, the keys are left to it.
/// </summary>
/// <remarks>The display updates joysticks at the start of each frame, so every step of the frame reads the same axes.</remarks>
public sealed class Joystick : Behaviour
{
    public RectBox Box { get; private set; } = null!;

    /// <summary>How far the knob travels from the base, in display units (scaled with the canvas).</summary>
    public float Radius { get; set; } = 100f;

    public float RadiusInPixels => Radius * MathF.Abs(Transform.LossyScale.X);

    /// <summary>Horizontal and vertical axes, each −1 to 1, together inside the unit disc.</summary>
    public Vector2 Axes { get; private set; }
    public float Horizontal => Axes.X;
    public float Vertical => Axes.Y;

    /// <summary>The pointer holds the joystick; the base and knob are shown while it does.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Where the press placed the base, in screen pixels.</summary>
    public Vector2 BasePosition { get; private set; }

    /// <summary>Where the knob is, in screen pixels: the base moved towards the pointer, at most by the radius.</summary>
    public Vector2 KnobPosition { get; private set; }

    internal override void OnAttached() => Box = RectBox.On(GameObject);

    protected internal override void OnEnabled() => Display.Of(World).Add(this);

    protected internal override void OnDisabled()
    {
        Release();
        Axes = Vector2.Zero;
        Display.Of(World).Remove(this);
    }

    /// <summary>A press let go within this many seconds, having moved less than the tap distance, is a tap.</summary>
    public const float TapSeconds = 0.35f;

    /// <summary>How far in pixels a tap may move between press and release.</summary>
    public float TapDistance { get; set; } = 12f;

    /// <summary>
    /// Axes the game steers with when nothing else drives the joystick (no press, no walking keys, no stick),
    /// as for a walk to a tapped point.
    /// </summary>
    public Vector2 Steering { get; set; }

    private double pressedAt;
    private bool travelled;
    private Vector2? tap;

    /// <summary>Held, and not yet moved past <see cref="TapDistance"/>: the press may still end as a tap.</summary>
    public bool MayBeTap => IsHeld && !travelled;

    /// <summary>Where the last tap on the joystick's area was (screen pixels, y up), once: taking it clears it.</summary>
    public Vector2? TakeTap()
    {
        var taken = tap;
        tap = null;
        return taken;
    }

    internal void Press(Vector2 pointer)
    {
        IsHeld = true;
        BasePosition = KnobPosition = pointer;
        pressedAt = World.Time.RealSinceStart;
        travelled = false;
    }

    internal void Release()
    {
        if (IsHeld && !travelled && World.Time.RealSinceStart - pressedAt <= TapSeconds) tap = BasePosition;
        IsHeld = false;
        KnobPosition = BasePosition;
    }

    /// <summary>
    /// Takes this frame's axes from the pointer, else the keys (when they walk), else the stick; nothing
    /// while <paramref name="blocked"/> (a layer is in front).
    /// </summary>
    internal void Update(InputState input, Vector2 stick, bool keysWalk, bool blocked)
    {
        if (blocked)
        {
            Release();
            Axes = Vector2.Zero;
            return;
        }
        if (IsHeld)
        {
            float radius = RadiusInPixels;
            if (Vector2.Distance(input.PointerPosition, BasePosition) > TapDistance) travelled = true;
            var offset = ClampToDisc(input.PointerPosition - BasePosition, radius);
            KnobPosition = BasePosition + offset;
            // A press that has not moved yet may be a tap: a walk the game steers goes on under it.
            Axes = offset.LengthSquared() < 1e-6f ? ClampToDisc(Steering, 1f) : radius > 0f ? ClampToDisc(offset / radius, 1f) : Vector2.Zero;
            return;
        }
        var keys = keysWalk ? KeyAxes(input) : Vector2.Zero;
        Axes = keys != Vector2.Zero ? keys : stick.LengthSquared() > 0.01f ? ClampToDisc(stick, 1f) : ClampToDisc(Steering, 1f);
    }

    private static Vector2 KeyAxes(InputState input)
    {
        var keys = input.Bindings;
        float x = (keys.Held(input, KeyAction.WalkRight) ? 1f : 0f) - (keys.Held(input, KeyAction.WalkLeft) ? 1f : 0f);
        float y = (keys.Held(input, KeyAction.WalkUp) ? 1f : 0f) - (keys.Held(input, KeyAction.WalkDown) ? 1f : 0f);
        var axes = new Vector2(x, y);
        return x != 0f && y != 0f ? Vector2.Normalize(axes) : axes;
    }

    private static Vector2 ClampToDisc(Vector2 v, float radius)
    {
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        float length = v.Length();
        return length > radius ? v * (radius / length) : v;
    }
}
