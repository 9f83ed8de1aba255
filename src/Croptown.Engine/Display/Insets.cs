namespace Croptown.Engine;

/// <summary>Space kept free inside a rectangle's edges, in the display's units.</summary>
public readonly record struct Insets(float Left, float Right, float Top, float Bottom)
{
    public static Insets All(float amount) => new(amount, amount, amount, amount);

    public Box2 Shrink(Box2 box) =>
        new(new(box.Min.X + Left, box.Min.Y + Bottom), new(MathF.Max(box.Min.X + Left, box.Max.X - Right), MathF.Max(box.Min.Y + Bottom, box.Max.Y - Top)));
}
