namespace Croptown.Engine;

/// <summary>
/// The sun: light along its object's forward, plus the ambient fill that lights the faces turned
/// away from it. The first enabled one lights the scene.
/// </summary>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>The light of a scene that has none of its own: a warm sun high in the south.</summary>
    public static readonly Colour DefaultColour = new(1f, 0.96f, 0.88f);
    public const float DefaultIntensity = 0.7f;
    public static readonly Colour DefaultAmbient = new(0.42f, 0.45f, 0.52f);

    public Colour Colour { get; set; } = DefaultColour;
    public float Intensity { get; set; } = DefaultIntensity;
    public Colour Ambient { get; set; } = DefaultAmbient;

    protected internal override void OnEnabled() => RenderScene.Of(World).Lights.Add(this);
    protected internal override void OnDisabled() => RenderScene.Of(World).Lights.Remove(this);
}
