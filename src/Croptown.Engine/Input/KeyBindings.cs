namespace Croptown.Engine;

/// <summary>An action a key can be bound to.</summary>
public enum KeyAction
{
    WalkUp,
    WalkDown,
    WalkLeft,
    WalkRight,
    Menu,
}

/// <summary>
/// Which key does what. The arrow keys always walk and Esc always opens the menu besides; the bound
/// keys come on top of them.
/// </summary>
public sealed class KeyBindings
{
    private readonly Key[] keys = new Key[Enum.GetValues<KeyAction>().Length];

    public KeyBindings() => Reset();

    public static Key Default(KeyAction action) => action switch
    {
        KeyAction.WalkUp => Key.W,
        KeyAction.WalkDown => Key.S,
        KeyAction.WalkLeft => Key.A,
        KeyAction.WalkRight => Key.D,
        _ => Key.Escape,
    };

    public Key this[KeyAction action]
    {
        get => keys[(int)action];
        set => keys[(int)action] = value;
    }

    public void Reset()
    {
        foreach (var action in Enum.GetValues<KeyAction>()) keys[(int)action] = Default(action);
    }

    /// <summary>The action's bound key, or its fixed one, is held.</summary>
    public bool Held(InputState input, KeyAction action) => input.IsHeld(this[action]) || input.IsHeld(Fixed(action));

    /// <summary>The action's bound key, or its fixed one, went down this frame.</summary>
    public bool Pressed(InputState input, KeyAction action) => input.WasPressed(this[action]) || input.WasPressed(Fixed(action));

    private static Key Fixed(KeyAction action) => action switch
    {
        KeyAction.WalkUp => Key.Up,
        KeyAction.WalkDown => Key.Down,
        KeyAction.WalkLeft => Key.Left,
        KeyAction.WalkRight => Key.Right,
        _ => Key.Escape,
    };
}
