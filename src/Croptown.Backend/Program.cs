using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;

namespace Croptown.Backend;

/// <summary>Runs the backend on its own until Ctrl+C, for a game started with --backend URL.</summary>
internal static class Program
{
    private const string Usage = """
        Croptown backend: the device service and the game-data service over HTTP.
          --bind ADDRESS     address to listen on (default 127.0.0.1)
          --port N           port to listen on (default 5080; 0 takes a free one)
          --database FILE    SQLite file of the device registry (default croptown-backend.db)
          --game-data FILE   game-data documents to serve in place of the built-in ones
        """;

    private static async Task<int> Main(string[] args)
    {
        var bind = IPAddress.Loopback;
        int port = 5080;
        string database = "croptown-backend.db";
        string? gameData = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--bind" when IPAddress.TryParse(Value(), out var address): bind = address; break;
                case "--port" when int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p <= 65535: port = p; break;
                case "--database" when Value() is { Length: > 0 } file: database = file; break;
                case "--game-data" when Value() is { Length: > 0 } file: gameData = file; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"Unknown option or bad value near '{args[i]}'.\n{Usage}");
                    return 2;
            }
        }

        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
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
                DatabasePath = database,
                GameDataFile = gameData,
                Log = Console.Error.WriteLine,
            }, stop.Token);
            Console.Error.WriteLine("Press Ctrl+C to stop.");
            await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
            Console.Error.WriteLine("Stopping.");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"The backend cannot start: {e.Message}");
            return 1;
        }
        return 0;
    }
}
