using System.Text.Json;
using System.Text.Json.Serialization;

namespace Croptown.Engine;

/// <summary>Writes a plain record's public fields in declaration order and reads back what it wrote.</summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals | JsonNumberHandling.AllowReadingFromString,
        IgnoreReadOnlyProperties = true,
        IgnoreReadOnlyFields = true,
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, options);

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, options) ?? throw new JsonException("The text holds null, not a record.");

    /// <summary>Reads a record, or gives the reason it cannot.</summary>
    public static bool TryFromJson<T>(string json, out T? record, out string error)
    {
        try
        {
            record = FromJson<T>(json);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            record = default;
            error = e.Message;
            return false;
        }
    }
}
