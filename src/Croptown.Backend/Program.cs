/*
 * Main turns settings and arguments into one set of start values, starts a BackendServer with them
 * and holds it open until a signal arrives. Configuration is read first and arguments overwrite
 * it, except that trusted proxies from both add up. Bad input goes through Refuse before any
 * server starts. The exit code tells a caller what happened: 0 for a normal stop or the help text,
 * 1 for a caught failure such as a database error, 2 for refused input.
 */
using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Croptown.Engine;
using Microsoft.Extensions.Configuration;

namespace Croptown.Backend;

/// <summary>
/// Runs the backend on its own until Ctrl+C or SIGTERM, for games started with --backend URL. Settings
/// come from appsettings.json beside the program, then environment variables (Backend__Database ...),
/// then the command line.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Croptown backend: the device service, the game-data service and cloud saves over HTTP.
          --bind ADDRESS       address to listen on (default 127.0.0.1)
          --port N             port to listen on (default 5080; 0 takes a free one)
          --db DATABASE        an SQLite file, or a PostgreSQL connection string "Host=...;Database=...;Username=..."
                               (default croptown-backend.db); --database is the same
          --game-data FILE     game-data documents to serve in place of the built-in ones
          --trust-proxy ADDR   a load balancer whose X-Forwarded-For names the client (repeatable); no other is trusted
          --log FILE           also write the log to FILE, rotated at 5 MB (FILE.1 and FILE.2 kept)
        Configuration keys: Backend:Bind, Backend:Port, Backend:Database, Backend:GameData, Backend:TrustProxies (comma-separated), Backend:Log.
        """;

    private static async Task<int> Main(string[] args)
    {
        // The file is sought beside the program, not in the working directory, and may be absent;
        // the environment is added after it, so it wins for the same key.
        var settings = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .Build()
            .GetSection("Backend");

        var bind = IPAddress.Loopback;
        int port = 5080;
        // An empty database setting counts as unset, whereas an empty Bind or Port is refused
        // below.
        string database = settings["Database"] is { Length: > 0 } configured ? configured : "croptown-backend.db";
        string? gameData = settings["GameData"];
        string? logFile = settings["Log"];
        var proxies = new List<IPAddress>();
        if (settings["Bind"] is { } b && !IPAddress.TryParse(b, out bind!)) return Refuse($"Backend:Bind '{b}' is not an address.");
        if (settings["Port"] is { } p && !TryPort(p, out port)) return Refuse($"Backend:Port '{p}' is not a port.");
        foreach (string proxy in (settings["TrustProxies"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(proxy, out var address)) return Refuse($"Backend:TrustProxies holds '{proxy}', which is not an address.");
            proxies.Add(address);
        }

        for (int i = 0; i < args.Length; i++)
        {
            // Taking a value moves i past it, so the loop's own step lands on the next option.
            // With no argument left it gives null and i stays, which makes the case guard fail.
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--bind" when IPAddress.TryParse(Value(), out var address): bind = address; break;
                case "--port" when TryPort(Value(), out int value): port = value; break;
                case "--db" or "--database" when Value() is { Length: > 0 } value: database = value; break;
                case "--game-data" when Value() is { Length: > 0 } file: gameData = file; break;
                case "--trust-proxy" when IPAddress.TryParse(Value(), out var address): proxies.Add(address); break;
                case "--log" when Value() is { Length: > 0 } file: logFile = file; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                // A failed guard ends here too, with i already moved: "--port abc" is reported
                // near 'abc', but a trailing "--port" near '--port'.
                default: return Refuse($"Unknown option or bad value near '{args[i]}'.");
            }
        }

        if (logFile is { Length: > 0 }) Log.ToFile(logFile);
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            // Without this the runtime would go on to end the process, and the server would not be
            // disposed in order.
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        try
        {
            await using var server = await BackendServer.StartAsync(new BackendOptions
            {
                BindAddress = bind,
                Port = port,
                Database = database,
                GameDataFile = gameData,
                TrustedProxies = proxies,
                Log = Log.Info,
            }, stop.Token);
            Log.Info("Press Ctrl+C to stop.");
            // The empty continuation completes normally when the delay is cancelled, so the await
            // does not throw. Leaving the try block then disposes the server, and only afterwards
            // does the finally block close the log file.
            await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
            Log.Info("Stopping: finishing the requests in flight.");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or DbException or ArgumentException or TimeoutException)
        {
            // The message only: a connection string's password never reaches the console.
            Log.Error($"The backend cannot start: {LogText.Escape(e.Message)}");
            return 1;
        }
        finally { Log.CloseFile(); }
        return 0;
    }

    /// <summary>
    /// Only digits pass: null, empty text, signs, spaces and overflowing numbers fail, while 0 is
    /// accepted. For "65536" the answer is false although port holds 65536, so use port only after
    /// true.
    /// </summary>
    private static bool TryPort(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;

    private static int Refuse(string why)
    {
        Console.Error.WriteLine($"{why}\n{Usage}");
        return 2;
    }
}
