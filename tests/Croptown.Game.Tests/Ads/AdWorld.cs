using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Ads;

/// <summary>
/// The ad facade and the reward bridge on their own objects over the desktop ad network, with short
/// times: the network starts in 0.1 s, loads take 0.5 s, an interstitial runs 2 s and a rewarded
/// advertisement 3 s, and each closes 0.5 s after its countdown. Collects the log while it lives.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public const float Load = 0.5f;

    private readonly List<string> log = new();

    public AdWorld(AdNetworkSettings? settings = null, Action<World>? extra = null)
    {
        PlayStats.Reset();
        Zk_GlobalRef.ADMOB_REWARDED = false;
        Log.Written += OnLog;
        Host = new TestWorld();
        Host.Input.ScreenSize = new Vector2(1280, 720);
        AdNetwork.Of(Host.World).Settings = settings ?? Settings();
        Host.Build(_ =>
        {
            var w = Host.World;
            Facade = w.CreateObject("Ad facade").AddBehaviour(new Zk_AdPlay { adUnits = Units });
            Bridge = w.CreateObject("Ad bridge").AddBehaviour<ZkAdBridge>();
            Message = w.CreateObject("Ad message");
            Message.SetActive(false);
            Bridge.displaymessage = Message;
            extra?.Invoke(w);
        });
    }

    public static readonly AdUnits Units = new("/test/banner", "/test/interstitial", "/test/rewarded", "/test/app-open");

    public static AdNetworkSettings Settings(float fill = 1f) => new()
    {
        StartSeconds = 0.1f,
        LoadSeconds = Load,
        FillRate = fill,
        InterstitialSeconds = 2f,
        RewardedSeconds = 3f,
        AppOpenSeconds = 2f,
        CloseAfterSeconds = 0.5f,
    };

    public TestWorld Host { get; }
    public World World => Host.World;
    public AdNetwork Network => AdNetwork.Of(World);
    public Zk_AdPlay Facade { get; private set; } = null!;
    public ZkAdBridge Bridge { get; private set; } = null!;
    public GameObject Message { get; private set; } = null!;
    public ZkAdmobManager Manager => Facade.AdmobManager ?? throw new InvalidOperationException("Advertising has not started.");
    public float TimeScale => Host.Time.Scale;

    /// <summary>The backend's answer has arrived: advertising starts, and every format has loaded 0.7 s later.</summary>
    public AdWorld Started()
    {
        Zk_GlobalRef.Init();
        Host.StepSeconds(0.7f);
        return this;
    }

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps frames until the condition holds, for at most <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, float seconds = 60f)
    {
        for (int i = 0; i < seconds * 60 && !condition(); i++) Host.Step();
        Assert.True(condition(), "The condition did not come true in time.");
    }

    public int Lines(string text) { lock (log) return log.Count(l => l == text); }

    public int LinesStarting(string text) { lock (log) return log.Count(l => l.StartsWith(text, StringComparison.Ordinal)); }

    public List<string> AdmobLines() { lock (log) return log.Where(l => l.StartsWith("[ADMOB]: ", StringComparison.Ordinal)).ToList(); }

    /// <summary>Closes the advertisement in front as the player would, with its close button.</summary>
    public void CloseAd()
    {
        var close = Network.CloseButton ?? throw new InvalidOperationException("No advertisement is in front.");
        Host.PointerPress(close.Box.ScreenRect.Centre);
        Host.Step();
        Host.PointerRelease();
        Host.Step();
    }

    private void OnLog(LogLevel level, string line)
    {
        lock (log) log.Add(line);
    }

    /// <summary>Takes the facade and the bridge away, so their class-wide listeners go with this world.</summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        if (Facade.GameObject.Exists()) World.DestroyNow(Facade.GameObject);
        if (Bridge.GameObject.Exists()) World.DestroyNow(Bridge.GameObject);
        Zk_GlobalRef.ADMOB_REWARDED = false;
    }
}
