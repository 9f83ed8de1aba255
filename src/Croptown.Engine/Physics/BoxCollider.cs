using System.Numerics;

namespace Croptown.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size
    {
        get => size;
        set => Set(ref size, value);
    }

    private Vector3 size = Vector3.One;

    internal override Vector3 Dimensions => Size;

    internal override WorldShape ToWorld()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Vector3.Abs(Size) * WorldScale(t) * 0.5f);
    }
}
