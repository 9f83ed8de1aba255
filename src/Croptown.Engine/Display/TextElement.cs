using System.Numerics;

namespace Croptown.Engine;

/// <summary>The two faces every renderer knows; other names fall back to the regular face.</summary>
public static class FontNames
{
    public const string Regular = "Regular";
    public const string Bold = "Bold";
}

/// <summary>What a piece of text looks like, on the display or in the world.</summary>
public abstract class TextElement : Behaviour
{
    private string text = "";

    /// <summary>The text; null reads as empty.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public string Font { get; set; } = FontNames.Regular;

    /// <summary>Height of a line: display units for labels, metres for world labels.</summary>
    public float FontSize { get; set; } = 36f;

    public Colour Colour { get; set; } = Colour.White;
    public Alignment Alignment { get; set; } = Alignment.Centre;

    /// <summary>Breaks lines at spaces to keep them within the element's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Width of the outline in the same units as <see cref="FontSize"/>; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Colour OutlineColour { get; set; } = new(0.1f, 0.1f, 0.12f);

    public bool HasOutline => OutlineWidth > 0f;

    /// <summary>
    /// The line height to draw a text at: <paramref name="size"/> times <paramref name="scale"/>, brought down
    /// step by step while the block of lines (<paramref name="blockAt"/> measures it at a line height) leaves
    /// <paramref name="room"/>; never below <paramref name="size"/> itself, so a larger text never makes a layout
    /// worse than it was.
    /// </summary>
    public static float FittedSize(float size, float scale, Vector2 room, Func<float, Vector2> blockAt)
    {
        float drawn = size * MathF.Max(1f, scale);
        const float Slack = 0.5f, Step = 0.94f;
        while (drawn > size)
        {
            var block = blockAt(drawn);
            if (block.X <= room.X + Slack && block.Y <= room.Y + Slack) return drawn;
            drawn = MathF.Max(size, drawn * Step);
        }
        return size;
    }
}
