using System.Numerics;

namespace Croptown.Engine;

/// <summary>Where text sits in its rectangle, or where a list packs its children.</summary>
public enum Alignment
{
    TopLeft, Top, TopRight,
    Left, Centre, Right,
    BottomLeft, Bottom, BottomRight,
}

public static class AlignmentExtensions
{
    /// <summary>The aligned point as a fraction of a rectangle: x 0 left to 1 right, y 0 bottom to 1 top.</summary>
    public static Vector2 Fraction(this Alignment alignment)
    {
        int index = (int)alignment;
        return new Vector2((index % 3) * 0.5f, 1f - (index / 3) * 0.5f);
    }
}
