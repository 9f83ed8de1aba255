namespace Croptown.Engine;

/// <summary>
/// The desktop's ad network. It serves the network's own "house" advertisements: a load comes back
/// after <see cref="AdNetworkSettings.LoadSeconds"/> with an advertisement, or with an error while the
/// network is unreachable or when the fill draw misses. A full-screen advertisement is an overlay above
/// the game with a countdown and a close button; the banner is a strip at the edge of the window.
/// </summary>
/// <remarks>
/// Every result and event is delivered on the game thread at the start of a frame, never inside the call
/// that asked for it. Waits and countdowns run in real seconds, so they go on while the game's time
/// scale is 0.
/// </remarks>
public sealed class AdNetwork : WorldService
{
    /// <summary>Canvas order of full-screen advertisements: above every game canvas.</summary>
    public const int OverlaySortOrder = 30000;

    /// <summary>Canvas order of banners: above the game, below full-screen advertisements.</summary>
    public const int BannerSortOrder = 29000;

    private readonly List<(double Due, Action Run)> jobs = new();
    private readonly List<BannerAd> banners = new();
    private AdNetworkSettings settings = new();
    private AdTexts texts = AdTexts.English;
    private GameRandom random = new(0);
    private AdOverlay? front;
    private FullScreenAd? showing;

    private AdNetwork() { }

    /// <summary>The world's ad network, made the first time anything asks for it.</summary>
    public static AdNetwork Of(World world) => world.GetService<AdNetwork>() ?? world.AddService(new AdNetwork());

    /// <summary>How the network behaves; setting it checks the values and restarts the draws from its seed.</summary>
    public AdNetworkSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? new AdNetworkSettings();
            settings.Check();
            random = new GameRandom(settings.Seed);
        }
    }

    /// <summary>
    /// The words of the house advertisements and of the views around them. Setting them fixes empty or
    /// broken ones (see <see cref="AdTexts"/>); the banners take them at once, an advertisement in front
    /// keeps the words it came with, and the next one takes the new ones.
    /// </summary>
    public AdTexts Texts
    {
        get => texts;
        set
        {
            texts = (value ?? AdTexts.English).Checked();
            foreach (var banner in banners) banner.Reword();
        }
    }

    /// <summary>True once a <see cref="Start"/> has called back.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Which way the screen is turned now.</summary>
    public ScreenOrientation Orientation =>
        World.Input.ScreenSize.Y > World.Input.ScreenSize.X ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>The full-screen advertisement in front, if any.</summary>
    public FullScreenAd? Showing => showing;

    /// <summary>The overlay in front (a full-screen advertisement or a banner's page), if any.</summary>
    public GameObject? Overlay => front?.Root;

    /// <summary>The close button of the overlay in front: what a player (or a bot) presses to end it.</summary>
    public Button? CloseButton => front?.CloseButton;

    /// <summary>Starts the network; <paramref name="onStarted"/> runs once, after <see cref="AdNetworkSettings.StartSeconds"/>.</summary>
    public void Start(Action onStarted) => After(settings.StartSeconds, () =>
    {
        IsStarted = true;
        Call(onStarted, "the ad network's start callback");
    });

    /// <summary>A banner view of this network; it shows nothing until it has loaded.</summary>
    public BannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position)
    {
        var banner = new BannerAd(this, unitId ?? "", size, position);
        banners.Add(banner);
        return banner;
    }

    /// <summary>The banner size across the whole screen's width, for its current shape.</summary>
    /// <summary>Pixels at the bottom of the screen that loaded banners cover, 0 when none does.</summary>
    public float BottomBannerHeight
    {
        get
        {
            float height = 0f;
            foreach (var banner in banners)
                if (banner.IsLoaded && !banner.IsDestroyed && banner.Position == BannerPosition.Bottom)
                    height = MathF.Max(height, banner.Size.Height);
            return height;
        }
    }

    public BannerSize FullWidthBannerSize() => BannerSize.FullWidth(World.Input.ScreenSize);

    public void LoadInterstitial(string unitId, AdQuery query, Action<FullScreenAd?, AdError?> done) =>
        Load(unitId, query, done, house => new FullScreenAd(this, AdFormat.Interstitial, unitId, house, settings.InterstitialSeconds, null));

    public void LoadRewarded(string unitId, AdQuery query, Action<RewardAd?, AdError?> done) =>
        Load(unitId, query, done, house => new RewardAd(this, unitId, house, settings.RewardedSeconds, settings.Reward));

    /// <summary>Loads an advertisement to show when the player comes back; it shows only on a screen turned the same way.</summary>
    public void LoadAppOpen(string unitId, ScreenOrientation orientation, AdQuery query, Action<FullScreenAd?, AdError?> done) =>
        Load(unitId, query, done, house => new FullScreenAd(this, AdFormat.AppOpen, unitId, house, settings.AppOpenSeconds, orientation));

    private void Load<T>(string unitId, AdQuery query, Action<T?, AdError?> done, Func<int, T> make) where T : class
    {
        bool startedWhenAsked = IsStarted;
        After(settings.LoadSeconds, () =>
        {
            var error = Serve(startedWhenAsked, unitId, query, out var house);
            var ad = error is null ? make(house) : null;
            try { done(ad, error); }
            catch (Exception e) { Log.Exception(e, "an advertisement's load callback"); }
        });
    }

    /// <summary>
    /// Whether a load asked for while the network was (or was not yet) started finds an advertisement now,
    /// and which one: its place among the house advertisements of <see cref="Texts"/>.
    /// </summary>
    internal AdError? Serve(bool startedWhenAsked, string unitId, AdQuery? query, out int house)
    {
        house = -1;
        if (!startedWhenAsked) return new AdError("The ad network had not been started when the load was asked for.");
        if (string.IsNullOrWhiteSpace(unitId)) return new AdError("The ad unit id is empty.");
        if (World.App.Reachability == Reachability.NotReachable) return new AdError("The network is not reachable.");
        bool filled = settings.FillRate >= 1f || (settings.FillRate > 0f && random.Value < settings.FillRate);
        if (!filled) return new AdError("No fill: the network has no advertisement for this request.");
        house = Pick(query);
        return null;
    }

    private int Pick(AdQuery? query)
    {
        var all = texts.HouseAds;
        if (all.Count == 0) return -1;
        if (query is not null)
        {
            var matching = Enumerable.Range(0, all.Count)
                .Where(i => all[i].Topic.Length > 0 && query.Keywords.Contains(all[i].Topic)).ToList();
            if (matching.Count > 0) return matching[random.Range(0, matching.Count)];
        }
        return random.Range(0, all.Count);
    }

    // The overlay in front ------------------------------------------------------------------------

    internal bool HasFront => front is not null;

    /// <summary>Puts an overlay in front for a full-screen advertisement or a banner's page.</summary>
    internal AdOverlay OpenFront(AdTexts words, int house, Action onClose, Action onClick, FullScreenAd? ad)
    {
        front = AdOverlay.Build(World, words, house, onClose, onClick);
        showing = ad;
        return front;
    }

    internal void CloseFront(AdOverlay overlay)
    {
        if (front != overlay) return;
        front = null;
        showing = null;
        World.Destroy(overlay.Root);
    }

    internal void Forget(BannerAd banner) => banners.Remove(banner);

    // Time ----------------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="job"/> at the start of the first frame at least <paramref name="seconds"/> real seconds from now.</summary>
    internal void After(float seconds, Action job) => jobs.Add((World.Time.RealSinceStart + Math.Max(0f, seconds), job));

    protected internal override void BeginFrame()
    {
        double now = World.Time.RealSinceStart;
        // Jobs added while these run wait for the next frame, so nothing is answered inside its own request.
        int count = jobs.Count;
        for (int i = 0; i < count; i++)
        {
            if (jobs[i].Due > now + 1e-9) continue;
            var run = jobs[i].Run;
            jobs.RemoveAt(i);
            i--;
            count--;
            Call(run, "the ad network");
        }
        showing?.Tick(World.Time.UnscaledDelta);
        for (int i = 0; i < banners.Count; i++) banners[i].FollowScreen();
    }

    internal static void Call(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
