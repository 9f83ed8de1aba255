using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Tests.Content.Screens;

/// <summary>
/// How big a display text is drawn, as the renderer fits it to its box, measured without the font: a bold
/// letter of the display's face is taken as 0.6 of the line height wide, a little wider than most are.
/// </summary>
internal static class TextBlock
{
    public const float LetterWidth = 0.6f;

    /// <summary>The line height the label is drawn at, in screen pixels.</summary>
    public static float DrawnSize(TextLabel label) =>
        TextElement.FittedSize(label.ScreenFontSize, Display.Of(label.World).TextScale, label.Box.ScreenRect.Size, s => Block(label, s));

    /// <summary>The block a label's lines make at a line height, wrapped at its box's width when it wraps.</summary>
    public static Vector2 Block(TextLabel label, float size)
    {
        float room = label.Box.ScreenRect.Width;
        float widest = 0f;
        int lines = 0;
        foreach (var line in label.Text.Split('\n'))
        {
            float width = line.Length * LetterWidth * size;
            int wrapped = label.Wrap && room > 0f ? Math.Max(1, (int)MathF.Ceiling(width / room)) : 1;
            lines += wrapped;
            widest = MathF.Max(widest, label.Wrap ? MathF.Min(width, room) : width);
        }
        return new Vector2(widest, size * lines);
    }

    /// <summary>The drawn block's size when it is bigger than its box at a text size above 100 %, else null.</summary>
    public static Vector2? Overflow(TextLabel label)
    {
        if (Display.Of(label.World).TextScale <= 1f) return null;
        var block = Block(label, DrawnSize(label));
        var room = label.Box.ScreenRect.Size;
        // A text that did not fit at its own size is drawn at that size: the size walk at 100 % answers for it.
        if (block.X <= room.X + 0.5f && block.Y <= room.Y + 0.5f) return null;
        return DrawnSize(label) > label.ScreenFontSize + 0.01f ? block : null;
    }
}
