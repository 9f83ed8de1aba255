namespace Croptown.Engine;

/// <summary>Text on the display, aligned inside its element's rectangle. The enabled flag shows or hides it.</summary>
public sealed class TextLabel : TextElement
{
    public RectBox Box { get; private set; } = null!;

    /// <summary>The font size in screen pixels, after the canvas's and every parent's scale.</summary>
    public float ScreenFontSize => FontSize * MathF.Abs(Transform.LossyScale.Y);

    public float ScreenOutlineWidth => OutlineWidth * MathF.Abs(Transform.LossyScale.Y);

    internal override void OnAttached() => Box = RectBox.On(GameObject);
}
