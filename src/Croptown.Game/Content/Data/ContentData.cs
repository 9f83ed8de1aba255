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

    /// <summary>Data from the text of a data file, or null with the fault (and its line) added to <paramref name="problems"/>.</summary>
    public static T? TryParse<T>(string json, string fileName, ContentProblems problems) where T : class
    {
        try
        {
            var data = JsonSerializer.Deserialize<T>(json, options);
            if (data is null) problems.Add(fileName, "", "the file holds no data");
            return data;
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $"line {line + 1}" : "";
            problems.Add(fileName, where, "not readable as this file's data (" + FirstSentence(e.Message) + ")");
            return null;
        }
    }

    /// <summary>Whether a number read from data is a real number of at least <paramref name="min"/>.</summary>
    public static bool AtLeast(float value, float min) => value >= min && float.IsFinite(value);

    /// <summary>Whether a text from data is a colour in hex (#RRGGBB or #RRGGBBAA).</summary>
    public static bool IsColour(string? text)
    {
        try { Engine.Colour.Hex(text ?? ""); return true; }
        catch (FormatException) { return false; }
    }

    // The serialiser's messages go on about paths and positions the problem already names.
    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }
}
