using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Croptown.Game.Tests.Backend;

/// <summary>
/// An HTTP service on a free loopback port that answers each request as the test's script says, given
/// the path and how many times that path was asked for before (0 for the first request).
/// </summary>
internal sealed class ScriptedService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, int> asked = new();

    private ScriptedService(WebApplication app, string baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }

    /// <summary>Requests by path, in arrival order, with their form body if any.</summary>
    public ConcurrentQueue<(string Path, string Body)> Received { get; } = new();

    public int Count(string path) => asked.GetValueOrDefault(path);

    public static async Task<ScriptedService> StartAsync(Func<string, int, (int Status, string Body)> script)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        ScriptedService? self = null;
        app.Run(async context =>
        {
            string path = context.Request.Path.Value!.TrimStart('/');
            string body = await new StreamReader(context.Request.Body).ReadToEndAsync();
            self!.Received.Enqueue((path, body));
            int before = self.asked.AddOrUpdate(path, 1, (_, n) => n + 1) - 1;
            var (status, text) = script(path, before);
            context.Response.StatusCode = status;
            await context.Response.WriteAsync(text);
        });
        await app.StartAsync();
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        self = new ScriptedService(app, $"http://127.0.0.1:{bound.Port}/");
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
