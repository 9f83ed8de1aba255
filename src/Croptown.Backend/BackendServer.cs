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

    /// <summary>What a 503 asks the client to wait, in seconds.</summary>
    public const int OutageRetrySeconds = 5;

    private readonly WebApplication app;
    private readonly Readiness readiness;
    private readonly CancellationTokenSource stopping;
    private readonly Task sweeping;
    private bool disposed;

    private BackendServer(WebApplication app, Readiness readiness, BackendStore store, Uri baseAddress, CancellationTokenSource stopping, Task sweeping)
    {
        this.app = app;
        this.readiness = readiness;
        this.stopping = stopping;
        this.sweeping = sweeping;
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
            // The framework trusts loopback by default: any local process could then name any client.
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        var limits = new WriteLimits(options.Quotas, options.Time);
        app.UseRouting();
        app.Use((context, next) => Guard(context, next, store, options.Log));
        app.Use((context, next) => LimitAddress(context, next, limits));
        MapDeviceService(app, store, limits, options);
        MapGameDataService(app, catalog);
        CloudSaves.Map(app, store, limits, options);
        MapProbes(app, store, readiness, options.MinFreeDiskBytes);

        try { await app.StartAsync(cancellation).ConfigureAwait(false); }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        readiness.Ready = true;
        var stopping = new CancellationTokenSource();
        var sweeping = SweepAsync(store, options, stopping.Token);
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var baseAddress = new UriBuilder(Uri.UriSchemeHttp, ClientHost(options.BindAddress), bound.Port, "/").Uri;
        options.Log?.Invoke($"backend: listening at {baseAddress}, serving game data of {string.Join(", ", catalog.GameIds)}");
        return new BackendServer(app, readiness, store, baseAddress, stopping, sweeping);
    }

    /// <summary>Deletes used-up codes and old counting windows now and then; every instance does, and the deletes agree.</summary>
    private static async Task SweepAsync(BackendStore store, BackendOptions options, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(options.SweepInterval, options.Time);
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                try
                {
                    var swept = await store.SweepAsync(options.Time.GetUtcNow(), stop).ConfigureAwait(false);
                    if (swept.Codes + swept.Windows > 0)
                        options.Log?.Invoke($"backend: swept {swept.Codes} used-up transfer codes and {swept.Windows} old counting windows");
                }
                catch (Exception e) when (store.IsOutage(e))
                {
                    options.Log?.Invoke($"backend: the sweep of old rows waits for the database: {LogText.Escape(e.Message)}");
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Stops taking connections, finishes the requests in flight and the writes they queued, then closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        readiness.Ready = false;
        await stopping.CancelAsync().ConfigureAwait(false);
        await sweeping.ConfigureAwait(false);
        stopping.Dispose();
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
    /// answer without any detail of the fault when a request cannot be handled: 503 with Retry-After
    /// while the database is away, busy or full, 500 otherwise.
    /// </summary>
    private static async Task Guard(HttpContext context, RequestDelegate next, BackendStore store, Action<string>? log)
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
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested && store.IsOutage(e))
        {
            log?.Invoke($"backend: {LogText.Escape(context.Request.Method)} {Route(context)} found the database unavailable: {e.GetType().Name}: {LogText.Escape(e.Message)}");
            await Answer(context, StatusCodes.Status503ServiceUnavailable, "The database is unavailable; try again shortly.", OutageRetrySeconds).ConfigureAwait(false);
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

    /// <summary>Every write is a POST: each counts against its address's limit before its body is read.</summary>
    private static Task LimitAddress(HttpContext context, RequestDelegate next, WriteLimits limits)
    {
        if (!HttpMethods.IsPost(context.Request.Method)) return next(context);
        if (limits.Address(ClientAddress(context)) is not { } wait) return next(context);
        return limits.TooMany(context, wait, "Too many requests from this address; try again shortly.").ExecuteAsync(context);
    }

    private static Task Answer(HttpContext context, int status, string why, int? retryAfterSeconds = null)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        if (retryAfterSeconds is { } wait) context.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
        context.Response.ContentType = "text/plain";
        return context.Response.WriteAsync(why);
    }

    /// <summary>The matched route's template, never the path itself (which holds whatever the client sent).</summary>
    private static string Route(HttpContext context) =>
        context.GetEndpoint() is RouteEndpoint endpoint ? endpoint.RoutePattern.RawText ?? "(none)" : "(none)";

    private static void MapDeviceService(WebApplication app, BackendStore store, WriteLimits limits, BackendOptions options)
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

            if (limits.Admit(context, device, out var claim) is { } busy) return busy;
            using var held = claim;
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

    /// <summary>
    /// health: the database answers and its disk has room (200) or not (503); ready: the schema is up
    /// to date and the instance is not stopping. Both answer HEAD as well, as many balancers probe.
    /// </summary>
    private static void MapProbes(WebApplication app, BackendStore store, Readiness readiness, long minFreeBytes)
    {
        string[] probe = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods("/health", probe, async (HttpContext context) =>
        {
            if (FreeBytes(store.DataFolder) is { } free && free < minFreeBytes)
                return Unavailable(context, $"The database's disk is nearly full ({free / (1024 * 1024)} MB free).");
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            limit.CancelAfter(TimeSpan.FromSeconds(3));
            return await store.IsReachableAsync(limit.Token).ConfigureAwait(false)
                ? Results.Text("ok", "text/plain")
                : Unavailable(context, "The database does not answer.");
        });
        app.MapMethods("/ready", probe, (HttpContext context) => readiness.Ready
            ? Results.Text("ready", "text/plain")
            : Unavailable(context, "Stopping."));
    }

    private static IResult Unavailable(HttpContext context, string why)
    {
        context.Response.Headers.RetryAfter = OutageRetrySeconds.ToString(CultureInfo.InvariantCulture);
        return Forms.Refusal(why, StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>Free bytes on the disk of the folder, or null when there is none to look at.</summary>
    private static long? FreeBytes(string? folder)
    {
        if (folder is null) return null;
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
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
