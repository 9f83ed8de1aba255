/*
 * Serves the operator's page and the JSON endpoints behind it. Map runs while routes are being set
 * up: it reads the page's files into memory, hashes the admin token and registers the handlers,
 * which keep the bytes and the hash in their closures. The page's files go out to anyone, since
 * the token is asked for only under /admin/api, where one group filter checks it before any
 * handler runs. Handlers read and write through the store and hold no state of their own between
 * requests.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Croptown.Backend;

/// <summary>
/// The operator's page at /admin: plain files from the assembly, and its data under /admin/api/,
/// which answers only a request that brings the admin token as "Authorization: Bearer TOKEN"
/// (401 otherwise). Without a token set, nothing under /admin exists.
/// </summary>
public static class Admin
{
    /// <summary>
    /// Path is the exact route, Resource the name that Resource() completes with its prefix, and
    /// Type the content type. The type must be right, because Secure forbids browsers to guess
    /// another.
    /// </summary>
    private static readonly (string Path, string Resource, string Type)[] Files =
    [
        ("/admin", "index.html", "text/html; charset=utf-8"),
        ("/admin/admin.css", "admin.css", "text/css; charset=utf-8"),
        ("/admin/admin.js", "admin.js", "text/javascript; charset=utf-8"),
    ];

    internal static void Map(IEndpointRouteBuilder routes, BackendStore store, BackendOptions options)
    {
        if (string.IsNullOrEmpty(options.AdminToken))
        {
            options.Log?.Invoke("backend: no admin token is set (Backend:AdminToken); the operator's page is off");
            return;
        }
        // Only the hash is kept, and compared in constant time, so neither the length nor a prefix of the token shows in the timing.
        byte[] tokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.AdminToken));

        foreach (var (path, resource, type) in Files)
        {
            // Read once here and not per request, so a file missing from the assembly stops the
            // mapping with an exception instead of failing a later visit.
            byte[] body = Resource(resource);
            routes.MapGet(path, (HttpContext context) =>
            {
                Secure(context.Response);
                return Results.Bytes(body, type);
            });
        }

        var api = routes.MapGroup("/admin/api");
        // The filter covers every endpoint mapped on this group; one mapped on routes directly
        // would answer without a token.
        api.AddEndpointFilter(async (invocation, next) =>
        {
            var context = invocation.HttpContext;
            // Headers are set before the token check, so a 401 carries them too and is not cached
            // either.
            Secure(context.Response);
            context.Response.Headers.CacheControl = "no-store";
            if (!SignedIn(context.Request, tokenHash))
            {
                options.Log?.Invoke($"backend: refused {LogText.Escape(context.Request.Method)} {LogText.Escape(context.Request.Path)} without the admin token");
                context.Response.Headers.WWWAuthenticate = "Bearer";
                return Forms.Refusal("Sign in with the admin token.", StatusCodes.Status401Unauthorized);
            }
            return await next(invocation).ConfigureAwait(false);
        });

        api.MapGet("/summary", async (HttpContext context) =>
        {
            var summary = await store.SummaryAsync(context.RequestAborted).ConfigureAwait(false);
            return Results.Json(new { players = summary.Players, sessions = summary.Sessions, events = summary.Events });
        });

        api.MapGet("/figures", async (HttpContext context) =>
        {
            var f = await store.FiguresAsync(options.Time.GetUtcNow().ToUnixTimeMilliseconds(), context.RequestAborted).ConfigureAwait(false);
            // The anonymous types' property names become the JSON keys, so renaming one changes
            // the response. Hour counts whole hours since the Unix epoch and is shown in UTC: 24 *
            // 3,600,000 ms gives "1970-01-02 00:00".
            return Results.Json(new
            {
                summary = new { players = f.Summary.Players, sessions = f.Summary.Sessions, events = f.Summary.Events },
                playersPerDay = f.PlayersPerDay.Select(d => new { day = Events.Day(d.Day), players = d.Players }),
                dayOne = new { returned = f.DayOne.Returned, cohort = f.DayOne.Cohort },
                daySeven = new { returned = f.DaySeven.Returned, cohort = f.DaySeven.Cohort },
                sessionLengths = f.SessionLengths.Select(b => new { bucket = b.Bucket, sessions = b.Sessions }),
                funnel = f.Funnel.Select(e => new { entry = e.Entry, players = e.Players }),
                adsPerHour = f.AdsPerHour.Select(a => new
                {
                    hour = DateTimeOffset.FromUnixTimeMilliseconds(a.Hour * 3_600_000).ToString("yyyy-MM-dd HH:00", System.Globalization.CultureInfo.InvariantCulture),
                    kind = a.Kind,
                    ads = a.Ads,
                }),
                rewardedByPlace = f.RewardedByPlace.Select(r => new { place = r.Place, asked = r.Asked, paid = r.Paid }),
                sessionsStarted = f.SessionsStarted,
                sessionsCrashed = f.SessionsCrashed,
            });
        });

        api.MapGet("/settings", async (HttpContext context) =>
        {
            // Before anything has been stored the operator gets an empty object, not null.
            string stored = await store.FindRemoteSettingsAsync(context.RequestAborted).ConfigureAwait(false) ?? "{}";
            // The stored text is parsed so that it nests as an object; passed as it is, it would
            // arrive as a quoted string.
            return Results.Json(new { ranges = RemoteSettings.Ranges, values = JsonNode.Parse(stored) });
        });

        api.MapPut("/settings", async (HttpContext context) =>
        {
            JsonNode? document;
            try { document = await JsonNode.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted).ConfigureAwait(false); }
            catch (JsonException) { return Forms.Refusal("The settings are not JSON."); }
            // A body of the literal null parses without an exception to a null document. The
            // dereference below therefore relies on Problems reporting that case.
            var problems = RemoteSettings.Problems(document);
            if (problems.Count > 0) return Forms.Refusal(string.Join("\n", problems));
            // Written out again from the parsed tree, so the sender's whitespace is not stored.
            string text = document!.ToJsonString();
            await store.StoreRemoteSettingsAsync(text, options.Time.GetUtcNow().ToUnixTimeMilliseconds(), context.RequestAborted).ConfigureAwait(false);
            options.Log?.Invoke($"backend: the operator stored remote settings {LogText.Escape(text)}");
            return Results.Json(new { stored = true });
        });
    }

    /// <summary>
    /// A missing header reads as an empty string and fails the prefix test, which is case-sensitive
    /// and needs the one space. Hashing what follows gives 32 bytes whatever its length, as
    /// FixedTimeEquals returns false at once for unequal lengths.
    /// </summary>
    private static bool SignedIn(HttpRequest request, byte[] tokenHash)
    {
        string header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(header["Bearer ".Length..])), tokenHash);
    }

    // The page runs only its own script and style, and no other site may frame it.
    private static void Secure(HttpResponse response)
    {
        // Whatever is not listed falls back to 'none': inline scripts, fonts or another host's
        // files stay blocked until the policy names them. connect-src lets the page's script call
        // /admin/api.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; script-src 'self'; style-src 'self'; connect-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
    }

    private static byte[] Resource(string name)
    {
        // The prefix and name must match the embedded resource's name exactly, including case;
        // otherwise the stream is null and this throws.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Croptown.Backend.admin." + name)
            ?? throw new InvalidOperationException($"The operator's page lacks {name} in this build.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
