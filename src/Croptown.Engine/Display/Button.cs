namespace Croptown.Engine;

/// <summary>
/// A control that runs its listeners when the pointer is pressed and released on it. A disabled button
/// passes presses on to a button above it in the hierarchy; a non-interactable one takes them and does
/// nothing, drawn with <see cref="DisabledTint"/>.
/// </summary>
public sealed class Button : Behaviour
{
    public RectBox Box { get; private set; } = null!;

    public bool Interactable { get; set; } = true;

    public GameEvent OnClick { get; } = new();

    /// <summary>Multiplies the images of the button's object while the pointer holds it down.</summary>
    public Colour PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Multiplies the images of the button's object while it is not interactable.</summary>
    public Colour DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer went down on this button and has not let go or wandered into a scroll.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The tint to draw the button's own images with now.</summary>
    public Colour Tint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Colour.White;

    /// <summary>Presses the button as the player would: nothing happens unless it is interactable, enabled and active.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    internal override void OnAttached() => Box = RectBox.On(GameObject);

    protected internal override void OnDisabled() => IsPressed = false;
}
