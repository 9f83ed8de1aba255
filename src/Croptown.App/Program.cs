using System.Reflection;
using Croptown.App;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Engine.Raylib;
using Croptown.Game.Content.Bot;
using Croptown.Game.Content.Data;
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
            if (options.Content is not null) Log.Announce($"Playing from the content in {content.Origin}.");
            return code = RunGame(options, settings, dataDir, store, content, replay);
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

    private static int RunGame(AppOptions options, AppSettings settings, string dataDir, KeyValueStore store, GameContent content, Recording? replay)
    {
        int seed = options.Seed ?? Random.Shared.Next();
        Log.Info($"Starting with seed {seed}{(options.Headless ? ", headless" : "")}.");

        // The built-in backend takes about as long to start as the window takes to open: it starts beside
        // it, and the game's services get its address before the first scene loads. A replay's stands in at once.
        var backendStart = replay is null
            ? Task.Run(() => Backend.Start(options, dataDir))
            : Task.FromResult(Backend.Recorded(RunRecording.BackendOf(replay)));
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
            // The game reads the time of day as a function of the run; a window moves it on when the real clock jumps.
            var start = DateTime.Now;
            // A session after the first is the game started again: the store read afresh from the data folder, and draws of its own.
            World NewWorld(KeyValueStore from, int session)
            {
                var world = new World(seed + session - 1) { Store = from };
                settings.Ads.Seed = seed + session - 1;
                AdNetwork.Of(world).Settings = settings.Ads;
                world.AddService(new HttpService { LockstepFrames = options.Headless ? HeadlessAnswerFrames : 0 });
                world.WallClock.FollowRun(world.Time, start);
                if (options.Headless && replay is null)
                {
                    // Read once: a balance run must not follow the machine's network interfaces as they come and go.
                    var network = world.App.Reachability;
                    world.App.ReachabilitySource = () => network;
                }
                GameScenes.Register(world.Scenes, sceneOptions);
                return world;
            }
            var world = NewWorld(store, 1);
            // A modder's saved changes play at once; in the window only, where somebody makes them, and never in a replay.
            using var reload = !options.Headless && options.Developer && options.Content is { } modFolder && replay is null
                ? world.AddService(new ContentReload(modFolder, sceneOptions))
                : null;
            int scene = options.StartScene ?? GameScenes.Loading;
            if (!world.Scenes.Has(scene))
            {
                Log.Error($"There is no scene with build index {scene}.");
                return 2;
            }

            // Made now if new, so a recording's save holds it and the replay's requests carry the same one.
            DeviceFacts.AdvertisingId(store);
            var checksum = Checksum(world);
            Recorded? recorder = null;
            using var signals = new QuitSignals();
            Host host = options.Headless
                ? new HeadlessHost(world, options, signals, scene, dataDir, session => NewWorld(KeyValueStore.Open(dataDir), session))
                : new WindowHost(world, options, signals, scene,
                    options.WindowWidth ?? settings.WindowWidth, options.WindowHeight ?? settings.WindowHeight,
                    options.Fullscreen || settings.Fullscreen, options.AntiAliasing ?? settings.AntiAliasing,
                    options.RenderScale ?? settings.RenderScale, dataDir);
            host.Player = replay is null ? null : new RunPlayer(world, replay, checksum);
            bool started = false;
            host.BeforeFirstScene = () =>
            {
                // Once for the run: a later session starts again on the same backend and recording.
                if (started) return;
                started = true;
                string address = backendStart.GetAwaiter().GetResult().Address;
                sceneOptions.DeviceServiceAddress = sceneOptions.GameDataServiceAddress = sceneOptions.CloudSaveAddress
                    = sceneOptions.LiveOpsAddress = address;
                // The recording starts before the first frame, once the backend's address is known for its header.
                if (replay is not null) return;
                recorder = StartRecording(options, world, checksum, RunRecording.Header(options, seed, address, store, settings, start), dataDir);
                host.Recorder = recorder?.Recorder;
                host.RecordingFile = recorder?.File;
            };
            try { return host.Run(); }
            finally { recorder?.Dispose(); }
        }
        finally
        {
            backendStart.GetAwaiter().GetResult().Dispose();
        }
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
        // Both bounds are inclusive: 200 colours with a 0.9 share pass, while 199 colours or a
        // 0.91 share count as blank.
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
        // "0.1.0+1a2b3c4d5e" becomes "0.1.0 (1a2b3c4)"; the Min keeps a commit shorter than seven
        // characters from throwing.
        return $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
