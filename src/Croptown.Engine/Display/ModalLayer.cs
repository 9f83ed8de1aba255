namespace Croptown.Engine;

/// <summary>
/// Marks a display element as a layer in front of everything drawn before it (a popup with its dim, an
/// advertisement): while the topmost active one is up, the pointer reaches only it, joysticks stand still
/// and key focus moves among its own buttons.
/// </summary>
public sealed class ModalLayer : Behaviour
{
    public RectBox Box { get; private set; } = null!;

    internal override void OnAttached() => Box = RectBox.On(GameObject);

    protected internal override void OnEnabled() => Display.Of(World).Add(this);

    protected internal override void OnDisabled() => Display.Of(World).Remove(this);
}
