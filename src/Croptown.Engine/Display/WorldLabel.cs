namespace Croptown.Engine;

/// <summary>
/// Text standing in the world, such as a price on a pad or a count on a shelf: drawn in its object's local
/// x-y plane around its position, <see cref="TextElement.FontSize"/> metres tall, running along local +x with
/// local +y up, readable by a viewer who looks along the object's forward (+z).
/// </summary>
public sealed class WorldLabel : TextElement
{
    public WorldLabel() => FontSize = 0.5f;

    protected internal override void OnEnabled() => Display.Of(World).Add(this);
    protected internal override void OnDisabled() => Display.Of(World).Remove(this);
}
