using System.Numerics;

namespace Croptown.Engine;

/// <summary>How a named picture is made. The drawing backend makes each one once, into a texture.</summary>
public abstract record SpritePicture;

/// <summary>
/// A picture drawn from flat shapes, back to front, on a square whose corners are (0, 0) bottom-left and
/// (1, 1) top-right.
/// </summary>
public sealed record VectorPicture(IReadOnlyList<SpriteShape> Shapes) : SpritePicture
{
    public VectorPicture(params SpriteShape[] shapes) : this((IReadOnlyList<SpriteShape>)shapes) { }
}

/// <summary>
/// A picture of a small model: <see cref="Build"/> hangs its parts (mesh renderers) under the root it is
/// given, and the model is photographed from <see cref="Pitch"/> degrees above and <see cref="Yaw"/>
/// degrees around, filling the square.
/// </summary>
public sealed record ModelPicture(Action<Transform> Build, float Pitch = 25f, float Yaw = -30f) : SpritePicture;

public enum SpriteShapeKind { Circle, Ring, RoundedBox, Polygon, Line }

/// <summary>
/// One flat shape of a <see cref="VectorPicture"/>, in the square's units. Make them with the factory
/// methods, which name what each field means for that kind.
/// </summary>
public readonly record struct SpriteShape(SpriteShapeKind Kind, Colour Colour, Vector2 A, Vector2 B, float Size, IReadOnlyList<Vector2>? Points = null)
{
    public static SpriteShape Circle(Vector2 centre, float radius, Colour colour) => new(SpriteShapeKind.Circle, colour, centre, default, radius);

    /// <summary>A ring between <paramref name="radius"/> and <paramref name="radius"/> less <paramref name="thickness"/>.</summary>
    public static SpriteShape Ring(Vector2 centre, float radius, float thickness, Colour colour) =>
        new(SpriteShapeKind.Ring, colour, centre, new Vector2(thickness, 0f), radius);

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/> with round corners.</summary>
    public static SpriteShape RoundedBox(Vector2 min, Vector2 max, float corner, Colour colour) => new(SpriteShapeKind.RoundedBox, colour, min, max, corner);

    /// <summary>A convex polygon through the points, in either turning order.</summary>
    public static SpriteShape Polygon(Colour colour, params Vector2[] points) => new(SpriteShapeKind.Polygon, colour, default, default, 0f, points);

    /// <summary>A straight stroke with round ends.</summary>
    public static SpriteShape Line(Vector2 from, Vector2 to, float thickness, Colour colour) => new(SpriteShapeKind.Line, colour, from, to, thickness);
}
