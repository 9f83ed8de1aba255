using System.Globalization;
using System.Text.Json;
using Croptown.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Croptown.Backend;

/// <summary>
/// POST events: a game's batch of events under its random install id. A batch is taken whole or
/// refused whole with the reason (a 400 is a fault of the sender: sending it again changes nothing).
/// Events older than the retention or dated far ahead are skipped, not stored. Events past the
/// retention are removed on the way, at most once an hour per instance.
/// </summary>
public static class Events
{
    public const int MaxBatch = 100;
    public const int MaxNameLength = 32;
    public const int MaxIdLength = 64;
    public const int MaxLabelLength = 120;
    public const int MaxDataLength = 1024;

    /// <summary>A full batch of the longest events, form-encoded.</summary>
    public const long MaxBodyBytes = 512 * 1024;

    /// <summary>How far ahead of the service's clock an event may be dated (a player's clock may be off).</summary>
    public static readonly TimeSpan FutureSlack = TimeSpan.FromDays(1);

    internal static void Map(IEndpointRouteBuilder routes, BackendStore store, BackendOptions options)
    {
        long nextPurge = 0;
        routes.MapPost("/events", async (HttpContext context) =>
        {
            var (form, refusal) = await Forms.ReadAsync(context).ConfigureAwait(false);
            if (form is null) return refusal!;
            if (Forms.OnceEach(form, "install_id", "events") is { } twice) return twice;
            string install = form["install_id"].ToString();
            if (InstallIdProblem(install) is { } idProblem) return Forms.Refusal(idProblem);

            var now = options.Time.GetUtcNow();
            var (batch, skipped, problem) = Parse(install, form["events"].ToString(), now, options.EventRetention);
            if (problem is not null)
            {
                options.Log?.Invoke($"backend: refused an event batch of install {DeviceIds.Mask(install)}: {LogText.Escape(problem)}");
                return Forms.Refusal(problem);
            }
            long nowMs = now.ToUnixTimeMilliseconds();
            int stored = await store.StoreEventsAsync(batch, nowMs, context.RequestAborted).ConfigureAwait(false);
            if (nowMs >= Interlocked.Read(ref nextPurge))
            {
                Interlocked.Exchange(ref nextPurge, nowMs + 3_600_000);
                int gone = await store.ForgetEventsAsync((now - options.EventRetention).ToUnixTimeMilliseconds(), context.RequestAborted).ConfigureAwait(false);
                if (gone > 0) options.Log?.Invoke($"backend: removed {gone} events older than {options.EventRetention.TotalDays:0} days");
            }
            return Results.Text(JsonSerializer.Serialize(new { stored, skipped }), "application/json");
        }).WithMetadata(new CloudSaves.UploadLimit(MaxBodyBytes));
    }

    /// <summary>Install ids are the game's random 32 hexadecimal digits: nothing that names a device or a person.</summary>
    public static string? InstallIdProblem(string install) =>
        install.Length == 32 && install.All(char.IsAsciiHexDigitLower) ? null : "install_id should be 32 lowercase hexadecimal digits.";

    /// <summary>
    /// The events of a batch: a JSON array of objects with id (the event's own), name, at (Unix milliseconds), session,
    /// and optional label (text), value (number) and data (a small object). Answers the events to
    /// store, how many were skipped for their date, or why the batch is refused.
    /// </summary>
    public static (List<GameEvent> Events, int Skipped, string? Problem) Parse(string install, string text, DateTimeOffset now, TimeSpan retention)
    {
        var events = new List<GameEvent>();
        int skipped = 0;
        long oldest = (now - retention).ToUnixTimeMilliseconds(), latest = (now + FutureSlack).ToUnixTimeMilliseconds();
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array) return (events, 0, "events should be a JSON array.");
            int count = root.GetArrayLength();
            if (count is 0 or > MaxBatch) return (events, 0, $"events should hold 1 to {MaxBatch} events.");
            int n = 0;
            foreach (var item in root.EnumerateArray())
            {
                n++;
                if (Event(install, item) is not { } e) return ([], 0, $"event {n} should be an object with id, name, at and session, and at most a label, a value and data within their limits.");
                if (e.At < oldest || e.At > latest) skipped++;
                else events.Add(e);
            }
            return (events, skipped, null);
        }
        catch (JsonException)
        {
            return (events, 0, "events is not JSON.");
        }
    }

    private static GameEvent? Event(string install, JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        string? key = null, name = null, session = null, label = "", data = "{}";
        long? at = null;
        double? value = null;
        foreach (var field in item.EnumerateObject())
        {
            switch (field.Name)
            {
                case "id" when field.Value.ValueKind == JsonValueKind.String: key = field.Value.GetString(); break;
                case "name" when field.Value.ValueKind == JsonValueKind.String: name = field.Value.GetString(); break;
                case "session" when field.Value.ValueKind == JsonValueKind.String: session = field.Value.GetString(); break;
                case "label" when field.Value.ValueKind == JsonValueKind.String: label = field.Value.GetString(); break;
                case "at" when field.Value.TryGetInt64(out long ms): at = ms; break;
                case "value" when field.Value.ValueKind == JsonValueKind.Number && double.IsFinite(field.Value.GetDouble()): value = field.Value.GetDouble(); break;
                case "data" when field.Value.ValueKind == JsonValueKind.Object: data = field.Value.GetRawText(); break;
                default: return null;
            }
        }
        bool named = name is { Length: > 0 and <= MaxNameLength } && name.All(c => char.IsAsciiLetterLower(c) || c == '_');
        if (!named || !IsId(key) || !IsId(session) || at is null || label!.Length > MaxLabelLength || data!.Length > MaxDataLength) return null;
        return new GameEvent(install, key!, session!, name!, at.Value, label, value, data);
    }

    private static bool IsId(string? id) => id is { Length: > 0 and <= MaxIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    internal static string Day(long day) => DateTimeOffset.FromUnixTimeMilliseconds(day * 86_400_000).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
