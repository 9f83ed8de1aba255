using System.Numerics;
using System.Text;

namespace Croptown.Engine;

/// <summary>Keys the game and the host know of.</summary>
public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, F11, LeftShift, LeftControl, Tab, Backquote, F12, Backspace,
    /// <summary>The first gamepad's buttons: the d-pad, A (press), B (back), Start and the two shoulder buttons.</summary>
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart, PadLeftShoulder, PadRightShoulder,
    /// <summary>The other letters, for key bindings.</summary>
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    F9,
}

/// <summary>
/// Pointer and keys as data: the backend (or a test) writes the state each frame, the game reads it.
/// Pointer positions are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] nextHeld = new bool[Enum.GetValues<Key>().Length];
    private bool pointerNext;
    private float wheelNext;
    private readonly StringBuilder typedNext = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Mouse wheel notches this frame that no scroll view took: positive turned away from the player.</summary>
    public float Wheel { get; private set; }

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The characters typed this frame, in order, as the keyboard layout made them; empty most frames.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Which key walks and which opens the menu.</summary>
    public KeyBindings Bindings { get; } = new();

    public bool IsHeld(Key key) => held[(int)key];

    /// <summary>The first key (in the order of <see cref="Key"/>) that went down this frame; <see cref="Key.None"/> when none did.</summary>
    public Key FirstPressed()
    {
        for (int i = 1; i < pressed.Length; i++)
            if (pressed[i]) return (Key)i;
        return Key.None;
    }
    public bool WasPressed(Key key) => pressed[(int)key];

    /// <summary>A key of the keyboard is held (not a gamepad button).</summary>
    public bool KeyboardKeyHeld
    {
        get
        {
            for (int i = 1; i < held.Length; i++)
                if (held[i] && !IsPadKey((Key)i)) return true;
            return false;
        }
    }

    /// <summary>A gamepad button is held.</summary>
    public bool PadKeyHeld
    {
        get
        {
            for (var k = Key.PadUp; k <= Key.PadRightShoulder; k++)
                if (held[(int)k]) return true;
            return false;
        }
    }

    public static bool IsPadKey(Key key) => key is >= Key.PadUp and <= Key.PadRightShoulder;

    public bool AnyKeyHeld
    {
        get
        {
            for (int i = 1; i < held.Length; i++)
                if (held[i]) return true;
            return false;
        }
    }

    /// <summary>One of the movement keys (the bound ones, arrows) is held: the game treats it like a held pointer.</summary>
    public bool MovementKeyHeld =>
        Bindings.Held(this, KeyAction.WalkUp) || Bindings.Held(this, KeyAction.WalkDown) ||
        Bindings.Held(this, KeyAction.WalkLeft) || Bindings.Held(this, KeyAction.WalkRight);

    /// <summary>A gamepad stick is pushed; the display writes it each frame.</summary>
    public bool StickHeld { get; set; }

    /// <summary>
    /// The player is touching the controls: the pointer, a movement key or a pushed stick. Rules that
    /// react to a touch (idle time, leaving a work spot) read this.
    /// </summary>
    public bool TouchHeld => PointerHeld || MovementKeyHeld || StickHeld;

    // Writers: set the next state, then the host calls Commit before the frame runs. --------------

    public void SetPointer(Vector2 position, bool isHeld)
    {
        PointerPosition = position;
        pointerNext = isHeld;
    }

    public void SetKey(Key key, bool isHeld) => nextHeld[(int)key] = isHeld;

    /// <summary>Adds mouse wheel notches turned since the last frame.</summary>
    public void TurnWheel(float notches) => wheelNext += notches;

    /// <summary>Adds characters the player typed since the last frame.</summary>
    public void Type(string text) => typedNext.Append(text);

    /// <summary>Turns what was written since the last frame into this frame's held, down and up flags.</summary>
    public void Commit()
    {
        PointerDown = pointerNext && !PointerHeld;
        PointerUp = !pointerNext && PointerHeld;
        PointerHeld = pointerNext;
        TypedText = typedNext.Length == 0 ? "" : typedNext.ToString();
        typedNext.Clear();
        Wheel = wheelNext;
        wheelNext = 0f;
        for (int i = 0; i < held.Length; i++)
        {
            pressed[i] = nextHeld[i] && !held[i];
            held[i] = nextHeld[i];
        }
    }
}
