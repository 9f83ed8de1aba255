using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Croptown.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Croptown.Backend;

/// <summary>
/// Cloud saves: a device uploads its save record (the newest play time wins), asks for a one-time
/// transfer code, and another computer redeems the code for the record. A save lives under a save id
/// and a key that the device makes at random and keeps to itself; the first upload fixes the key its
/// later uploads and code requests must bring. Saves from before the save ids, kept under the
/// device's advertising id, move to its save id when the device names the old id with the same key.
/// A redeem that names the device and its key makes the moved farm that device's save.
/// </summary>
public static class CloudSaves
{
    public const int MaxRecordBytes = 256 * 1024;

    /// <summary>The form around the largest record, with room for its percent-encoding.</summary>
    public const long MaxUploadBodyBytes = 4L * MaxRecordBytes;

    public const int RedeemTriesPerHour = 10;

    /// <summary>A century of play: no save can hold more (a record claiming more would refuse every later upload).</summary>
    public const double MaxPlayTime = 3_153_600_000;

    internal static void Map(IEndpointRouteBuilder routes, BackendStore store, WriteLimits limits, BackendOptions options)
    {
        routes.MapPost("/cloud-save", async (HttpContext context) =>
        {
            var (form, refusal) = await Forms.ReadAsync(context).ConfigureAwait(false);
            if (form is null) return refusal!;
            if (Forms.OnceEach(form, "device_id", "device_key", "record", "former_id") is { } twice) return twice;
            string device = form["device_id"].ToString();
            if (DeviceIds.KeyProblem(device, form["device_key"].ToString()) is { } problem) return Forms.Refusal(problem);
            if (FormerIdProblem(form) is { } badFormer) return Forms.Refusal(badFormer);
            string record = form["record"].ToString();
            if (Encoding.UTF8.GetByteCount(record) > MaxRecordBytes)
                return Forms.Refusal($"record is larger than {MaxRecordBytes / 1024} KB.", StatusCodes.Status413PayloadTooLarge);
            if (PlayTimeOf(record) is not { } playTime)
                return Forms.Refusal("record should be a JSON object of valid text with a totalPlayTime number.");
            if (playTime > MaxPlayTime) return Forms.Refusal("totalPlayTime is more than a century.");
            if (limits.Admit(context, device, out var claim) is { } busy) return busy;
            using var held = claim;

            var now = options.Time.GetUtcNow();
            var upload = new SaveUpload(device, KeyHash(form), record, playTime, FormerId(form), BackendServer.ClientAddress(context));
            var outcome = await store.StoreSaveAsync(upload, options.Quotas.NewSavesPerAddressPerDay, now, context.RequestAborted).ConfigureAwait(false);
            options.Log?.Invoke($"backend: cloud save of device {DeviceIds.Mask(device)} at play time {playTime.ToString("0", CultureInfo.InvariantCulture)} s: {outcome}");
            return outcome switch
            {
                SaveOutcome.Stored => Results.Text("""{"stored":true}""", "application/json"),
                SaveOutcome.Older => Forms.Refusal("A save with more play time is stored.", StatusCodes.Status409Conflict),
                SaveOutcome.TooMuchPlay => Forms.Refusal("totalPlayTime grew by more than the time since the stored save."),
                SaveOutcome.NotASaveId => Forms.Refusal($"device_id should be a save id: {DeviceIds.MinSaveIdLength} to {DeviceIds.MaxDeviceIdLength} lower-case hex digits."),
                SaveOutcome.QuotaFull => limits.TooMany(context, SecondsToNextDay(now), "This address has started as many saves as it may today."),
                _ => Forms.Refusal("This device's saves are held under another key.", StatusCodes.Status403Forbidden),
            };
        }).WithMetadata(new UploadLimit(MaxUploadBodyBytes));

        routes.MapPost("/transfer-code", async (HttpContext context) =>
        {
            var (form, refusal) = await Forms.ReadAsync(context).ConfigureAwait(false);
            if (form is null) return refusal!;
            if (Forms.OnceEach(form, "device_id", "device_key", "former_id") is { } twice) return twice;
            string device = form["device_id"].ToString();
            if (DeviceIds.KeyProblem(device, form["device_key"].ToString()) is { } problem) return Forms.Refusal(problem);
            if (FormerIdProblem(form) is { } badFormer) return Forms.Refusal(badFormer);
            if (limits.Admit(context, device, out var claim) is { } busy) return busy;
            using var held = claim;

            var now = options.Time.GetUtcNow();
            var expires = now + TransferCodes.Lifetime;
            string code = TransferCodes.NewCode();
            var outcome = await store.CreateTransferCodeAsync(device, KeyHash(form), TransferCodes.Hash(code), now, expires,
                FormerId(form), options.Quotas.LiveCodesPerDevice, context.RequestAborted).ConfigureAwait(false);
            options.Log?.Invoke($"backend: transfer code for device {DeviceIds.Mask(device)}: {outcome}");
            return outcome switch
            {
                CodeOutcome.Created => Results.Text(JsonSerializer.Serialize(new { code, expires = expires.ToString("O", CultureInfo.InvariantCulture) }), "application/json"),
                CodeOutcome.NoSave => Forms.Refusal("No save is stored for this device.", StatusCodes.Status404NotFound),
                _ => Forms.Refusal("This device's saves are held under another key.", StatusCodes.Status403Forbidden),
            };
        });

        routes.MapPost("/transfer-code/redeem", async (HttpContext context) =>
        {
            var (form, refusal) = await Forms.ReadAsync(context).ConfigureAwait(false);
            if (form is null) return refusal!;
            if (Forms.OnceEach(form, "code", "device_id", "device_key") is { } twice) return twice;

            // Every try counts, well-formed or not, so guessing stays slow from any one address.
            var now = options.Time.GetUtcNow();
            string client = BackendServer.ClientAddress(context);
            int tries = await store.CountRedeemTryAsync(client, HourStart(now), context.RequestAborted).ConfigureAwait(false);
            if (tries > RedeemTriesPerHour)
            {
                options.Log?.Invoke($"backend: redeem try {tries} this hour from {LogText.Escape(client)} refused");
                context.Response.Headers.RetryAfter = ((int)(HourStart(now).AddHours(1) - now).TotalSeconds + 1).ToString(CultureInfo.InvariantCulture);
                return Forms.Refusal("Too many tries; wait an hour and try again.", StatusCodes.Status429TooManyRequests);
            }
            if (TransferCodes.Normalise(form["code"].ToString()) is not { } code)
                return Forms.Refusal($"code should be {TransferCodes.Length} letters and digits.");

            // The redeeming device is optional: callers that name none only read the farm.
            Redeemer? redeemer = null;
            if (form.ContainsKey("device_id") || form.ContainsKey("device_key"))
            {
                string device = form["device_id"].ToString();
                if (DeviceIds.KeyProblem(device, form["device_key"].ToString()) is { } problem) return Forms.Refusal(problem);
                redeemer = new Redeemer(device, KeyHash(form));
            }

            var redeemed = await store.RedeemTransferCodeAsync(TransferCodes.Hash(code), redeemer, now, context.RequestAborted).ConfigureAwait(false);
            if (redeemed is null)
            {
                options.Log?.Invoke("backend: a transfer code was refused (unknown, used or expired)");
                return Forms.Refusal("The code is unknown, used or expired.", StatusCodes.Status404NotFound);
            }
            var save = redeemed.Save;
            options.Log?.Invoke($"backend: transfer code redeemed, save of device {DeviceIds.Mask(save.DeviceId)} at play time {save.PlayTime.ToString("0", CultureInfo.InvariantCulture)} s" + redeemer switch
            {
                null => "",
                _ when redeemed.StoredForRedeemer => $", now also the save of device {DeviceIds.Mask(redeemer.DeviceId)}",
                // The code is used up, so the farm is answered; the other key's save, or an id that cannot start one, is left alone.
                _ => $", not stored for device {DeviceIds.Mask(redeemer.DeviceId)}: another key holds its save, or its id is no save id",
            });
            return Results.Text(save.Record, "application/json");
        });
    }

    /// <summary>
    /// The play time of a save record, or null when the text is not a record the game wrote: not JSON,
    /// not an object, without a finite totalPlayTime of 0 or more, or with text that is not valid
    /// Unicode (an escaped half of a surrogate pair, say), which would not read back as it was sent.
    /// </summary>
    public static double? PlayTimeOf(string record)
    {
        try
        {
            using var document = JsonDocument.Parse(record);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            ReadAllText(document.RootElement);
            if (!document.RootElement.TryGetProperty("totalPlayTime", out var time) || time.ValueKind != JsonValueKind.Number) return null;
            double seconds = time.GetDouble();
            return double.IsFinite(seconds) && seconds >= 0 ? seconds : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
    }

    /// <summary>Reads every name and text of the document: one holding an escaped half of a surrogate pair throws.</summary>
    private static void ReadAllText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                break;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    _ = member.Name;
                    ReadAllText(member.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) ReadAllText(item);
                break;
        }
    }

    /// <summary>The id a save from before the save ids is kept under, when the form names one.</summary>
    private static string? FormerId(IFormCollection form) => form["former_id"].ToString() is { Length: > 0 } former ? former : null;

    private static string? FormerIdProblem(IFormCollection form) => FormerId(form) is { } former ? DeviceIds.FormerIdProblem(former) : null;

    private static int SecondsToNextDay(DateTimeOffset now) => (int)(86_400 - now.ToUnixTimeSeconds() % 86_400);

    private static byte[] KeyHash(IFormCollection form) => SHA256.HashData(Encoding.UTF8.GetBytes(form["device_key"].ToString()));

    private static DateTimeOffset HourStart(DateTimeOffset now) =>
        DateTimeOffset.FromUnixTimeMilliseconds(now.ToUnixTimeMilliseconds() / 3_600_000 * 3_600_000);

    /// <summary>Lets the upload take a larger body than the service's other requests.</summary>
    private sealed class UploadLimit(long bytes) : Microsoft.AspNetCore.Http.Metadata.IRequestSizeLimitMetadata
    {
        public long? MaxRequestBodySize { get; } = bytes;
    }
}
