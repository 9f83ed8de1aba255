using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Croptown.Backend;

/// <summary>One setting the operator may change: a number within min and max, or a list of short texts.</summary>
public sealed record SettingRange(string Key, string Kind, double Min, double Max, int MaxCount, int MaxLength, string Unit, string Label);

/// <summary>
/// The remote settings document: GET remote-settings answers the one the operator stored (an empty
/// object before that, which leaves every built-in value in force). A document is stored only when
/// every value in it lies within its range; the ranges are the game's own.
/// </summary>
public static class RemoteSettings
{
    public const string NumberKind = "number", TextsKind = "texts";

    public static readonly IReadOnlyList<SettingRange> Ranges = LoadRanges();

    internal static void Map(IEndpointRouteBuilder routes, BackendStore store)
    {
        // A block body: an expression-bodied lambda over HttpContext would bind as a plain request delegate and drop its answer.
        routes.MapGet("/remote-settings", async (HttpContext context) =>
        {
            string? stored = await store.FindRemoteSettingsAsync(context.RequestAborted).ConfigureAwait(false);
            return Results.Text(stored ?? "{}", "application/json");
        });
    }

    /// <summary>Why the document cannot be stored, one reason a line; empty when it can.</summary>
    public static IReadOnlyList<string> Problems(JsonNode? document)
    {
        if (document is not JsonObject values) return ["The settings should be a JSON object."];
        var problems = new List<string>();
        foreach (var (key, value) in values)
        {
            var range = Ranges.FirstOrDefault(r => r.Key == key);
            if (range is null) { problems.Add($"{key} is not a setting."); continue; }
            if (range.Kind == NumberKind)
            {
                if (value is not JsonValue number || number.GetValueKind() != JsonValueKind.Number || number.GetValue<double>() is var x && !(x >= range.Min && x <= range.Max))
                    problems.Add($"{key} should be a number from {Number(range.Min)} to {Number(range.Max)}.");
            }
            else if (value is not JsonArray texts || texts.Count > range.MaxCount
                || texts.Any(t => t is not JsonValue s || s.GetValueKind() != JsonValueKind.String || s.GetValue<string>().Length is 0 || s.GetValue<string>().Length > range.MaxLength))
            {
                problems.Add($"{key} should be a list of at most {range.MaxCount} texts of 1 to {range.MaxLength} characters.");
            }
        }
        return problems;
    }

    private static string Number(double x) => x.ToString(CultureInfo.InvariantCulture);

    private static List<SettingRange> LoadRanges()
    {
        using var stream = typeof(RemoteSettings).Assembly.GetManifestResourceStream("Croptown.Backend.remote-settings.json")
            ?? throw new InvalidOperationException("The ranges of the remote settings are missing from the build.");
        using var document = JsonDocument.Parse(stream);
        return document.RootElement.GetProperty("settings").EnumerateArray().Select(s => new SettingRange(
            s.GetProperty("key").GetString()!,
            s.GetProperty("kind").GetString()!,
            s.TryGetProperty("min", out var min) ? min.GetDouble() : 0,
            s.TryGetProperty("max", out var max) ? max.GetDouble() : 0,
            s.TryGetProperty("maxCount", out var count) ? count.GetInt32() : 0,
            s.TryGetProperty("maxLength", out var length) ? length.GetInt32() : 0,
            s.TryGetProperty("unit", out var unit) ? unit.GetString()! : "",
            s.GetProperty("label").GetString()!)).ToList();
    }
}
