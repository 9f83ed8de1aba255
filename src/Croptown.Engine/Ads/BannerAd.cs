using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A banner view: a strip at the top or bottom edge of the window that shows the advertisement of its
/// latest successful load: its picture, the "Ad" mark, its headline and its button. A press on the strip
/// (or its button) is a click and opens the advertisement's page in front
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
    // Like a real one: a picture, the "Ad" mark and one line, and a button, across the middle of the strip.
    private Image? picture;
    private RectBox? badgeBox;
    private RectBox? button;
    private TextLabel? actionLabel;
    private Vector2 laidOutFor;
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
        picture!.Sprite = house.Picture;
        picture.GameObject.SetActive(house.Picture is not null);
        actionLabel!.Text = house.Action;
        actionLabel.Colour = house.Background;
        button!.GameObject.SetActive(house.Action.Length > 0);
        laidOutFor = Vector2.Zero;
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
        var left = new Vector2(0f, 0.5f);
        picture = AdView.Element(world, "Picture", strip.Transform, left, left, left).GameObject.AddBehaviour(new Image { BlocksPointer = false });
        badgeBox = AdView.Element(world, "Badge", strip.Transform, left, left, left);
        badgeBox.GameObject.AddBehaviour(new Image { Colour = new Colour(1f, 0.85f, 0.3f), BlocksPointer = false });
        badge = AdView.Label(world, "Badge", badgeBox.Transform, Vector2.Zero, Vector2.One, "", 16f, Alignment.Centre, FontNames.Bold);
        badge.Colour = new Colour(0.2f, 0.16f, 0.1f);
        headline = AdView.Label(world, "Headline", strip.Transform, left, left, "", 24f, Alignment.Left, FontNames.Bold);
        headline.Box.Pivot = left;
        var right = new Vector2(1f, 0.5f);
        button = AdView.Element(world, "Action", strip.Transform, right, right, right);
        button.GameObject.AddBehaviour(new Image { Colour = Colour.White });
        button.GameObject.AddBehaviour<Button>().OnClick.AddListener(Click);
        actionLabel = AdView.Label(world, "Action", button.Transform, Vector2.Zero, Vector2.One, "", 20f, Alignment.Centre, FontNames.Bold);
    }

    /// <summary>Keeps the strip at its size in screen pixels whatever the canvas scale, its pieces in proportion to its height.</summary>
    internal void FollowScreen()
    {
        if (strip is null || canvas is null) return;
        float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var size = new Vector2(Size.Width, Size.Height) / scale;
        if (strip.SizeDelta != size) strip.SizeDelta = size;
        if (laidOutFor != size) LayOut(size);
    }

    private void LayOut(Vector2 size)
    {
        laidOutFor = size;
        float h = size.Y, pad = 0.12f * h;
        // On a wide screen the pieces keep together in the middle, as a banner of a phone's width would.
        float width = MathF.Min(size.X, 12f * h);
        float x = (size.X - width) / 2f + pad;
        float right = (size.X + width) / 2f - pad;
        if (picture!.GameObject.ActiveSelf)
        {
            float side = h - 2f * pad;
            Place(picture.Box, x, new Vector2(side, side));
            picture.CornerRadius = 0.2f * side;
            x += side + pad;
        }
        var badgeSize = new Vector2(0.9f * h, 0.4f * h);
        Place(badgeBox!, x, badgeSize);
        badgeBox!.GetBehaviour<Image>()!.CornerRadius = 0.12f * h;
        badge!.FontSize = 0.26f * h;
        x += badgeSize.X + pad;
        if (button!.GameObject.ActiveSelf)
        {
            var buttonSize = new Vector2(2.9f * h, 0.66f * h);
            button.AnchoredPosition = new Vector2(-(size.X - right), 0f);
            button.SizeDelta = buttonSize;
            button.GetBehaviour<Image>()!.CornerRadius = buttonSize.Y / 2f;
            actionLabel!.FontSize = 0.3f * h;
            right -= buttonSize.X + pad;
        }
        Place(headline!.Box, x, new Vector2(MathF.Max(0f, right - x), h));
        headline.FontSize = 0.36f * h;
    }

    /// <summary>A piece pinned at the strip's left middle, <paramref name="x"/> from its left edge.</summary>
    private static void Place(RectBox box, float x, Vector2 size)
    {
        box.AnchoredPosition = new Vector2(x, 0f);
        box.SizeDelta = size;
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
