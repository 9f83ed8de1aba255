using Croptown.App;
using Croptown.Engine;
using Croptown.Game.Ads;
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

        string dataDir = Path.GetFullPath(options.DataDir ?? DataDirectory.Default());
        KeyValueStore store;
        try
        {
            store = KeyValueStore.Open(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data directory {dataDir} cannot be used: {e.Message}");
            return 1;
        }
        Log.ToFile(DataDirectory.LogFile(dataDir));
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
        Log.Info($"Croptown starting: data in {dataDir}, seed {seed}{(options.Headless ? ", headless" : "")}.");

        var world = new World(seed) { Store = store };
        settings.Ads.Seed = seed;
        AdNetwork.Of(world).Settings = settings.Ads;
        using var backend = Backend.Start(options, dataDir);
        GameScenes.Register(world.Scenes, new GameSceneOptions
        {
            Autoplay = options.Autoplay,
            AutoplayFull = options.AutoplayStyle == "full",
            DeveloperPad = options.Developer,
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

        using var signals = new QuitSignals();
        Host host = options.Headless
            ? new HeadlessHost(world, options, signals, scene)
            : new WindowHost(world, options, signals, scene,
                options.WindowWidth ?? settings.WindowWidth, options.WindowHeight ?? settings.WindowHeight,
                options.Fullscreen || settings.Fullscreen, options.AntiAliasing ?? settings.AntiAliasing);
        return host.Run();
    }
}
