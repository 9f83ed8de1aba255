using System.Text.Json;
using System.Text.Json.Serialization;

namespace Croptown.Game.Content.Data;

/// <summary>Reads the authored data files that travel inside the game assembly.</summary>
public static class ContentData
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The text of a data file, by its file name, e.g. "goods.json".</summary>
    public static string Text(string fileName)
    {
        using var stream = typeof(ContentData).Assembly.GetManifestResourceStream("Croptown.Data." + fileName)
            ?? throw new FileNotFoundException($"The data file {fileName} is not part of the game.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static T Read<T>(string fileName) => Parse<T>(Text(fileName), fileName);

    /// <summary>Data from the text of a data file; <paramref name="source"/> names it in errors.</summary>
    public static T Parse<T>(string json, string source) =>
        JsonSerializer.Deserialize<T>(json, options) ?? throw new JsonException($"{source} holds no data.");
}
