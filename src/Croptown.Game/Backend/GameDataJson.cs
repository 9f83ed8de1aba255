using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Croptown.Game.Backend;

/// <summary>
/// The lenient reading of the game-data document: a missing or null member gives the field's default,
/// a number where text is expected gives its text, text holding a number counts as that number, and
/// anything else that cannot be converted gives 0. The service's data may drift; the game must not.
/// </summary>
internal static class GameDataJson
{
    public static string? Text(JsonNode? record, string key) => Member(record, key) switch
    {
        null => null,
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        var other => other.ToJsonString(),
    };

    public static int Int(JsonNode? record, string key, int fallback = 0)
    {
        var node = Member(record, key);
        if (node is null) return fallback;
        if (node is not JsonValue value) return 0;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                if (value.TryGetValue<int>(out int whole)) return whole;
                return Truncated(value.GetValue<double>());
            case JsonValueKind.String:
                string text = value.GetValue<string>().Trim();
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out whole)) return whole;
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) ? Truncated(number) : 0;
            default:
                return 0;
        }
    }

    /// <summary>
    /// The records built from the children of a member, in document order: the items of an array or
    /// the values of an object; nothing when the member is missing or of another kind.
    /// </summary>
    public static List<T> List<T>(JsonNode? root, string key, Func<JsonNode?, T> build)
    {
        var list = new List<T>();
        switch (Member(root, key))
        {
            case JsonArray items:
                foreach (var item in items) list.Add(build(item));
                break;
            case JsonObject members:
                foreach (var (_, item) in members) list.Add(build(item));
                break;
        }
        return list;
    }

    /// <summary>The number as text in plain decimal, whatever the player's culture.</summary>
    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static JsonNode? Member(JsonNode? record, string key) => record is JsonObject members ? members[key] : null;

    private static int Truncated(double number) =>
        double.IsFinite(number) && number > int.MinValue - 1.0 && number < int.MaxValue + 1.0 ? (int)number : 0;
}
