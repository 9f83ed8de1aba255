/*
 * Checks how an Image turns its fill settings into the part to draw. Straight fills give a box in
 * fractions of the element, from (0, 0) at the bottom left to (1, 1) at the top right. Radial
 * fills give a start angle and a sweep instead. One image is built per test and its properties are
 * set directly, with no frame stepped.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class ImageTests
{
    private readonly Image image;

    public ImageTests()
    {
        var f = new DisplayFixture(new(1000, 1000));
        image = f.Element("Bar", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 40)).GameObject.AddBehaviour<Image>();
    }

    /// <summary>
    /// The last four numbers are the expected corners. From the right, 0.3 leaves 1 - 0.3 = 0.7 as
    /// the left edge. Amounts outside 0 to 1 are clamped, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.3f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Top, 0.3f, 0f, 0f, 0.3f, 1f)] // not a horizontal origin: from the left
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 0.75f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.25f, 0f, 0f, 1f, 1f)] // an overfull loading bar shows full
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -2f, 0f, 0f, 0f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, float.NaN, 0f, 0f, 0f, 1f)]
    public void Straight_fills_show_the_part_next_to_their_origin(FillMethod method, FillOrigin origin, float amount, float x0, float y0, float x1, float y1)
    {
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var part = image.FilledPart;
        VectorAssert.Near(new Vector2(x0, y0), part.Min);
        VectorAssert.Near(new Vector2(x1, y1), part.Max);
        Assert.InRange(image.FillAmount, 0f, 1f);
    }

    /// <summary>
    /// Angles are in degrees from the right, counter-clockwise positive: Top starts at 90, and a
    /// quarter turned clockwise sweeps 0.25 × -360 = -90.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 90f, -90f)]
    [InlineData(FillOrigin.Bottom, false, 0.5f, 270f, 180f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, -360f)]
    public void Radial_fills_turn_from_their_origin(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        image.FillMethod = FillMethod.Radial;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        Assert.Equal((start, sweep), image.RadialArc);
        // The box stays whole for a radial fill, so the arc alone decides what shows.
        Assert.Equal(new Box2(Vector2.Zero, Vector2.One), image.FilledPart);
    }
}
