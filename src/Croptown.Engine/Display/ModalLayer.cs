namespace Croptown.Engine;

/// <summary>
/// Marks a display element as a layer in front of everything drawn before it (a popup with its dim, an
/// advertisement): while the topmost active one is up, the pointer reaches only it, joysticks stand still
/// and key focus moves among its own buttons.
/// </summary>
/// <remarks>
/// When the layer comes up, focus goes to its <see cref="MainButton"/>, or to its <see cref="CloseButton"/>
/// while the main one cannot be pressed, so Enter answers it at once; a layer with neither focuses its
/// first button.
/// </remarks>
public sealed class ModalLayer : Behaviour
{
    public RectBox Box { get; private set; } = null!;

    /// <summary>The button that has the focus when the layer comes up, the one Enter presses.</summary>
    public Button? MainButton { get; set; }

    /// <summary>The button that closes the layer, the one a back key (Esc) presses; none when the layer must be answered.</summary>
    public Button? CloseButton { get; set; }

    internal override void OnAttached() => Box = RectBox.On(GameObject);

    protected internal override void OnEnabled() => Display.Of(World).Add(this);

    protected internal override void OnDisabled() => Display.Of(World).Remove(this);
}
