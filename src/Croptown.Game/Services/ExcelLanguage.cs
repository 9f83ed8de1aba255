using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>The language table: rows addressed by their position in <see cref="textLanguages"/>.</summary>
public sealed class ExcelLanguage
{
    /// <summary>The name of the authored table inside the game assembly.</summary>
    public const string ResourceName = "Croptown.Game.Content.Data.language.json";

    public List<TextLanguage> textLanguages = new();

    private static ExcelLanguage? authored;

    /// <summary>The table shipped with the game, read once.</summary>
    public static ExcelLanguage Authored => authored ??= LoadAuthored();

    /// <summary>The row at a position, or null outside the table.</summary>
    public TextLanguage? Row(int index) => index >= 0 && index < textLanguages.Count ? textLanguages[index] : null;

    /// <summary>Reads a table; a text that is not one gives an empty table and a log line.</summary>
    public static ExcelLanguage FromJson(string json, string source)
    {
        if (!JsonFields.TryFromJson<ExcelLanguage>(json, out var table, out var error) || table is null)
        {
            Log.Error($"The language table {source} cannot be read ({error}); texts stay as they are.");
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

    private static ExcelLanguage LoadAuthored()
    {
        using var stream = typeof(ExcelLanguage).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error($"The language table {ResourceName} is missing from the game; texts stay as they are.");
            return new ExcelLanguage();
        }
        using var reader = new StreamReader(stream);
        return FromJson(reader.ReadToEnd(), ResourceName);
    }
}
