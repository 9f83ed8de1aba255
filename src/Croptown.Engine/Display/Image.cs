using System.Numerics;

namespace Croptown.Engine;

/// <summary>How an image shows only part of itself, for bars and countdown rings.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// Where a fill starts. Horizontal fills read Left or Right (Bottom and Top count as Left), vertical fills
/// Bottom or Top (Left and Right count as Bottom); a radial fill starts at the middle of the named edge.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A picture or a plain coloured rectangle filling its element's rectangle. Pictures are named images of the
/// world's <see cref="SpriteBook"/>; without one the rectangle is drawn in <see cref="Colour"/>. The
/// behaviour's enabled flag shows or hides it.
/// </summary>
public sealed class Image : Behaviour
{
    private float fillAmount = 1f;

    public RectBox Box { get; private set; } = null!;

    /// <summary>Multiplies the picture; the colour of the rectangle when there is none.</summary>
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Name of the picture, or null for a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>Radius of the rectangle's round corners in the element's own units; 0 for square ones.</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// A shadow drawn under the image, in this colour (clear for none), moved by <see cref="ShadowOffset"/>
    /// and blurred over <see cref="ShadowSoftness"/>, both in the element's units. A hard one reads as a
    /// raised edge, a soft one as a shadow.
    /// </summary>
    public Colour ShadowColour { get; set; } = Colour.Clear;
    public Vector2 ShadowOffset { get; set; }
    public float ShadowSoftness { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills turn clockwise from their origin unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown part, 0 to 1; values outside are clamped, so an overfull bar shows full.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the image catches the pointer, so presses on it go neither below it nor to the joystick.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>
    /// The shown part of a straight fill as fractions of the rectangle ((0, 0) bottom-left, (1, 1) top-right);
    /// the whole rectangle for no fill and for radial fills.
    /// </summary>
    public Box2 FilledPart
    {
        get
        {
            float a = fillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal when FillOrigin == FillOrigin.Right => new Box2(new(1f - a, 0f), Vector2.One),
                FillMethod.Horizontal => new Box2(Vector2.Zero, new(a, 1f)),
                FillMethod.Vertical when FillOrigin == FillOrigin.Top => new Box2(new(0f, 1f - a), Vector2.One),
                FillMethod.Vertical => new Box2(Vector2.Zero, new(1f, a)),
                _ => new Box2(Vector2.Zero, Vector2.One),
            };
        }
    }

    /// <summary>
    /// The shown sector of a radial fill around the rectangle's centre, in degrees counter-clockwise from
    /// the right: where it starts and how far it turns (negative when it turns clockwise).
    /// </summary>
    public (float StartDegrees, float SweepDegrees) RadialArc
    {
        get
        {
            float start = FillOrigin switch
            {
                FillOrigin.Right => 0f,
                FillOrigin.Top => 90f,
                FillOrigin.Left => 180f,
                _ => 270f,
            };
            float sweep = 360f * fillAmount;
            return (start, FillClockwise ? -sweep : sweep);
        }
    }

    internal override void OnAttached() => Box = RectBox.On(GameObject);
}
