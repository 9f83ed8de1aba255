namespace Croptown.Engine;

/// <summary>
/// Draws one primitive mesh in a flat colour at its object's pose. Compose a model from several
/// child objects, each with its own local offset, rotation and scale.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    internal int ListIndex = -1;

    public MeshKind Mesh { get; set; } = MeshKind.Box;

    /// <summary>The flat colour; alpha below 1 draws it see-through after the opaque models.</summary>
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>
    /// A fade over the colour's own alpha, 0 to 1: whoever decides that the part should let the view
    /// through (a wall before the camera) sets it, and the part draws see-through while it is below 1.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    protected internal override void OnEnabled() => RenderScene.Of(World).Add(this);
    protected internal override void OnDisabled() => RenderScene.Of(World).Remove(this);
}
