using System.Reflection;
using Croptown.App;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Engine.Raylib;
using Croptown.Game.Content.Scenes;

return Program.Run(args);

internal static partial class Program
{
    public static int Run(string[] args)
    {
        Log.ToStandardError = true;
        var options = AppOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Croptown {Version}");
            return 0;
        }
        if (options.CheckPicture is { } picture) return CheckPicture(picture);
        // Before anything starts (the store, the backend): without a display there is nothing to do.
        if (!options.Headless && GameWindow.NoDisplayReason is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        Log.TerminalLevel = options.LogLevel ?? (options.Developer ? LogLevel.Debug : LogLevel.Warning);
        Log.FileLevel = options.LogLevel ?? (options.Developer ? LogLevel.Debug : LogLevel.Info);
        string dataDir = options.DataDir ?? DataDirectory.Default();
        KeyValueStore store;
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            // The log first, so what the store finds while opening is in the file too.
            string logFile = DataDirectory.LogFile(dataDir);
            Log.ToFile(logFile);
            Log.Announce($"Croptown {Version} · data in {dataDir} · log in {logFile}");
            store = KeyValueStore.Open(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The data directory {dataDir} cannot be used: {e.Message}");
            Log.CloseFile();
            return 1;
        }
        try
        {
            return RunGame(options, dataDir, store);
        }
        catch (Exception e)
        {
            Log.Exception(e, "the app");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunGame(AppOptions options, string dataDir, KeyValueStore store)
    {
        var settings = AppSettings.Load(AppSettings.DefaultPath);
        int seed = options.Seed ?? Random.Shared.Next();
        Log.Info($"Starting with seed {seed}{(options.Headless ? ", headless" : "")}.");

        var world = new World(seed) { Store = store };
        settings.Ads.Seed = seed;
        AdNetwork.Of(world).Settings = settings.Ads;
        // The built-in backend takes about as long to start as the window takes to open: it starts beside
        // it, and the game's services get its address before the first scene loads.
        var backendStart = Task.Run(() => Backend.Start(options, dataDir));
        try
        {
            var sceneOptions = new GameSceneOptions
            {
                Autoplay = options.Autoplay,
                AutoplayFull = options.AutoplayStyle == "full",
                DeveloperPad = options.Developer,
                DeveloperConsole = options.Developer,
                TransferCodeAtStart = options.RedeemCode ?? "",
                AdUnits = new AdUnits(settings.BannerUnit, settings.InterstitialUnit, settings.RewardedUnit, settings.AppOpenUnit),
            };
            GameScenes.Register(world.Scenes, sceneOptions);
            int scene = options.StartScene ?? GameScenes.Loading;
            if (!world.Scenes.Has(scene))
            {
                Log.Error($"There is no scene with build index {scene}.");
                return 2;
            }

            using var signals = new QuitSignals();
            Host host = options.Headless
                ? new HeadlessHost(world, options, signals, scene)
                : new WindowHost(world, options, signals, scene,
                    options.WindowWidth ?? settings.WindowWidth, options.WindowHeight ?? settings.WindowHeight,
                    options.Fullscreen || settings.Fullscreen, options.AntiAliasing ?? settings.AntiAliasing,
                    options.RenderScale ?? settings.RenderScale, Path.Combine(dataDir, "screenshots"));
            host.BeforeFirstScene = () =>
            {
                string address = backendStart.GetAwaiter().GetResult().Address;
                sceneOptions.DeviceServiceAddress = sceneOptions.GameDataServiceAddress = sceneOptions.CloudSaveAddress = address;
            };
            return host.Run();
        }
        finally
        {
            backendStart.GetAwaiter().GetResult().Dispose();
        }
    }

    /// <summary>A drawn frame has many colours and none covers nearly all of it; a blank or failed one does not.</summary>
    private static int CheckPicture(string path)
    {
        if (PictureSummary.Of(path) is not { } p)
        {
            Console.Error.WriteLine($"{path} is no picture that can be read.");
            return 4;
        }
        bool drawn = p.Colours >= 200 && p.LargestColourShare <= 0.9;
        Console.WriteLine(FormattableString.Invariant(
            $"{path}: {p.Width}x{p.Height}, {p.Colours} colours, the commonest covers {p.LargestColourShare:P0}; {(drawn ? "a drawn frame" : "blank")}."));
        return drawn ? 0 : 4;
    }

    /// <summary>The release version, with the commit it was built from when the build knew it: "0.1.0 (1a2b3c4)".</summary>
    public static string Version { get; } = DescribeVersion(
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");

    private static string DescribeVersion(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        string commit = informational[(plus + 1)..];
        return $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
