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
}
