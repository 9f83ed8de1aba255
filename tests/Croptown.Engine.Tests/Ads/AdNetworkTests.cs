/*
 * Drives the ad network inside a simulated world, where time passes only when a test steps it.
 * AdRig builds the world, applies the settings, starts the network and offers helpers that load an
 * advertisement, record its events and tap the screen. A typical test loads, shows, steps some
 * seconds and then compares the recorded events, the overlay or the banner strip with what should
 * have happened by then. The waits are chosen against the rig's settings, so changing a latency or
 * countdown there shifts what many tests expect.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ads;

/// <summary>A world with a started ad network: loads take half a second, a rewarded advertisement counts down 3 s.</summary>
internal sealed class AdRig
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The screen size is set before the world is built, and the settings before the network
    /// starts. Settings passed in replace the whole set below, so values the caller leaves out come
    /// from AdNetworkSettings itself. With start false the constructor stops short of Start, for
    /// tests that look at an unstarted network.
    /// </summary>
    public AdRig(AdNetworkSettings? settings = null, Vector2? screen = null, bool start = true)
    {
        Host = new TestWorld();
        Host.Input.ScreenSize = screen ?? new Vector2(1280, 720);
        Host.Build(_ => { });
        Network = AdNetwork.Of(Host.World);
        Network.Settings = settings ?? new AdNetworkSettings
        {
            StartSeconds = 0.1f,
            LoadSeconds = 0.5f,
            InterstitialSeconds = 2f,
            RewardedSeconds = 3f,
            AppOpenSeconds = 2f,
            CloseAfterSeconds = 1f,
        };
        if (!start) return;
        Network.Start(() => Starts++);
        // Long enough to pass the 0.1 s start latency, so the network is running when the
        // constructor returns.
        Host.StepSeconds(0.2f);
    }

    public TestWorld Host { get; }
    public AdNetwork Network { get; }
    /// <summary>
    /// Counts start callbacks, so a test can tell one call from a repeated one.
    /// </summary>
    public int Starts;
    /// <summary>
    /// Holds events in the order they were raised; tests compare the whole list, so order and
    /// repeats both matter.
    /// </summary>
    public readonly List<string> Events = new();

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Starts a load, steps past its latency and returns the advertisement. The 0.6 s wait covers a
    /// LoadSeconds of 0.5; a rig with a latency beyond the wait would end in the exception below.
    /// </summary>
    public T Loaded<T>(Action<Action<T?, AdError?>> load) where T : FullScreenAd
    {
        T? ad = null;
        // A failed load throws from within the callback with the network's error, so the test
        // stops at the cause and not at a later null.
        load((a, e) => ad = a ?? throw new InvalidOperationException($"The load failed: {e}"));
        Seconds(0.6f);
        return ad ?? throw new InvalidOperationException("The load did not come back.");
    }

    public RewardAd Rewarded() => Loaded<RewardAd>(done => Network.LoadRewarded("unit/rewarded", new AdQuery(), done));
    public FullScreenAd Interstitial() => Loaded<FullScreenAd>(done => Network.LoadInterstitial("unit/interstitial", new AdQuery(), done));

    /// <summary>Writes every event of the advertisement into <see cref="Events"/>.</summary>
    public T Watch<T>(T ad) where T : FullScreenAd
    {
        // Listeners have to be attached before Show for the list to be complete; returning the
        // advertisement lets the call wrap a load.
        ad.Opened.AddListener(() => Events.Add("opened"));
        ad.Impression.AddListener(() => Events.Add("impression"));
        ad.Clicked.AddListener(() => Events.Add("clicked"));
        ad.Closed.AddListener(() => Events.Add("closed"));
        ad.ShowFailed += e => Events.Add("failed: " + e.Message);
        ad.Paid += v => Events.Add($"paid {v.Value} {v.CurrencyCode}");
        return ad;
    }

    /// <summary>
    /// A step follows the press and another the release, so the world sees the pointer down in one
    /// frame and up in the next.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Host.PointerPress(at);
        Host.Step();
        Host.PointerRelease();
        Host.Step();
    }
}

public class AdNetworkTests
{
    /// <summary>
    /// The start latency is 0.1 s: after 0.05 s nothing has happened, after 0.15 s the callback has
    /// run once, and a further second brings no second call.
    /// </summary>
    [Fact]
    public void Start_calls_back_once_after_its_latency()
    {
        var rig = new AdRig(start: false);
        rig.Network.Start(() => rig.Starts++);
        Assert.Equal(0, rig.Starts); // never inside the call
        rig.Seconds(0.05f);
        Assert.False(rig.Network.IsStarted);
        rig.Seconds(0.1f);
        Assert.Equal(1, rig.Starts);
        Assert.True(rig.Network.IsStarted);
        rig.Seconds(1f);
        Assert.Equal(1, rig.Starts);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.AppOpen)]
    [InlineData(AdFormat.Banner)]
    public void A_load_answers_after_its_latency_even_while_the_game_stands_still(AdFormat format)
    {
        var rig = new AdRig();
        // A stopped game clock must not hold up loads; the latency runs in real time.
        rig.Host.Time.Scale = 0f;
        object? result = null;
        // Stores whichever answer came, so the test can time it; the type check further down tells
        // an advertisement from an error.
        void Done(object? ad, AdError? error) => result = ad ?? (object?)error;
        BannerAd? banner = null;
        switch (format)
        {
            case AdFormat.Interstitial: rig.Network.LoadInterstitial("unit", new AdQuery(), Done); break;
            case AdFormat.Rewarded: rig.Network.LoadRewarded("unit", new AdQuery(), Done); break;
            case AdFormat.AppOpen: rig.Network.LoadAppOpen("unit", ScreenOrientation.Landscape, new AdQuery(), Done); break;
            default:
                // A banner reports through its Loaded event rather than a callback, so the
                // listener is attached before Load.
                banner = rig.Network.CreateBanner("unit", rig.Network.FullWidthBannerSize(), BannerPosition.Bottom);
                banner.Loaded.AddListener(() => result = banner);
                banner.Load(new AdQuery());
                break;
        }
        Assert.Null(result);
        // Just under the 0.5 s latency, then 0.55 s in total, which is just past it.
        rig.Seconds(0.45f);
        Assert.Null(result);
        rig.Seconds(0.1f);
        Assert.NotNull(result);
        if (result is FullScreenAd ad)
        {
            Assert.Equal(format, ad.Format);
            Assert.True(ad.CanShow());
            // Only the app-open load was given an orientation; the other full-screen formats must
            // report none.
            Assert.Equal(format == AdFormat.AppOpen ? ScreenOrientation.Landscape : null, ad.Orientation);
        }
        else Assert.True(banner!.IsLoaded);
    }

    /// <summary>
    /// Each row breaks a single condition, and its last value is a part of the message that
    /// condition must produce.
    /// </summary>
    [Theory]
    [InlineData(Reachability.NotReachable, "unit", true, "not reachable")]
    [InlineData(Reachability.Carrier, "", true, "unit id is empty")]
    [InlineData(Reachability.LocalArea, "unit", false, "not been started")]
    public void Loads_fail_while_unreachable_without_a_unit_or_before_the_start(Reachability network, string unit, bool started, string why)
    {
        var rig = new AdRig(start: started);
        // Set after the rig has started, so the network is up and the load itself is what meets
        // the missing connection.
        rig.Host.Reachability = network;
        var errors = new List<string>();
        // A load that succeeds adds the word loaded, which contains none of the expected reasons
        // and so fails the check below.
        rig.Network.LoadInterstitial(unit, new AdQuery(), (ad, e) => errors.Add(ad is null ? e!.Message : "loaded"));
        rig.Network.LoadRewarded(unit, new AdQuery(), (ad, e) => errors.Add(ad is null ? e!.Message : "loaded"));
        var banner = rig.Network.CreateBanner(unit, new BannerSize(320, 50), BannerPosition.Bottom);
        banner.LoadFailed += e => errors.Add(e.Message);
        banner.Load(new AdQuery());
        rig.Seconds(0.6f);
        // One failure from each of the interstitial, the rewarded advertisement and the banner:
        // none may stay silent or answer twice.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains(why, e));
        Assert.Null(banner.Strip);
    }

    [Fact]
    public void The_fill_rate_sets_the_share_of_loads_that_find_an_advertisement_and_a_seed_repeats_the_draws()
    {
        // Builds a new rig per call, so the draws begin again from the given seed. With no
        // latency, one step is enough to answer the 400 loads.
        List<bool> Draws(float rate, int seed)
        {
            var rig = new AdRig(new AdNetworkSettings { StartSeconds = 0f, LoadSeconds = 0f, FillRate = rate, Seed = seed });
            var filled = new List<bool>();
            for (int i = 0; i < 400; i++)
                rig.Network.LoadInterstitial("unit", new AdQuery(), (ad, e) => filled.Add(ad is not null));
            rig.Host.Step();
            Assert.Equal(400, filled.Count);
            return filled;
        }

        Assert.All(Draws(0f, 1), Assert.False);
        Assert.All(Draws(1f, 1), Assert.True);
        var some = Draws(0.3f, 7);
        // A rate of 0.3 over 400 loads gives 120 on average with a spread of about 9, so 80 to 160
        // leaves wide room. The fixed seed keeps the outcome the same from run to run.
        Assert.InRange(some.Count(x => x), 80, 160);
        // Compares the two lists element by element, so the same loads must be filled, not merely
        // the same number.
        Assert.Equal(some, Draws(0.3f, 7));
    }

    [Fact]
    public void A_rewarded_advertisement_grants_once_its_countdown_has_run_out_then_closes_by_itself()
    {
        var rig = new AdRig();
        var ad = rig.Watch(rig.Rewarded());
        var rewards = new List<AdReward>();
        ad.Show(r => { rewards.Add(r); rig.Events.Add("RewardIn"); });
        // Show raises nothing inside the call; the events come with the next step. The
        // advertisement already counts as used, though, so CanShow is false.
        Assert.Empty(rig.Events);
        Assert.False(ad.CanShow());
        rig.Host.Step();
        Assert.Equal(new[] { "opened", "impression", "paid 0 USD" }, rig.Events);
        Assert.True(ad.IsShowing);
        Assert.Same(ad, rig.Network.Showing);

        // The overlay is the topmost canvas, and the countdown runs in real time while the game is frozen.
        var canvases = Display.Of(rig.Host.World).Canvases;
        Assert.Equal(AdNetwork.OverlaySortOrder, canvases[^1].SortOrder);
        Assert.Same(rig.Network.Overlay, canvases[^1].GameObject);
        // Finds the label by its place in the overlay's tree, so reordering the overlay's children
        // breaks this line.
        var countdown = rig.Network.Overlay!.Transform.GetChild(1).GetChild(3).GameObject.GetBehaviour<TextLabel>()!;
        // The seconds are rounded up: a frame after opening it still reads 3, and with less than
        // 0.1 s left it reads 1.
        Assert.Equal("Reward in 3 s", countdown.Text);
        rig.Host.Time.Scale = 0f;
        rig.Seconds(2.9f);
        Assert.Empty(rewards);
        Assert.Equal("Reward in 1 s", countdown.Text);
        // Carries the total past 3 s, the moment the reward is due. The advertisement stays in
        // front for another CloseAfterSeconds.
        rig.Seconds(0.15f);
        Assert.Equal(new[] { new AdReward("Reward", 1) }, rewards);
        Assert.Equal("Reward earned", countdown.Text);
        Assert.True(ad.IsShowing);

        // Passes the 1 s wait after the countdown, so the advertisement closes without a press,
        // and the reward comes before the close.
        rig.Seconds(1.05f);
        Assert.Equal(new[] { "opened", "impression", "paid 0 USD", "RewardIn", "closed" }, rig.Events);
        Assert.False(ad.IsShowing);
        Assert.Null(rig.Network.Overlay);
        // The network lets go of the overlay at once, but its object is looked for among the
        // world's objects only after one more step.
        rig.Host.Step();
        Assert.DoesNotContain(rig.Host.World.Objects, o => o.Name == "Advertisement overlay");
    }

    [Fact]
    public void Closing_early_grants_nothing_and_the_overlay_takes_every_press()
    {
        var rig = new AdRig();
        var gameClicks = 0;
        // Puts a button over the whole screen beneath the overlay, so a press that slipped through
        // anywhere would be counted.
        var game = rig.Host.World.CreateObject("Game canvas").AddBehaviour<Canvas>();
        var whole = rig.Host.World.CreateObject("Whole screen", game.Transform).AddBehaviour<RectBox>();
        whole.FillParent();
        whole.GameObject.AddBehaviour<Image>();
        whole.GameObject.AddBehaviour<Button>().OnClick.AddListener(() => gameClicks++);

        var ad = rig.Watch(rig.Rewarded());
        bool rewarded = false;
        ad.Show(_ => rewarded = true);
        rig.Host.Step();
        rig.Tap(new Vector2(640, 360)); // the advertisement itself
        rig.Tap(new Vector2(20, 20));   // the backdrop
        Assert.Equal(0, gameClicks);
        // Still well short of the 3 s countdown, so the close below comes too early for a reward.
        rig.Seconds(1f);
        rig.Tap(rig.Network.CloseButton!.Box.ScreenRect.Centre);
        Assert.False(ad.IsShowing);
        // Runs far past the time the countdown would have ended, to show that closing stopped it
        // rather than hid it.
        rig.Seconds(5f);
        Assert.False(rewarded);
        // There were two taps before the close but one click: the backdrop swallows a press
        // without counting it as a click on the advertisement.
        Assert.Equal(new[] { "opened", "impression", "paid 0 USD", "clicked", "closed" }, rig.Events);
        // Once the overlay is gone the same spot reaches the game's button again.
        rig.Tap(new Vector2(20, 20));
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void Without_closing_by_itself_the_advertisement_waits_for_the_close_button()
    {
        // A negative CloseAfterSeconds turns closing by itself off, so 30 s on a 1 s interstitial
        // leaves it open.
        var rig = new AdRig(new AdNetworkSettings { StartSeconds = 0f, LoadSeconds = 0.5f, InterstitialSeconds = 1f, CloseAfterSeconds = -1f });
        var ad = rig.Watch(rig.Interstitial());
        ad.Show();
        rig.Seconds(30f);
        Assert.True(ad.IsShowing);
        // The remaining time stops at zero and does not run negative while the advertisement
        // waits.
        Assert.Equal(0f, ad.SecondsLeft);
        rig.Network.CloseButton!.Click();
        Assert.Equal("closed", rig.Events[^1]);
    }

    [Fact]
    public void An_advertisement_shows_once_one_at_a_time_and_not_once_destroyed()
    {
        var rig = new AdRig();
        var first = rig.Watch(rig.Interstitial());
        var second = rig.Interstitial();
        var third = rig.Interstitial();
        var failures = new List<string>();
        second.ShowFailed += e => failures.Add("second: " + e.Message);
        third.ShowFailed += e => failures.Add("third: " + e.Message);

        first.Show();
        // The repeated Show does not throw; it is reported through ShowFailed, which Watch writes
        // into Events.
        first.Show();
        rig.Host.Step();
        second.Show(); // the first is in front
        third.Destroy();
        // Destroying an unshown advertisement makes it unshowable, and the later Show reports that
        // reason even though another one is in front as well.
        Assert.False(third.CanShow());
        third.Show();
        rig.Host.Step();
        Assert.Equal(new[] { "opened", "impression", "paid 0 USD", "failed: The advertisement has been shown already." }, rig.Events);
        Assert.Equal(new[] { "second: Another advertisement is in front.", "third: The advertisement has been destroyed." }, failures);

        // Destroying the one in front closes it, so nobody waits for a close that never comes.
        first.Destroy();
        // Destroy raises the close event during the call, without a step in between.
        Assert.Equal("closed", rig.Events[^1]);
        Assert.Null(rig.Network.Showing);
        Assert.False(first.CanShow());
    }

    [Fact]
    public void An_app_open_advertisement_shows_only_on_a_screen_turned_as_it_was_made_for()
    {
        var rig = new AdRig();
        FullScreenAd Load(ScreenOrientation o) =>
            rig.Loaded<FullScreenAd>(done => rig.Network.LoadAppOpen("unit/open", o, new AdQuery(), done));
        // The rig's screen is 1280 by 720, so this one does not fit, while the next asks the
        // network for the current orientation and does.
        var portrait = Load(ScreenOrientation.Portrait);
        var landscape = rig.Watch(Load(rig.Network.Orientation));
        string? failure = null;
        portrait.ShowFailed += e => failure = e.Message;
        portrait.Show();
        rig.Host.Step();
        Assert.Equal("The advertisement was made for a portrait screen.", failure);
        landscape.Show();
        rig.Host.Step();
        Assert.True(landscape.IsShowing);

        // The orientation follows the screen size without a step: 720 wide by 1280 high now reads
        // as portrait.
        rig.Host.Input.ScreenSize = new Vector2(720, 1280);
        Assert.Equal(ScreenOrientation.Portrait, rig.Network.Orientation);
    }

    [Fact]
    public void An_advertisement_in_front_outlives_a_change_of_scene()
    {
        var rig = new AdRig();
        var ad = rig.Watch(rig.Interstitial());
        ad.Show();
        rig.Host.Step();
        rig.Host.AddScene(1, _ => { });
        rig.Host.Step();
        // The overlay must survive the new scene and still work: its close button has to raise the
        // event the game is waiting for.
        Assert.True(rig.Network.Overlay.Exists());
        rig.Network.CloseButton!.Click();
        Assert.Equal("closed", rig.Events[^1]);
    }

    [Fact]
    public void A_query_s_keyword_picks_the_house_advertisement_of_that_topic()
    {
        var rig = new AdRig();
        // One load could match the topic by chance; six in a row make that unlikely.
        for (int i = 0; i < 6; i++)
        {
            var ad = rig.Loaded<FullScreenAd>(done => rig.Network.LoadInterstitial("unit", new AdQuery("break"), done));
            Assert.Equal("break", ad.House.Topic);
        }
    }

    /// <summary>
    /// The rows fit 7 % of the shorter side, kept between 40 and 64: 720 gives 50.4 and so 50, 600
    /// gives 42, 320 gives 22.4 and is raised to 40, and 2160 gives 151.2 and is cut to 64.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 50)]
    [InlineData(800, 600, 800, 42)]
    [InlineData(320, 640, 320, 40)]
    [InlineData(3840, 2160, 3840, 64)]
    public void A_full_width_banner_spans_the_screen_and_follows_its_shorter_side(int w, int h, int width, int height)
    {
        Assert.Equal(new BannerSize(width, height), BannerSize.FullWidth(new Vector2(w, h)));
    }

    [Fact]
    public void A_banner_is_a_strip_along_its_edge_once_loaded_and_a_newer_load_replaces_an_older()
    {
        var rig = new AdRig(screen: new Vector2(1600, 900));
        var banner = rig.Network.CreateBanner("unit/banner", rig.Network.FullWidthBannerSize(), BannerPosition.Bottom);
        var events = new List<string>();
        banner.Loaded.AddListener(() => events.Add("loaded"));
        banner.Impression.AddListener(() => events.Add("impression"));
        banner.Paid += v => events.Add("paid " + v.CurrencyCode);
        banner.Load(new AdQuery());
        rig.Seconds(0.2f);
        // The first load would answer at 0.5 s and this one at 0.7 s. The check at 0.6 s finds
        // nothing, so the older load was dropped; at 0.8 s a single set of events has arrived.
        banner.Load(new AdQuery());
        rig.Seconds(0.4f);
        Assert.Empty(events);
        Assert.Null(banner.Strip);
        rig.Seconds(0.2f);
        Assert.Equal(new[] { "loaded", "impression", "paid USD" }, events);
        rig.Host.Step();

        var strip = banner.Strip!.ScreenRect;
        Assert.Equal(0f, strip.Min.Y, 2);
        // 7 % of the 900 px screen height. Y grows upwards, so a bottom strip starts at 0 and a
        // top one ends at 900.
        Assert.Equal(63f, strip.Height, 2);
        Assert.Equal((0f, 1600f), (strip.Min.X, strip.Max.X));
        Assert.Equal(AdNetwork.BannerSortOrder, banner.Strip.GameObject.Transform.Parent!.GameObject.GetBehaviour<Canvas>()!.SortOrder);

        var top = rig.Network.CreateBanner("unit/banner", new BannerSize(320, 50), BannerPosition.Top);
        top.Load(new AdQuery());
        rig.Seconds(0.6f);
        Assert.Equal(900f, top.Strip!.ScreenRect.Max.Y, 2);
        Assert.Equal(320f, top.Strip.ScreenRect.Width, 2);

        // A destroyed banner leaves the screen and hears nothing of a load still under way.
        banner.Load(new AdQuery());
        // Kept aside because the banner forgets its strip on Destroy, and the test still has to
        // see that the object itself is gone.
        var shown = banner.Strip.GameObject;
        banner.Destroy();
        rig.Seconds(0.6f);
        Assert.False(shown.Exists());
        Assert.Null(banner.Strip);
        // Still the three events of the first load that arrived; the one under way at Destroy
        // added nothing.
        Assert.Equal(3, events.Count);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, false)]
    [InlineData(2560, 1440, true)]
    public void A_banner_shows_a_picture_its_mark_one_line_and_a_button_side_by_side_and_the_button_opens_its_page(int w, int h, bool withPicture)
    {
        var rig = new AdRig(screen: new Vector2(w, h));
        // With a single house advertisement the network has no choice to make, so the picture and
        // wording are known.
        rig.Network.Texts = AdTexts.English with
        {
            HouseAds = new[] { new HouseAd("Fresh bread daily", "", new Colour(0.2f, 0.4f, 0.6f), Picture: withPicture ? "picture" : null, Action: "Learn more") },
        };
        var banner = rig.Network.CreateBanner("unit/banner", rig.Network.FullWidthBannerSize(), BannerPosition.Bottom);
        var opened = 0;
        banner.Opened.AddListener(() => opened++);
        banner.Load(new AdQuery());
        rig.Seconds(0.6f);
        var strip = banner.Strip!.ScreenRect;
        Assert.True(strip.Height <= 64f && strip.Height >= 40f, $"{strip.Height} px");

        // Looks pieces up by name and includes inactive ones, since the picture is hidden and not
        // absent when there is none to show.
        RectBox Piece(string name) => banner.Strip.GameObject.GetBehavioursInChildren<RectBox>(includeInactive: true).First(b => b.GameObject.Name == name);
        var pieces = new List<Box2>();
        if (withPicture) pieces.Add(Piece("Picture").ScreenRect);
        else Assert.False(Piece("Picture").GameObject.ActiveSelf);
        pieces.Add(Piece("Badge").ScreenRect);
        pieces.Add(Piece("Headline").ScreenRect);
        pieces.Add(Piece("Action").ScreenRect);
        // Left to right, each within the strip, none over the next; the line has room to read.
        for (int i = 0; i < pieces.Count; i++)
        {
            Assert.True(pieces[i].Min.Y >= strip.Min.Y && pieces[i].Max.Y <= strip.Max.Y && pieces[i].Min.X >= strip.Min.X && pieces[i].Max.X <= strip.Max.X, $"piece {i}");
            if (i > 0) Assert.True(pieces[i].Min.X >= pieces[i - 1].Max.X, $"piece {i} starts before piece {i - 1} ends");
        }
        // The second to last piece is the headline. On the 800 by 600 screen the strip is 42 px
        // high, so the line needs more than 168 px.
        Assert.True(pieces[^2].Width > 4f * strip.Height, "the line");

        // Taps the button through the pointer, which also shows that nothing in the strip covers
        // it.
        rig.Tap(Piece("Action").ScreenRect.Centre);
        Assert.Equal(1, opened);
        Assert.NotNull(rig.Network.Overlay);
    }

    [Fact]
    public void A_press_on_a_banner_opens_its_page_until_the_player_closes_it()
    {
        var rig = new AdRig();
        var banner = rig.Network.CreateBanner("unit/banner", rig.Network.FullWidthBannerSize(), BannerPosition.Bottom);
        var events = new List<string>();
        banner.Clicked.AddListener(() => events.Add("clicked"));
        banner.Opened.AddListener(() => events.Add("opened"));
        banner.Closed.AddListener(() => events.Add("closed"));
        banner.Load(new AdQuery());
        rig.Seconds(0.6f);
        rig.Tap(banner.Strip!.ScreenRect.Centre);
        Assert.Equal(new[] { "clicked", "opened" }, events);
        Assert.NotNull(rig.Network.Overlay);
        Assert.Null(rig.Network.Showing); // a page, not a full-screen advertisement
        // Ten seconds is far beyond the rig's countdowns, so the page stays until closed, unlike a
        // full-screen advertisement here.
        rig.Seconds(10f);
        rig.Tap(rig.Network.CloseButton!.Box.ScreenRect.Centre);
        Assert.Equal(new[] { "clicked", "opened", "closed" }, events);
        Assert.Null(rig.Network.Overlay);
    }

    [Fact]
    public void Settings_out_of_range_are_brought_into_range()
    {
        var rig = new AdRig(start: false);
        // Negative latency becomes 0, a rate above 1 becomes 1, and NaN turns into 0 for the
        // countdown but 1 for the closing wait. A negative closing wait is a valid choice, so it
        // is not among the cases.
        rig.Network.Settings = new AdNetworkSettings { LoadSeconds = -2f, FillRate = 3f, RewardedSeconds = float.NaN, CloseAfterSeconds = float.NaN };
        var s = rig.Network.Settings;
        Assert.Equal((0f, 1f, 0f, 1f), (s.LoadSeconds, s.FillRate, s.RewardedSeconds, s.CloseAfterSeconds));
    }

    /// <summary>
    /// Changes headlines by a prefix and leaves bodies and actions alone, so the expected German
    /// text can be worked out from the English advertisement that was picked.
    /// </summary>
    private static readonly AdTexts German = new()
    {
        Advertisement = "Werbung",
        BannerBadge = "Anzeige",
        EndsIn = "Noch {0} s",
        HouseAds = AdTexts.English.HouseAds.Select(h => h with { Headline = "DE " + h.Headline }).ToArray(),
    };

    /// <summary>
    /// Collects the label texts in the order the search returns them; the tests compare the whole
    /// list, so adding or moving a label changes the result.
    /// </summary>
    private static List<string> Words(GameObject shown) =>
        shown.GetBehavioursInChildren<TextLabel>().Select(l => l.Text).ToList();

    [Fact]
    public void New_words_reach_the_banner_at_once_and_the_next_advertisement_while_the_one_in_front_keeps_its_own()
    {
        var rig = new AdRig();
        var banner = rig.Network.CreateBanner("unit/banner", rig.Network.FullWidthBannerSize(), BannerPosition.Bottom);
        banner.Load(new AdQuery());
        var front = rig.Interstitial();
        var next = rig.Interstitial();
        // Noted before the words change, because the test does not decide which house
        // advertisement was picked.
        string englishBanner = banner.House!.Headline;
        string action = banner.House.Action;
        Assert.Equal(new[] { "Ad", englishBanner, action }, Words(banner.Strip!.GameObject));
        front.Show();
        rig.Host.Step();
        string englishFront = front.House.Headline;

        rig.Network.Texts = German;
        // The strip keeps its advertisement and swaps its words without a step or a new load.
        Assert.Equal(new[] { "Anzeige", "DE " + englishBanner, action }, Words(banner.Strip.GameObject));
        rig.Seconds(0.5f);
        // About 1.5 s of the 2 s interstitial remain, which rounds up to 2; the words are still
        // those it opened with.
        Assert.Equal(new[] { "Advertisement", englishFront, front.House.Body, "Ends in 2 s", "X" }, Words(rig.Network.Overlay!));
        Assert.Equal(englishFront, front.House.Headline);

        rig.Network.CloseButton!.Click();
        // This one was loaded under the English words but not yet shown, so it takes the new ones.
        string germanNext = next.House.Headline;
        Assert.StartsWith("DE ", germanNext);
        next.Show();
        rig.Host.Step();
        Assert.Equal(new[] { "Werbung", germanNext, next.House.Body, "Noch 2 s", "X" }, Words(rig.Network.Overlay!));

        // Without house advertisements the network serves a plain one headed by its own word.
        rig.Network.CloseButton!.Click();
        rig.Network.Texts = German with { HouseAds = Array.Empty<HouseAd>() };
        Assert.Equal("Werbung", rig.Interstitial().House.Headline);
    }

    /// <summary>
    /// A text that is blank, or whose pattern cannot take the one number, is replaced; a usable one
    /// is kept as given.
    /// </summary>
    [Theory]
    [InlineData("BannerBadge", "", "Ad")]
    [InlineData("BannerBadge", "Anzeige", "Anzeige")]
    [InlineData("EndsIn", "Ends soon", "Ends in {0} s")] // no place for the number
    [InlineData("EndsIn", "Noch {0} s", "Noch {0} s")]
    [InlineData("RewardIn", "{1} left", "Reward in {0} s")] // a place the number cannot fill
    [InlineData("RewardIn", "Reward in {0 s", "Reward in {0} s")]
    [InlineData("RewardEarned", "  ", "Reward earned")]
    public void Empty_or_broken_words_fall_back_to_the_english_ones(string which, string given, string used)
    {
        var rig = new AdRig(start: false);
        var lines = new List<string>();
        // Other tests log from their own threads at the same time: keep only this thread's lines.
        int me = Environment.CurrentManagedThreadId;
        void Listen(LogLevel level, string line) { if (Environment.CurrentManagedThreadId == me) lock (lines) lines.Add(line); }
        // The log event is shared by the whole process, so the listener is attached just for the
        // assignment, which is when replacements are reported.
        Log.Written += Listen;
        rig.Network.Texts = which switch
        {
            "BannerBadge" => new AdTexts { BannerBadge = given },
            "EndsIn" => new AdTexts { EndsIn = given },
            "RewardIn" => new AdTexts { RewardIn = given },
            _ => new AdTexts { RewardEarned = given },
        };
        Log.Written -= Listen;
        var t = rig.Network.Texts;
        Assert.Equal(used, which switch { "BannerBadge" => t.BannerBadge, "EndsIn" => t.EndsIn, "RewardIn" => t.RewardIn, _ => t.RewardEarned });
        // A line naming the text must appear exactly when the given words were replaced, so a good
        // text is accepted quietly.
        Assert.Equal(given != used, lines.Any(l => l.Contains($"ad network's {which} text")));
    }
}
