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

    public static T Read<T>(string fileName) =>
        JsonSerializer.Deserialize<T>(Text(fileName), options) ?? throw new JsonException($"{fileName} holds no data.");
}
