using System.Reflection;
using Croptown.App;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Engine.Raylib;
using Croptown.Game.Content.Bot;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Scenes;

return Program.Run(args);

internal static partial class Program
{
    public static int Run(string[] args)
    {
        Terminal.Attach();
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
        if (options.RenderAudio is { } audioFolder) return AudioRender.WriteAll(audioFolder);
        if (options.ExportContent is { } exportTo) return ContentCommands.Export(exportTo);
        if (options.CheckContent is { } checkIn) return ContentCommands.Check(checkIn);
        // Before anything starts: content that fails its check would build a broken world.
        var content = GameContent.BuiltIn;
        if (options.Content is { } contentFolder)
        {
            if (ContentCommands.Read(contentFolder) is not { } folderContent) return 2;
            content = folderContent;
        }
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
            if (CrashReport.TakeUnread(dataDir) is { } report) Log.Announce($"The last run stopped on an error; its report is in {report}.");
            store = KeyValueStore.Open(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The data directory {dataDir} cannot be used: {e.Message}");
            Log.CloseFile();
            return 1;
        }
        // Where no terminal shows the log, the player is told on the desktop.
        bool showCrash = !Terminal.Present && !options.Headless;
        CrashReport.KeepUnhandled(dataDir, showCrash);
        try
        {
            if (options.Content is not null) Log.Announce($"Playing from the content in {content.Origin}.");
            return RunGame(options, dataDir, store, content);
        }
        catch (Exception e)
        {
            Log.Exception(e, "the app");
            CrashReport.Keep(dataDir, e, showCrash);
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunGame(AppOptions options, string dataDir, KeyValueStore store, GameContent content)
    {
        var settings = AppSettings.Load(AppSettings.DefaultPath);
        int seed = options.Seed ?? Random.Shared.Next();
        Log.Info($"Starting with seed {seed}{(options.Headless ? ", headless" : "")}.");

        // The built-in backend takes about as long to start as the window takes to open: it starts beside
        // it, and the game's services get its address before the first scene loads.
        var backendStart = Task.Run(() => Backend.Start(options, dataDir));
        try
        {
            var sceneOptions = new GameSceneOptions
            {
                Autoplay = options.Autoplay,
                AutoplayStyle = AutoplayStyles.Named(options.AutoplayStyle) ?? AutoplayStyle.Full,
                AutoplayInput = options.AutoplayInput switch { "keys" => BotInput.Keys, "pad" => BotInput.Pad, "mouse" => BotInput.Mouse, _ => BotInput.StickAndPointer },
                DeveloperPad = options.Developer,
                DeveloperConsole = options.Developer,
                TransferCodeAtStart = options.RedeemCode ?? "",
                EventQueueFile = Path.Combine(dataDir, "events.queue"),
                AdUnits = new AdUnits(settings.BannerUnit, settings.InterstitialUnit, settings.RewardedUnit, settings.AppOpenUnit),
                Content = content,
            };
            // A session after the first is the game started again: the store read afresh from the data folder, and draws of its own.
            World NewWorld(KeyValueStore from, int session)
            {
                var world = new World(seed + session - 1) { Store = from };
                settings.Ads.Seed = seed + session - 1;
                AdNetwork.Of(world).Settings = settings.Ads;
                GameScenes.Register(world.Scenes, sceneOptions);
                return world;
            }
            var world = NewWorld(store, 1);
            int scene = options.StartScene ?? GameScenes.Loading;
            if (!world.Scenes.Has(scene))
            {
                Log.Error($"There is no scene with build index {scene}.");
                return 2;
            }

            using var signals = new QuitSignals();
            Host host = options.Headless
                ? new HeadlessHost(world, options, signals, scene, session => NewWorld(KeyValueStore.Open(dataDir), session))
                : new WindowHost(world, options, signals, scene,
                    options.WindowWidth ?? settings.WindowWidth, options.WindowHeight ?? settings.WindowHeight,
                    options.Fullscreen || settings.Fullscreen, options.AntiAliasing ?? settings.AntiAliasing,
                    options.RenderScale ?? settings.RenderScale, Path.Combine(dataDir, "screenshots"));
            host.BeforeFirstScene = () =>
            {
                string address = backendStart.GetAwaiter().GetResult().Address;
                sceneOptions.DeviceServiceAddress = sceneOptions.GameDataServiceAddress = sceneOptions.CloudSaveAddress
                    = sceneOptions.LiveOpsAddress = address;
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
