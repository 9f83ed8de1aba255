using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A banner view: a strip at the top or bottom edge of the window that shows the advertisement of its
/// latest successful load. A press on the strip is a click and opens the advertisement's page in front
/// (opened event) until the player closes it (closed event).
/// </summary>
public sealed class BannerAd
{
    private readonly AdNetwork network;
    private GameObject? root;
    private Canvas? canvas;
    private RectBox? strip;
    private TextLabel? badge;
    private TextLabel? headline;
    private Image? background;
    private AdOverlay? page;
    private int loadNumber;
    private int houseIndex = -1;

    internal BannerAd(AdNetwork network, string unitId, BannerSize size, BannerPosition position)
    {
        this.network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public BannerSize Size { get; }
    public BannerPosition Position { get; }

    public GameEvent Loaded { get; } = new();
    public GameEvent Impression { get; } = new();
    public GameEvent Clicked { get; } = new();
    public GameEvent Opened { get; } = new();
    public GameEvent Closed { get; } = new();
    public event Action<AdError>? LoadFailed;
    public event Action<AdRevenue>? Paid;

    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The strip on the screen once a load has succeeded.</summary>
    public RectBox? Strip => strip;

    /// <summary>The advertisement the strip shows, in the network's words of now.</summary>
    public HouseAd? House => IsLoaded ? network.Texts.HouseAdAt(houseIndex) : null;

    /// <summary>Asks for an advertisement; a later load replaces an earlier one that has not come back yet.</summary>
    public void Load(AdQuery query)
    {
        if (IsDestroyed) return;
        int number = ++loadNumber;
        bool startedWhenAsked = network.IsStarted;
        network.After(network.Settings.LoadSeconds, () =>
        {
            if (IsDestroyed || number != loadNumber) return;
            var error = network.Serve(startedWhenAsked, UnitId, query, out var house);
            if (error is not null)
            {
                FullScreenAd.Raise(LoadFailed, error, "load failure");
                return;
            }
            houseIndex = house;
            IsLoaded = true;
            Reword();
            Loaded.Invoke();
            Impression.Invoke();
            FullScreenAd.Raise(Paid, new AdRevenue("USD", 0), "paid");
        });
    }

    /// <summary>Takes the strip off the screen; nothing the banner asked for comes back any more.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        if (page is not null) network.CloseFront(page);
        page = null;
        if (root is not null) root.World.Destroy(root);
        root = null;
        strip = null;
        network.Forget(this);
    }

    /// <summary>Shows the loaded advertisement on the strip in the network's words of now.</summary>
    internal void Reword()
    {
        if (House is not { } house) return;
        if (root is null) Build();
        background!.Colour = house.Background;
        badge!.Text = network.Texts.BannerBadge;
        headline!.Text = house.Headline;
        FollowScreen();
    }

    private void Build()
    {
        var world = network.World;
        root = world.CreateObject("Banner");
        root.KeepAcrossScenes();
        canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = AdNetwork.BannerSortOrder;

        float edge = Position == BannerPosition.Top ? 1f : 0f;
        strip = AdView.Element(world, "Strip", root.Transform, new(0.5f, edge), new(0.5f, edge), new Vector2(0.5f, edge));
        background = strip.GameObject.AddBehaviour<Image>();
        strip.GameObject.AddBehaviour<Button>().OnClick.AddListener(Click);
        badge = AdView.Label(world, "Badge", strip.Transform, new(0.01f, 0f), new(0.12f, 1f), "", 20f, Alignment.Left);
        headline = AdView.Label(world, "Headline", strip.Transform, new(0.12f, 0f), new(0.98f, 1f), "", 26f, Alignment.Centre, FontNames.Bold);
    }

    /// <summary>Keeps the strip at its size in screen pixels whatever the canvas scale.</summary>
    internal void FollowScreen()
    {
        if (strip is null || canvas is null) return;
        float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var size = new Vector2(Size.Width, Size.Height) / scale;
        if (strip.SizeDelta != size) strip.SizeDelta = size;
    }

    private void Click()
    {
        Clicked.Invoke();
        if (network.HasFront || !IsLoaded) return;
        page = network.OpenFront(network.Texts, houseIndex, ClosePage, Clicked.Invoke, null);
        Opened.Invoke();
    }

    private void ClosePage()
    {
        if (page is null) return;
        network.CloseFront(page);
        page = null;
        Closed.Invoke();
    }
}
