namespace Croptown.Engine;

/// <summary>
/// A loaded interstitial or app-open advertisement. It can be shown once: the overlay comes up on the
/// next frame (opened, impression and paid events), counts down, and closes by itself a moment after
/// the countdown or when the player presses its close button (closed event).
/// </summary>
public class FullScreenAd
{
    private readonly AdNetwork network;
    private readonly float duration;
    private readonly int houseIndex;
    private AdTexts? words;
    private AdOverlay? overlay;
    private Action<AdReward>? onEarned;
    private bool showAsked;
    private bool countedDown;
    private float closeIn;
    private int shownSeconds = -1;

    internal FullScreenAd(AdNetwork network, AdFormat format, string unitId, int houseIndex, float seconds, ScreenOrientation? orientation)
    {
        this.network = network;
        Format = format;
        UnitId = unitId;
        this.houseIndex = houseIndex;
        duration = seconds;
        Orientation = orientation;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }

    /// <summary>What the advertisement shows: in the network's words of now until it comes in front, then in the words it came with.</summary>
    public HouseAd House => (words ?? network.Texts).HouseAdAt(houseIndex);

    /// <summary>The screen shape an app-open advertisement was made for; null for the other formats.</summary>
    public ScreenOrientation? Orientation { get; }

    public GameEvent Opened { get; } = new();
    public GameEvent Closed { get; } = new();
    public GameEvent Impression { get; } = new();
    public GameEvent Clicked { get; } = new();
    public event Action<AdError>? ShowFailed;
    public event Action<AdRevenue>? Paid;

    public bool IsDestroyed { get; private set; }
    public bool IsShowing => overlay is not null;

    /// <summary>Real seconds left on the countdown while showing.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>Whether a show would start: neither shown nor asked to show before, nor destroyed.</summary>
    public bool CanShow() => !IsDestroyed && !showAsked;

    /// <summary>Brings the advertisement in front on the next frame, or reports why it cannot come.</summary>
    public void Show() => Present(null);

    /// <summary>Takes the advertisement away; one in front closes as if the player had closed it.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (IsShowing) Close();
        IsDestroyed = true;
    }

    private protected void Present(Action<AdReward>? earned)
    {
        bool again = showAsked;
        showAsked = true;
        network.After(0f, () =>
        {
            if (IsDestroyed) Fail("The advertisement has been destroyed.");
            else if (again) Fail("The advertisement has been shown already.");
            else if (network.HasFront) Fail("Another advertisement is in front.");
            else if (Orientation is { } made && made != network.Orientation)
                Fail($"The advertisement was made for a {made.ToString().ToLowerInvariant()} screen.");
            else Open(earned);
        });
    }

    private void Open(Action<AdReward>? earned)
    {
        onEarned = earned;
        SecondsLeft = duration;
        words = network.Texts;
        overlay = network.OpenFront(words, houseIndex, Close, Clicked.Invoke, this);
        ShowCountdown();
        Opened.Invoke();
        Impression.Invoke();
        // House advertisements earn nothing, but the event tells the listener an impression was paid for.
        Raise(Paid, new AdRevenue("USD", 0), "paid");
    }

    /// <summary>One frame of real time while in front.</summary>
    internal void Tick(float seconds)
    {
        if (overlay is null) return;
        if (!countedDown)
        {
            SecondsLeft = MathF.Max(0f, SecondsLeft - seconds);
            if (SecondsLeft <= 0f)
            {
                countedDown = true;
                closeIn = network.Settings.CloseAfterSeconds;
                CountdownDone();
            }
            ShowCountdown();
            return;
        }
        if (closeIn < 0f) return;
        closeIn -= seconds;
        if (closeIn <= 0f) Close();
    }

    private void CountdownDone()
    {
        if (this is RewardAd rewarded && onEarned is { } earned)
        {
            var reward = rewarded.Reward;
            AdNetwork.Call(() => earned(reward), "a rewarded advertisement's reward callback");
        }
    }

    private void ShowCountdown()
    {
        if (overlay is null) return;
        int seconds = (int)MathF.Ceiling(SecondsLeft);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        overlay.Countdown.Text = (words ?? network.Texts).Countdown(this is RewardAd, seconds);
    }

    private void Close()
    {
        var closing = overlay;
        if (closing is null) return;
        overlay = null;
        network.CloseFront(closing);
        Closed.Invoke();
    }

    private void Fail(string message) => Raise(ShowFailed, new AdError(message), "show failure");

    internal static void Raise<T>(Action<T>? handlers, T value, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T>)handler)(value); }
            catch (Exception e) { Log.Exception(e, $"an advertisement's {what} listener"); }
        }
    }
}
