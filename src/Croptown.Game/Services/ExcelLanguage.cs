using Croptown.Engine;
using Croptown.Game.Content.Data;

namespace Croptown.Game.Services;

/// <summary>The language table: rows addressed by their position in <see cref="textLanguages"/>.</summary>
public sealed class ExcelLanguage
{
    /// <summary>The data file of the authored table.</summary>
    public const string FileName = "language.json";

    public List<TextLanguage> textLanguages = new();

    /// <summary>The table shipped with the game, read once.</summary>
    public static ExcelLanguage Authored => GameContent.BuiltIn.Language;

    /// <summary>The row at a position, or null outside the table.</summary>
    public TextLanguage? Row(int index) => index >= 0 && index < textLanguages.Count ? textLanguages[index] : null;

    /// <summary>Reads a table as the content check reads it; a text that is not one gives an empty table and a log line.</summary>
    public static ExcelLanguage FromJson(string json, string source)
    {
        var problems = new ContentProblems();
        if (ContentData.TryParse<ExcelLanguage>(json, source, problems) is not { } table)
        {
            Log.Error($"The language table cannot be read ({problems}); texts stay as they are.");
            return new ExcelLanguage();
        }
        table.textLanguages ??= new List<TextLanguage>();
        table.textLanguages.RemoveAll(row => row is null);
        foreach (var row in table.textLanguages)
        {
            row.eng ??= "";
            row.vni ??= "";
        }
        return table;
    }
}
