using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Croptown.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Croptown.Backend;

/// <summary>
/// The game's backend over HTTP: the device service (GET ipAddress, POST store-device-id), the
/// game-data service (GET video_games/production/{id}) and cloud saves under one base address, with
/// GET health and GET ready for a load balancer. It keeps nothing in the process, so any number of
/// instances can serve one database. Start it, hand <see cref="BaseAddress"/> to the game as both
/// services' base, and dispose it to stop: requests in flight are finished first.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    /// <summary>Bodies are one short form at most (cloud saves excepted); anything larger is refused before it is read.</summary>
    public const long MaxRequestBodyBytes = 16 * 1024;

    /// <summary>How long a stop waits for requests in flight.</summary>
    public static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(15);

    private readonly WebApplication app;
    private readonly Readiness readiness;
    private bool disposed;

    private BackendServer(WebApplication app, Readiness readiness, BackendStore store, Uri baseAddress)
    {
        this.app = app;
        this.readiness = readiness;
        Store = store;
        BaseAddress = baseAddress;
    }

    /// <summary>Where both services answer, ending in '/': the paths are relative to it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The database behind the service.</summary>
    public BackendStore Store { get; }

    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken cancellation = default)
    {
        var catalog = options.GameDataFile is { } file ? GameDataCatalog.Load(file) : GameDataCatalog.BuiltIn();
        // The schema is brought up to date before the service listens, so an instance that answers is ready.
        var store = await BackendStore.OpenAsync(options.Database, options.Time, options.Log, cancellation).ConfigureAwait(false);
        var readiness = new Readiness();

        // An empty builder reads no appsettings.json or environment: settings come from the options alone,
        // so a damaged settings file of the host process cannot stop the backend.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = DrainTime);
        builder.Logging.ClearProviders();
        if (options.Log is { } sink) builder.Logging.AddProvider(new ForwardingLoggerProvider(sink));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.BindAddress, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.AddServerHeader = false;
        });

        var app = builder.Build();
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.UseRouting();
        app.Use((context, next) => Guard(context, next, options.Log));
        MapDeviceService(app, store, options);
        MapGameDataService(app, catalog);
        CloudSaves.Map(app, store, options);
        Events.Map(app, store, options); RemoteSettings.Map(app, store); Admin.Map(app, store, options);
        MapProbes(app, store, readiness);

        try { await app.StartAsync(cancellation).ConfigureAwait(false); }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        readiness.Ready = true;
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var baseAddress = new UriBuilder(Uri.UriSchemeHttp, ClientHost(options.BindAddress), bound.Port, "/").Uri;
        options.Log?.Invoke($"backend: listening at {baseAddress}, serving game data of {string.Join(", ", catalog.GameIds)}");
        return new BackendServer(app, readiness, store, baseAddress);
    }

    /// <summary>Stops taking connections, finishes the requests in flight and the writes they queued, then closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        readiness.Ready = false;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await Store.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>The caller's address as the service sees it (through a trusted proxy: the address the proxy names).</summary>
    internal static string ClientAddress(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is { IsIPv4MappedToIPv6: true }) address = address.MapToIPv4();
        return address?.ToString() ?? "";
    }

    /// <summary>
    /// Around every request: one log line (method, route template, status, milliseconds), and a short
    /// answer without any detail of the fault when a request cannot be handled.
    /// </summary>
    private static async Task Guard(HttpContext context, RequestDelegate next, Action<string>? log)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await Answer(context, e.StatusCode, "The request is malformed.").ConfigureAwait(false);
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            log?.Invoke($"backend: {LogText.Escape(context.Request.Method)} {Route(context)} failed: {e.GetType().Name}: {LogText.Escape(e.Message)}");
            await Answer(context, StatusCodes.Status500InternalServerError, "The request could not be handled.").ConfigureAwait(false);
        }
        finally
        {
            if (log is not null)
            {
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                log($"backend: request method={LogText.Escape(context.Request.Method)} route={Route(context)} status={context.Response.StatusCode} ms={ms.ToString("0.0", CultureInfo.InvariantCulture)}");
            }
        }
    }

    private static Task Answer(HttpContext context, int status, string why)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain";
        return context.Response.WriteAsync(why);
    }

    /// <summary>The matched route's template, never the path itself (which holds whatever the client sent).</summary>
    private static string Route(HttpContext context) =>
        context.GetEndpoint() is RouteEndpoint endpoint ? endpoint.RoutePattern.RawText ?? "(none)" : "(none)";

    private static void MapDeviceService(WebApplication app, BackendStore store, BackendOptions options)
    {
        app.MapGet("/ipAddress", (HttpContext context) => IpAnswer(context));

        app.MapPost("/store-device-id", async (HttpContext context) =>
        {
            var (form, refusal) = await Forms.ReadAsync(context).ConfigureAwait(false);
            if (form is null) return refusal!;
            if (Forms.OnceEach(form, "radio_id", "device_id") is { } twice) return twice;
            string radio = form["radio_id"].ToString(), device = form["device_id"].ToString();
            string? problem = DeviceIds.Problem(radio, device);
            if (problem is not null)
            {
                options.Log?.Invoke($"backend: refused a device report ({problem}) for device {DeviceIds.Mask(device)}");
                return Forms.Refusal(problem);
            }

            var entry = await store.RecordDeviceAsync(radio, device, options.Time.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
            options.Log?.Invoke($"backend: device {DeviceIds.Mask(entry.DeviceId)} of radio {entry.RadioId}, visit {entry.Visits}");
            return IpAnswer(context);
        });
    }

    private static void MapGameDataService(WebApplication app, GameDataCatalog catalog)
    {
        app.MapGet("/video_games/production/{id}", (string id) =>
            catalog.TryGet(id, out var document) ? Results.Text(document, "application/json") : Results.NotFound());
    }

    /// <summary>health: the database answers (200) or not (503); ready: the schema is up to date and the instance is not stopping.</summary>
    private static void MapProbes(WebApplication app, BackendStore store, Readiness readiness)
    {
        app.MapGet("/health", async (HttpContext context) =>
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            limit.CancelAfter(TimeSpan.FromSeconds(3));
            return await store.IsReachableAsync(limit.Token).ConfigureAwait(false)
                ? Results.Text("ok", "text/plain")
                : Forms.Refusal("The database does not answer.", StatusCodes.Status503ServiceUnavailable);
        });
        app.MapGet("/ready", () => readiness.Ready
            ? Results.Text("ready", "text/plain")
            : Forms.Refusal("Stopping.", StatusCodes.Status503ServiceUnavailable));
    }

    /// <summary>{"ip":"&lt;the caller's address&gt;"}, compact, as the game reads it.</summary>
    private static IResult IpAnswer(HttpContext context) =>
        Results.Text(JsonSerializer.Serialize(new { ip = ClientAddress(context) }), "application/json");

    /// <summary>The host a client on this machine uses to reach a listener bound to <paramref name="bound"/>.</summary>
    private static string ClientHost(IPAddress bound)
    {
        if (bound.Equals(IPAddress.Any)) return IPAddress.Loopback.ToString();
        if (bound.Equals(IPAddress.IPv6Any)) return IPAddress.IPv6Loopback.ToString();
        return bound.ToString();
    }

    private sealed class Readiness
    {
        private volatile bool ready;

        public bool Ready { get => ready; set => ready = value; }
    }
}
