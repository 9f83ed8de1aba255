namespace Croptown.Engine;

/// <summary>
/// Text standing in the world, such as a price on a pad or a count on a shelf: drawn in its object's local
/// x-y plane around its position, <see cref="TextElement.FontSize"/> metres tall, running along local +x with
/// local +y up, readable by a viewer who looks along the object's forward (+z).
/// </summary>
public sealed class WorldLabel : TextElement
{
    /// <summary>The window height at which <see cref="MinPixelSize"/> holds as it stands; other heights scale it.</summary>
    public const float ReferenceHeight = 720f;

    public WorldLabel() => FontSize = 0.5f;

    /// <summary>
    /// The least height of a line on the screen, in pixels of a window <see cref="ReferenceHeight"/> tall: a label
    /// further off is drawn larger so that it stays readable. 0 lets it shrink with distance.
    /// </summary>
    public float MinPixelSize { get; set; }

    /// <summary>
    /// The line height to draw, in the label's own units: <see cref="TextElement.FontSize"/>, raised to
    /// <see cref="MinPixelSize"/> when one unit spans <paramref name="pixelsPerUnit"/> pixels on a screen
    /// <paramref name="screenHeight"/> pixels tall; then times <paramref name="textScale"/> (the display's <see cref="Display.TextScale"/>).
    /// </summary>
    public float DrawnSize(float pixelsPerUnit, float screenHeight, float textScale = 1f)
    {
        if (MinPixelSize <= 0f || pixelsPerUnit <= 0f) return FontSize * textScale;
        return MathF.Max(FontSize, MinPixelSize * screenHeight / ReferenceHeight / pixelsPerUnit) * textScale;
    }

    protected internal override void OnEnabled() => Display.Of(World).Add(this);
    protected internal override void OnDisabled() => Display.Of(World).Remove(this);
}
