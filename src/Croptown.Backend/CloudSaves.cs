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
/// transfer code, and another computer redeems the code for the record. A device's first upload fixes
/// the key its later uploads and code requests must bring, so knowing a device id is not enough.
/// A redeem that names the device and its key makes the moved farm that device's save.
/// </summary>
public static class CloudSaves
{
    public const int MaxRecordBytes = 256 * 1024;

    /// <summary>The form around the largest record, with room for its percent-encoding.</summary>
    public const long MaxUploadBodyBytes = 4L * MaxRecordBytes;

    public const int RedeemTriesPerHour = 10;

    internal static void Map(IEndpointRouteBuilder routes, BackendStore store, BackendOptions options)
    {
        routes.MapPost("/cloud-save", async (HttpContext context) =>
        {
            var (form, refusal) = await Forms.ReadAsync(context).ConfigureAwait(false);
            if (form is null) return refusal!;
            if (Forms.OnceEach(form, "device_id", "device_key", "record") is { } twice) return twice;
            string device = form["device_id"].ToString();
            if (DeviceIds.KeyProblem(device, form["device_key"].ToString()) is { } problem) return Forms.Refusal(problem);
            string record = form["record"].ToString();
            if (Encoding.UTF8.GetByteCount(record) > MaxRecordBytes)
                return Forms.Refusal($"record is larger than {MaxRecordBytes / 1024} KB.", StatusCodes.Status413PayloadTooLarge);
            if (PlayTimeOf(record) is not { } playTime)
                return Forms.Refusal("record should be a JSON object with a totalPlayTime number.");

            var outcome = await store.StoreSaveAsync(device, KeyHash(form), record, playTime, options.Time.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
            options.Log?.Invoke($"backend: cloud save of device {DeviceIds.Mask(device)} at play time {playTime.ToString("0", CultureInfo.InvariantCulture)} s: {outcome}");
            return outcome switch
            {
                SaveOutcome.Stored => Results.Text("""{"stored":true}""", "application/json"),
                SaveOutcome.Older => Forms.Refusal("A save with more play time is stored.", StatusCodes.Status409Conflict),
                _ => Forms.Refusal("This device's saves are held under another key.", StatusCodes.Status403Forbidden),
            };
        }).WithMetadata(new UploadLimit(MaxUploadBodyBytes));

        routes.MapPost("/transfer-code", async (HttpContext context) =>
        {
            var (form, refusal) = await Forms.ReadAsync(context).ConfigureAwait(false);
            if (form is null) return refusal!;
            if (Forms.OnceEach(form, "device_id", "device_key") is { } twice) return twice;
            string device = form["device_id"].ToString();
            if (DeviceIds.KeyProblem(device, form["device_key"].ToString()) is { } problem) return Forms.Refusal(problem);

            var now = options.Time.GetUtcNow();
            var expires = now + TransferCodes.Lifetime;
            string code = TransferCodes.NewCode();
            var outcome = await store.CreateTransferCodeAsync(device, KeyHash(form), TransferCodes.Hash(code), now, expires, context.RequestAborted).ConfigureAwait(false);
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
                // The code is used up, so the farm is answered; only the other key's save is left alone.
                _ => $", not stored for device {DeviceIds.Mask(redeemer.DeviceId)}: its saves are held under another key",
            });
            return Results.Text(save.Record, "application/json");
        });
    }

    /// <summary>The play time of a save record, or null when the text is not a record the game wrote.</summary>
    public static double? PlayTimeOf(string record)
    {
        try
        {
            using var document = JsonDocument.Parse(record);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!document.RootElement.TryGetProperty("totalPlayTime", out var time) || time.ValueKind != JsonValueKind.Number) return null;
            double seconds = time.GetDouble();
            return double.IsFinite(seconds) && seconds >= 0 ? seconds : null;
        }
        catch (JsonException) { return null; }
    }

    private static byte[] KeyHash(IFormCollection form) => SHA256.HashData(Encoding.UTF8.GetBytes(form["device_key"].ToString()));

    private static DateTimeOffset HourStart(DateTimeOffset now) =>
        DateTimeOffset.FromUnixTimeMilliseconds(now.ToUnixTimeMilliseconds() / 3_600_000 * 3_600_000);

    /// <summary>Lets the upload take a larger body than the service's other requests.</summary>
    internal sealed class UploadLimit(long bytes) : Microsoft.AspNetCore.Http.Metadata.IRequestSizeLimitMetadata
    {
        public long? MaxRequestBodySize { get; } = bytes;
    }
}
