using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Croptown.Backend;

/// <summary>
/// The game's backend over HTTP: the device service (GET ipAddress, POST store-device-id) and the
/// game-data service (GET video_games/production/{id}) under one base address. Start it, hand
/// <see cref="BaseAddress"/> to the game as both services' base, and dispose it to stop.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    /// <summary>Bodies are one short form at most; anything larger is refused before it is read.</summary>
    public const long MaxRequestBodyBytes = 16 * 1024;

    private readonly WebApplication app;
    private bool disposed;

    private BackendServer(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where both services answer, ending in '/': the paths are relative to it.</summary>
    public Uri BaseAddress { get; }

    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken cancellation = default)
    {
        var catalog = options.GameDataFile is { } file ? GameDataCatalog.Load(file) : GameDataCatalog.BuiltIn();
        var registry = new DeviceRegistry(options.DatabasePath);

        // An empty builder reads no appsettings.json or environment: settings come from the options alone,
        // so a damaged settings file of the host process cannot stop the backend.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Logging.ClearProviders();
        if (options.Log is { } sink) builder.Logging.AddProvider(new ForwardingLoggerProvider(sink));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.BindAddress, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.AddServerHeader = false;
        });

        var app = builder.Build();
        MapDeviceService(app, registry, options);
        MapGameDataService(app, catalog);

        try { await app.StartAsync(cancellation).ConfigureAwait(false); }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var baseAddress = new UriBuilder(Uri.UriSchemeHttp, ClientHost(options.BindAddress), bound.Port, "/").Uri;
        options.Log?.Invoke($"backend: listening at {baseAddress}, serving game data of {string.Join(", ", catalog.GameIds)}");
        return new BackendServer(app, baseAddress);
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    private static void MapDeviceService(WebApplication app, DeviceRegistry registry, BackendOptions options)
    {
        app.MapGet("/ipAddress", (HttpContext context) => IpAnswer(context));

        app.MapPost("/store-device-id", async (HttpContext context) =>
        {
            if (!context.Request.HasFormContentType)
                return Refusal("Send the fields as application/x-www-form-urlencoded.");
            IFormCollection form;
            try { form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false); }
            catch (BadHttpRequestException e) { return Results.StatusCode(e.StatusCode); }
            catch (InvalidDataException) { return Refusal("The form cannot be read."); }

            var radio = form["radio_id"];
            var device = form["device_id"];
            if (radio.Count > 1 || device.Count > 1) return Refusal("Send radio_id and device_id once each.");
            string? problem = DeviceIds.Problem(radio.ToString(), device.ToString());
            if (problem is not null)
            {
                options.Log?.Invoke($"backend: refused a device report ({problem}) for device {DeviceIds.Mask(device.ToString())}");
                return Refusal(problem);
            }

            var entry = registry.Record(radio.ToString(), device.ToString(), options.Time.GetUtcNow());
            options.Log?.Invoke($"backend: device {DeviceIds.Mask(entry.DeviceId)} of radio {entry.RadioId}, visit {entry.Visits}");
            return IpAnswer(context);
        });
    }

    private static void MapGameDataService(WebApplication app, GameDataCatalog catalog)
    {
        app.MapGet("/video_games/production/{id}", (string id) =>
            catalog.TryGet(id, out var document) ? Results.Text(document, "application/json") : Results.NotFound());
    }

    private static IResult Refusal(string why) => Results.Text(why, "text/plain", statusCode: StatusCodes.Status400BadRequest);

    /// <summary>{"ip":"&lt;the caller's address&gt;"}, compact, as the game reads it.</summary>
    private static IResult IpAnswer(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is { IsIPv4MappedToIPv6: true }) address = address.MapToIPv4();
        return Results.Text(JsonSerializer.Serialize(new { ip = address?.ToString() ?? "" }), "application/json");
    }

    /// <summary>The host a client on this machine uses to reach a listener bound to <paramref name="bound"/>.</summary>
    private static string ClientHost(IPAddress bound)
    {
        if (bound.Equals(IPAddress.Any)) return IPAddress.Loopback.ToString();
        if (bound.Equals(IPAddress.IPv6Any)) return IPAddress.IPv6Loopback.ToString();
        return bound.ToString();
    }
}
