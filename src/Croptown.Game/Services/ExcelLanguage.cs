namespace Croptown.Game.Services;

/// <summary>The language table: rows addressed by their position in <see cref="textLanguages"/>.</summary>
public sealed class ExcelLanguage
{
    /// <summary>The data file of the authored table.</summary>
    public const string FileName = "language.json";

    public List<TextLanguage> textLanguages = new();

    /// <summary>The row at a position, or null outside the table.</summary>
    public TextLanguage? Row(int index) => index >= 0 && index < textLanguages.Count ? textLanguages[index] : null;
}
