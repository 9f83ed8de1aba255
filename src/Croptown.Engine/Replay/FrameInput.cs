using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// What reached the game from the player in one frame, as the frame saw it: held keys, the pointer, typed
/// text, the gamepad stick, the mouse wheel's notches (which the host hands to a scroll view or the game),
/// whether the window was in the background, and the screen's size. Typed text and the wheel belong to
/// their frame; the rest holds until it changes.
/// </summary>
public struct FrameInput : IEquatable<FrameInput>
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public ulong Keys;
    public Vector2 Pointer;
    public bool PointerHeld;
    public string Typed;
    public Vector2 Stick;
    public float Wheel;
    public bool Paused;
    public Vector2 Screen;

    static FrameInput()
    {
        if (AllKeys.Length > 64) throw new InvalidOperationException("FrameInput keeps held keys in 64 bits; there are more keys now.");
    }

    /// <summary>The committed input of the frame about to run, with the wheel's notches the host applied.</summary>
    public static FrameInput Capture(World world, float wheel)
    {
        var input = world.Input;
        ulong keys = 0;
        foreach (var key in AllKeys)
            if (key != Key.None && input.IsHeld(key)) keys |= 1UL << (int)key;
        return new FrameInput
        {
            Keys = keys,
            Pointer = input.PointerPosition,
            PointerHeld = input.PointerHeld,
            Typed = input.TypedText,
            Stick = Display.Of(world).GamepadStick,
            Wheel = wheel,
            Paused = world.App.Paused,
            Screen = input.ScreenSize,
        };
    }

    /// <summary>
    /// Writes this input as the next state (the pointer's place at once), for the host to apply the wheel
    /// and commit it as it did when it was recorded.
    /// </summary>
    public readonly void Apply(World world)
    {
        var input = world.Input;
        foreach (var key in AllKeys)
            if (key != Key.None) input.SetKey(key, (Keys & (1UL << (int)key)) != 0);
        input.SetPointer(Pointer, PointerHeld);
        if (!string.IsNullOrEmpty(Typed)) input.Type(Typed);
        input.ScreenSize = Screen;
        Display.Of(world).GamepadStick = Stick;
    }

    /// <summary>The input of a following frame on which nothing new happened.</summary>
    public readonly FrameInput Held() => this with { Typed = "", Wheel = 0f };

    [Flags]
    private enum Changed : byte { Keys = 1, Pointer = 2, PointerHeld = 4, Typed = 8, Stick = 16, Wheel = 32, Paused = 64, Screen = 128 }

    /// <summary>Whether anything differs from <paramref name="before"/>'s held state; writes what does.</summary>
    internal readonly bool WriteChanges(BinaryWriter w, FrameInput before)
    {
        var held = before.Held();
        Changed c = 0;
        if (Keys != held.Keys) c |= Changed.Keys;
        if (Pointer != held.Pointer) c |= Changed.Pointer;
        if (PointerHeld != held.PointerHeld) c |= Changed.PointerHeld;
        if (!string.IsNullOrEmpty(Typed)) c |= Changed.Typed;
        if (Stick != held.Stick) c |= Changed.Stick;
        if (Wheel != 0f) c |= Changed.Wheel;
        if (Paused != held.Paused) c |= Changed.Paused;
        if (Screen != held.Screen) c |= Changed.Screen;
        if (c == 0) return false;
        w.Write((byte)c);
        if (c.HasFlag(Changed.Keys)) w.Write(Keys);
        if (c.HasFlag(Changed.Pointer)) { w.Write(Pointer.X); w.Write(Pointer.Y); }
        if (c.HasFlag(Changed.PointerHeld)) w.Write(PointerHeld);
        if (c.HasFlag(Changed.Typed)) w.Write(Typed);
        if (c.HasFlag(Changed.Stick)) { w.Write(Stick.X); w.Write(Stick.Y); }
        if (c.HasFlag(Changed.Wheel)) w.Write(Wheel);
        if (c.HasFlag(Changed.Paused)) w.Write(Paused);
        if (c.HasFlag(Changed.Screen)) { w.Write(Screen.X); w.Write(Screen.Y); }
        return true;
    }

    internal static FrameInput ReadChanges(BinaryReader r, FrameInput before)
    {
        var c = (Changed)r.ReadByte();
        var next = before.Held();
        if (c.HasFlag(Changed.Keys)) next.Keys = r.ReadUInt64();
        if (c.HasFlag(Changed.Pointer)) next.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (c.HasFlag(Changed.PointerHeld)) next.PointerHeld = r.ReadBoolean();
        if (c.HasFlag(Changed.Typed)) next.Typed = r.ReadString();
        if (c.HasFlag(Changed.Stick)) next.Stick = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (c.HasFlag(Changed.Wheel)) next.Wheel = r.ReadSingle();
        if (c.HasFlag(Changed.Paused)) next.Paused = r.ReadBoolean();
        if (c.HasFlag(Changed.Screen)) next.Screen = new Vector2(r.ReadSingle(), r.ReadSingle());
        return next;
    }

    public readonly bool Equals(FrameInput other) =>
        Keys == other.Keys && Pointer == other.Pointer && PointerHeld == other.PointerHeld && (Typed ?? "") == (other.Typed ?? "")
        && Stick == other.Stick && Wheel == other.Wheel && Paused == other.Paused && Screen == other.Screen;

    public override readonly bool Equals(object? obj) => obj is FrameInput other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Keys, Pointer, PointerHeld, Typed ?? "", Stick, Wheel, Paused, Screen);
}
