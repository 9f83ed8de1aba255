using System.Reflection;
using Croptown.App;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Engine.Raylib;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;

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
        // Before anything starts (the store, the backend): without a display there is nothing to do.
        if (!options.Headless && GameWindow.NoDisplayReason is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        Log.TerminalLevel = options.LogLevel ?? (options.Developer ? LogLevel.Debug : LogLevel.Warning);
        Log.FileLevel = options.LogLevel ?? (options.Developer ? LogLevel.Debug : LogLevel.Info);
        var settings = AppSettings.Load(AppSettings.DefaultPath);
        Recording? replay = null;
        if (options.Replay is { } recordingFile)
        {
            // Refused before anything starts, with the reason on the terminal.
            replay = RunRecording.Load(recordingFile, settings);
            if (replay is null) return 3;
            RunRecording.StartAsRecorded(replay, options);
        }
        string dataDir = options.DataDir ?? (replay is null ? DataDirectory.Default() : Path.Combine(Path.GetTempPath(), "croptown-replays", Guid.NewGuid().ToString("N")));
        KeyValueStore store;
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            if (replay is not null)
            {
                if (File.Exists(Path.Combine(dataDir, KeyValueStore.FileName)))
                {
                    Console.Error.WriteLine($"{dataDir} holds a save; a replay starts from the recording's own save, so give it an empty folder (or none).");
                    return 2;
                }
                RunRecording.PlaceSave(replay, dataDir);
            }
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
        int code = 1;
        try
        {
            return code = RunGame(options, settings, dataDir, store, replay);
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
            // A replay's own folder goes once it matched; one that went apart keeps its log for a look.
            if (replay is not null && options.DataDir is null) RunRecording.ClearReplayFolder(dataDir, matched: code == 0);
        }
    }

    /// <summary>
    /// Headless, an HTTP answer reaches the game this many frames after its request, waited for when late,
    /// so a run repeats however busy the machine is.
    /// </summary>
    public const int HeadlessAnswerFrames = 3;

    private static int RunGame(AppOptions options, AppSettings settings, string dataDir, KeyValueStore store, Recording? replay)
    {
        int seed = options.Seed ?? Random.Shared.Next();
        Log.Info($"Starting with seed {seed}{(options.Headless ? ", headless" : "")}.");

        var world = new World(seed) { Store = store };
        settings.Ads.Seed = seed;
        AdNetwork.Of(world).Settings = settings.Ads;
        using var http = world.AddService(new HttpService { LockstepFrames = options.Headless ? HeadlessAnswerFrames : 0 });
        // The game reads the time of day as a function of the run; a window moves it on when the real clock jumps.
        var start = DateTime.Now;
        world.WallClock.FollowRun(world.Time, start);
        if (options.Headless && replay is null)
        {
            // Read once: a balance run must not follow the machine's network interfaces as they come and go.
            var network = world.App.Reachability;
            world.App.ReachabilitySource = () => network;
        }
        using var backend = replay is null ? Backend.Start(options, dataDir) : Backend.Recorded(RunRecording.BackendOf(replay));
        GameScenes.Register(world.Scenes, new GameSceneOptions
        {
            Autoplay = options.Autoplay,
            AutoplayFull = options.AutoplayStyle == "full",
            DeveloperPad = options.Developer,
            DeveloperConsole = options.Developer,
            DeviceServiceAddress = backend.Address,
            GameDataServiceAddress = backend.Address,
            CloudSaveAddress = backend.Address,
            TransferCodeAtStart = options.RedeemCode ?? "",
            AdUnits = new AdUnits(settings.BannerUnit, settings.InterstitialUnit, settings.RewardedUnit, settings.AppOpenUnit),
        });
        int scene = options.StartScene ?? GameScenes.Loading;
        if (!world.Scenes.Has(scene))
        {
            Log.Error($"There is no scene with build index {scene}.");
            return 2;
        }

        // Made now if new, so a recording's save holds it and the replay's requests carry the same one.
        DeviceFacts.AdvertisingId(store);
        var checksum = Checksum(world);
        var player = replay is null ? null : new RunPlayer(world, replay, checksum);
        using var recorder = replay is null ? StartRecording(options, world, checksum, RunRecording.Header(options, seed, backend.Address, store, settings, start), dataDir) : null;

        using var signals = new QuitSignals();
        Host host = options.Headless
            ? new HeadlessHost(world, options, signals, scene, dataDir)
            : new WindowHost(world, options, signals, scene,
                options.WindowWidth ?? settings.WindowWidth, options.WindowHeight ?? settings.WindowHeight,
                options.Fullscreen || settings.Fullscreen, options.AntiAliasing ?? settings.AntiAliasing, dataDir);
        host.Recorder = recorder?.Recorder;
        host.RecordingFile = recorder?.File;
        host.Player = player;
        return host.Run();
    }

    /// <summary>The engine's parts of the state, then the game's money, level and unlock place.</summary>
    private static StateChecksum Checksum(World world)
    {
        var checksum = new StateChecksum(world, RunRecording.Secrets);
        checksum.Add("money", () => world.FindBehaviour<GameManager>() is { } game
            ? new Fnv().Add(game.money).Add(game.level).Add(game.currentExp).Add(game.currentUnlocked).Value
            : 0UL);
        return checksum;
    }

    /// <summary>The recorder of --record, or of a window run's own recording; none, with a warning, when the file cannot be written.</summary>
    private sealed record Recorded(RunRecorder Recorder, string File) : IDisposable
    {
        public void Dispose() => Recorder.Dispose();
    }

    private static Recorded? StartRecording(AppOptions options, World world, StateChecksum checksum, RecordingHeader header, string dataDir)
    {
        string? file = null;
        try
        {
            file = options.Record ?? (options.Headless ? null : RunRecording.NewDefaultFile(dataDir));
            if (file is null) return null;
            string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null) Directory.CreateDirectory(folder);
            var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read);
            Log.Info($"Recording the run into {file}.");
            return new Recorded(new RunRecorder(world, stream, header, checksum), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The run cannot be recorded{(file is null ? "" : $" into {file}")}: {e.Message}; it plays on unrecorded.");
            return null;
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
