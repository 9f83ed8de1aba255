namespace Croptown.Engine;

/// <summary>The backdrop behind every model: a vertical gradient from the top of the screen to the bottom.</summary>
public sealed class SkyGradient : Behaviour
{
    public Colour Top { get; set; } = new(0.36f, 0.62f, 0.95f);
    public Colour Bottom { get; set; } = new(0.78f, 0.9f, 1f);

    protected internal override void OnEnabled() => RenderScene.Of(World).Skies.Add(this);
    protected internal override void OnDisabled() => RenderScene.Of(World).Skies.Remove(this);
}
