namespace Croptown.Engine;

/// <summary>
/// The sun: light along its object's forward, plus the ambient fill that lights the faces turned
/// away from it. The first enabled one lights the scene.
/// </summary>
public sealed class DirectionalLight : Behaviour
{
    public Colour Colour { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 0.7f;
    public Colour Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    protected internal override void OnEnabled() => RenderScene.Of(World).Lights.Add(this);
    protected internal override void OnDisabled() => RenderScene.Of(World).Lights.Remove(this);
}
