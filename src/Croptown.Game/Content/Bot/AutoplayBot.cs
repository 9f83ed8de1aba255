using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.UI;

namespace Croptown.Game.Content.Bot;

/// <summary>
/// Plays the game as a person would: it reads the scene to decide where to go, but acts only through
/// the joystick axes and by pressing display buttons with the pointer.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    private enum Errand { None, Stock, Pay, Collect, Serve, Work, Pick, Wander, Truck, Deliver, Road }

    private readonly List<Vector3> corners = new();
    private Errand errand;
    private GameObject? goal;
    private Vector3 goalPoint;
    private float errandTime;
    private GameObject? stockedAt;
    private int stockedCount;
    private float pathAge;
    private int corner;
    private Button? pressing;
    private Button? watched;
    private Vector2 watchedAt;
    private int steadyFrames;

    /// <summary>Seconds an errand may take before the bot thinks again.</summary>
    public float Patience = 25f;

    /// <summary>The input the bot plays with.</summary>
    public BotHands Hands = new(BotInput.StickAndPointer);

    /// <summary>The player the bot stands in for.</summary>
    public AutoplayStyle Style = AutoplayStyle.Full;

    /// <summary>Real seconds the casual style lets pass between the rewarded advertisements it watches.</summary>
    public double CasualAdEvery = 600.0;

    /// <summary>The casual style watches one only for an offer worth this many minutes of its income.</summary>
    public float CasualWorthMinutes = 1.5f;

    /// <summary>Upgrades and the free spin: every style but the frugal one.</summary>
    private bool Extras => Style != AutoplayStyle.Frugal;

    private double lastAdAt = double.NegativeInfinity;

    /// <summary>An upgrade is bought when its extra sale value earns its price back within this many minutes.</summary>
    public float PaybackMinutes = 40f;

    /// <summary>An upgrade that earns its price back within this many minutes is saved for before the pad.</summary>
    public float QuickPaybackMinutes = 10f;

    /// <summary>Seconds between walks to the truck for a ride.</summary>
    public float RideEvery = 900f;

    private float bonusAsked = -1f;
    private GameObject? bonusFor;
    private FortuneWheelManager? ordinaryWheel;
    private GameObject? upgradeWindow;
    private double nextUpgradeLook;
    private readonly Dictionary<Button, double> offerPressed = new();

    /// <summary>Real seconds before an advertisement offer that gave nothing is tried again.</summary>
    private const double OfferRetrySeconds = 30.0;

    /// <summary>Real seconds between looks over the upgrade lines: a person glances, not every frame.</summary>
    private const double UpgradeLookInterval = 2.0;
    private float sinceRide;
    private bool onRide;
    private bool spun;
    private LevelMangament? buying;
    private readonly HashSet<LevelMangament> outOfSight = new();
    private LevelMangament? draggedFor;
    private bool dragging;
    private Vector2 dragAt;
    private float dragLeft;

    /// <summary>Screen pixels a dragging finger moves in a frame.</summary>
    private const float DragStep = 30f;

    private GameObject? Body => GameManager.instance.Exists() && GameManager.instance.truckTime > 0f
        ? World.Find(TruckPrefabs.TruckName) ?? Player : Player;

    private GameObject? Player => World.Find("Player") ?? World.FindWithTag("Player");

    protected override void OnFrame()
    {
        var display = Display.Of(World);
        if (Drag() || ClickPopups() || (Extras && UseOffers())) { Hands.Walk(World, Vector2.Zero, default, default); return; }
        var player = Body;
        if (player is null) return;
        sinceRide += Time.Delta;

        errandTime += Time.Delta;
        pathAge += Time.Delta;
        bool riding = GameManager.instance.truckTime > 0f;
        if (riding != onRide) { onRide = riding; errand = Errand.None; }
        if (errand == Errand.None || errandTime > Patience || Done(player)) Choose(player);
        Hands.Walk(World, Steer(player), player.Transform.Position, goalPoint);
    }

    // Display buttons --------------------------------------------------------------------------

    /// <summary>
    /// Presses the button a person would press on an open popup: down one frame, up the next, as a
    /// finger would. While a popup is open and its button is not ready (a spin runs), the bot waits.
    /// </summary>
    private bool ClickPopups()
    {
        if (pressing is not null)
        {
            Hands.Release(World);
            pressing = null;
            return true;
        }
        // An advertisement in front: close it once it lets itself be closed, as a person would.
        var ads = AdNetwork.Of(World);
        if (ads.Overlay is { ActiveInHierarchy: true })
        {
            // A rewarded one is watched to its reward first, as anyone who asked for it would.
            bool watched = ads.Showing is not RewardAd reward || reward.SecondsLeft <= 0f;
            if (watched && ads.CloseButton is { Interactable: true } close && Steady(close)) Press(close);
            return true;
        }
        // Only the popup in front takes a press: one under another waits for it to be answered, as a finger would.
        var front = Display.Of(World).TopModal?.Transform;
        // A finished farm's popup stands above the level-up that came with the last purchase: "Later", and the bot
        // walks the road itself.
        if (FarmDonePopup.instance.Exists() && FarmDonePopup.instance.IsOpen && FarmDonePopup.instance.root is { } done && InFront(done, front))
        {
            if (NamedButton(done, "Later") is { } later && Steady(later)) Press(later);
            return true;
        }
        var ui = UIManager.instance;
        if (!ui.Exists()) return false;
        // A level-up and the earnings while away: a style that takes the advertisement's bonus asks for
        // it first and takes the plain claim if none came; the others take the plain one.
        if (ui.UILevelUp is { ActiveInHierarchy: true } levelUp && InFront(levelUp, front)) return Claim(levelUp, "Claim x3", "Claim", 2f * ui.oldReward);
        if (AwayEarningsPopup.instance.Exists() && AwayEarningsPopup.instance.root is { ActiveInHierarchy: true } away && InFront(away, front))
            return Claim(away, "Collect x2", "Collect", AwayEarningsPopup.instance.pending);
        bonusAsked = -1f;
        // The welcome spin.
        if (ui.FirstSpinWheel is not { ActiveInHierarchy: true } welcome) return false;
        var spin = NamedButton(welcome, "Free spin");
        // A popup still sliding in is not pressed: a finger would miss the moving button.
        if (spin is not null && Steady(spin)) Press(spin);
        return true;
    }

    /// <summary>Whether <paramref name="popup"/> is the popup in front (<paramref name="front"/>, its modal layer) or none is.</summary>
    private static bool InFront(GameObject popup, Transform? front)
    {
        if (front is null) return true;
        for (var t = popup.Transform; t is not null; t = t.Parent)
            if (t == front) return true;
        for (var t = front; t is not null; t = t.Parent)
            if (t == popup.Transform) return true;
        return false;
    }

    private bool Claim(GameObject popup, string withAd, string plain, float worth)
    {
        if (popup != bonusFor) { bonusFor = popup; bonusAsked = -1f; }
        // Once the bonus was asked for, an advertisement comes within moments or not at all.
        bool waited = bonusAsked >= 0f && Time.RealSinceStart - bonusAsked > 3.0;
        if (bonusAsked >= 0f && !waited) return true;
        var bonus = bonusAsked < 0f && TakesAd(worth) ? NamedButton(popup, withAd) : null;
        var claim = bonus ?? NamedButton(popup, plain);
        if (claim is not null && Steady(claim))
        {
            Press(claim);
            if (claim == bonus)
            {
                bonusAsked = (float)Time.RealSinceStart;
                lastAdAt = Time.RealSinceStart;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether this style says yes to an advertisement offer worth <paramref name="worth"/> in money:
    /// the full style always, the casual one once in a while for a big one, the others never.
    /// </summary>
    private bool TakesAd(float worth) => Style switch
    {
        AutoplayStyle.Full => true,
        AutoplayStyle.Casual => Time.RealSinceStart - lastAdAt >= CasualAdEvery && worth >= CasualWorthMinutes * IncomePerMinute(),
        _ => false,
    };

    /// <summary>What the checkouts have priced a minute lately (the mean of the last five minutes' samples), at least 1.</summary>
    private static float IncomePerMinute()
    {
        var series = PlayStats.series;
        int n = Math.Min(5, series.Count);
        float sum = 0f;
        for (int i = series.Count - n; i < series.Count; i++) sum += series[i].incomePerMinute;
        return n == 0 ? 1f : Math.Max(1f, sum / n);
    }

    private Button? NamedButton(GameObject root, string name)
    {
        foreach (var b in ButtonsIn(root))
            if (b.Interactable && b.GameObject.ActiveInHierarchy && b.GameObject.Name == name) return b;
        return null;
    }

    // The bot looks over popups' buttons every frame: into one kept list.
    private readonly List<Button> buttons = new();

    private List<Button> ButtonsIn(GameObject root)
    {
        buttons.Clear();
        root.GetBehavioursInChildren(buttons);
        return buttons;
    }

    /// <summary>
    /// What the full style takes besides errands, one press at a time: the unlock and truck offers, a
    /// ready free spin, an upgrade that pays back, and the boosts. True while it is busy with a popup.
    /// </summary>
    private bool UseOffers()
    {
        var ui = UIManager.instance;
        var gm = GameManager.instance;
        if (!ui.Exists() || !gm.Exists()) return false;
        if (ui.unlockRewardUI is { ActiveInHierarchy: true } offer && OfferButton(offer) is { } finish && Rested(finish)
            && TakesAd(PadOnSale()?.remain ?? 0f))
            return PressOffer(finish);
        if (Style == AutoplayStyle.Full && ui.CarUI is { ActiveInHierarchy: true } car && NamedButton(car, "Get in") is { } getIn)
        {
            sinceRide = 0f;
            return PressOffer(getIn);
        }

        // The wheel and the upgrade window are built once with the scene; found once, not every frame.
        if (ordinaryWheel is null)
            foreach (var w in All(wheels))
                if (w.spinReward is { first: false }) { ordinaryWheel = w; break; }
        var wheel = ordinaryWheel;
        if (wheel is not null && wheel.GameObject.ActiveInHierarchy)
        {
            if (wheel.IsSpinning) return true;
            if (!spun && gm.freeSpinTimer <= 0f && wheel.FreeTurnButton is { Interactable: true } free)
            {
                if (PressWhenSteady(free)) spun = pressing == free || spun;
                return true;
            }
            if (wheel.btnClose is { Interactable: true } shut) PressWhenSteady(shut);
            return true;
        }
        spun = false;

        if (upgradeWindow is null && World.FindBehaviour<GetUpgradeForTab>() is { } page) upgradeWindow = Root(page.GameObject);
        var upgrades = upgradeWindow;
        if (upgrades is { ActiveInHierarchy: true })
        {
            var row = buying is null ? null : RowOf(buying);
            if (buying is not null && row is null && TabButton(upgrades, buying.type) is { } tab) return PressWhenSteady(tab);
            if (row?.upgradeBtn is { Interactable: true } buy && Worth(buying!))
            {
                if (!InSight(buy))
                {
                    // A row scrolled out of the list is dragged into sight once; one that stays out is left.
                    if (draggedFor != buying && ViewHiding(buy) is { } view) StartDrag(view, buy);
                    else outOfSight.Add(buying!);
                    draggedFor = buying;
                    if (!dragging) buying = null;
                    return true;
                }
                if (PressWhenSteady(buy) && pressing == buy) buying = draggedFor = null;
                return true;
            }
            buying = draggedFor = null;
            if (NamedButton(upgrades, "Close") is { } close) PressWhenSteady(close);
            return true;
        }
        if (!gm.draggable) return false;

        if (gm.freeSpinTimer <= 0f && ui.SpinNotice is { ActiveInHierarchy: true } notice
            && notice.Transform.Parent?.GameObject.GetBehaviour<Button>() is { Interactable: true } opener)
            return PressWhenSteady(opener);
        if (ui.UpgradeIcon is { ActiveInHierarchy: true } icon && icon.GetBehaviour<Button>() is { Interactable: true } open)
        {
            // A line chosen a moment ago is still wanted while the button is being pressed.
            if (buying is null && Time.RealSinceStart >= nextUpgradeLook) buying = BestUpgrade();
            if (buying is not null && Worth(buying)) return PressWhenSteady(open);
            buying = null;
        }
        // A ride that is due comes before a boost: the next offer goes to the truck.
        if (RideDue(gm)) return false;
        // An income boost is worth the extra sales of its run; a speed boost is taken only by those who take all.
        if (ui.incomeRemain is { } income && TakesAd(GameManager.BoostSeconds / 60f * IncomePerMinute()) && Boost(income) is { } incomeBoost)
            return PressOffer(incomeBoost);
        if (ui.speedRemain is { } speed && Style == AutoplayStyle.Full && Boost(speed) is { } speedBoost)
            return PressOffer(speedBoost);
        return false;
    }

    /// <summary>Real seconds before a walk to the truck that brought no ride is made again.</summary>
    private const double RideWalkAgain = 120.0;
    private double rideWalkAt = double.NegativeInfinity;

    private bool RideDue(GameManager gm) => Style == AutoplayStyle.Full && gm.level >= 3 && sinceRide > RideEvery && gm.RewardedReady;

    private Button? Boost(TextLabel label) =>
        label.Transform.Parent?.GameObject.GetBehaviour<Button>() is { Interactable: true } boost && boost.GameObject.ActiveInHierarchy && Rested(boost) ? boost : null;

    /// <summary>
    /// An offer paid by an advertisement is asked for again only after a while: when none could be
    /// shown it stays on offer, and a person would not tap it on and on.
    /// </summary>
    private bool Rested(Button offer) => !offerPressed.TryGetValue(offer, out double at) || Time.RealSinceStart - at > OfferRetrySeconds;

    private bool PressOffer(Button offer)
    {
        PressWhenSteady(offer);
        if (pressing == offer) offerPressed[offer] = lastAdAt = Time.RealSinceStart;
        return true;
    }

    private bool PressWhenSteady(Button button)
    {
        if (Steady(button)) Press(button);
        return true;
    }

    /// <summary>The popup a page belongs to: the nearest object up the tree that marks a popup as open.</summary>
    private static GameObject Root(GameObject page)
    {
        var t = page.Transform;
        while (t.GameObject.GetBehaviour<UIOpen>() is null && t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }

    private Button? TabButton(GameObject window, int type)
    {
        foreach (var b in ButtonsIn(window))
            if (b.GameObject.Name.EndsWith(" tab", StringComparison.Ordinal) && type-- == 0) return b.Interactable ? b : null;
        return null;
    }

    private readonly List<UpgradeItem> rows = new();

    private UpgradeItem? RowOf(LevelMangament line)
    {
        rows.Clear();
        World.FindBehaviours(rows);
        foreach (var r in rows)
            if (r.levelMangament == line && r.GameObject.ActiveInHierarchy) return r;
        return null;
    }

    private Button? OfferButton(GameObject offer)
    {
        foreach (var b in ButtonsIn(offer))
            if (b.Interactable && b.GameObject.Name != "Close") return b;
        return null;
    }

    /// <summary>The upgrade that earns its price back soonest, if one does within <see cref="PaybackMinutes"/> and can be paid now.</summary>
    public LevelMangament? BestUpgrade()
    {
        nextUpgradeLook = Time.RealSinceStart + UpgradeLookInterval;
        LevelMangament? best = null;
        float bestMinutes = float.MaxValue;
        foreach (var entry in GameManager.instance.unlockOrder)
        {
            var line = entry.GetBehaviour<LevelMangament>();
            if (line is null || outOfSight.Contains(line) || !Worth(line)) continue;
            float minutes = PaybackOf(line);
            if (minutes < bestMinutes) { best = line; bestMinutes = minutes; }
        }
        return best;
    }

    private bool Worth(LevelMangament line)
    {
        var gm = GameManager.instance;
        if (!line.GameObject.ActiveInHierarchy || GameManager.Content(line.GameObject)?.ActiveInHierarchy != true) return false;
        if (line.level < 0 || line.level > 1 || line.level >= line.prices.Count || line.prices[line.level] > gm.money) return false;
        // The pad on sale comes first while the money can pay it, unless the upgrade pays back quickly.
        var pad = PadOnSale();
        if (pad is not null && gm.money >= pad.remain && gm.money - line.prices[line.level] < pad.remain && PaybackOf(line) > QuickPaybackMinutes) return false;
        // With the whole order bought there is nothing else to save for.
        return PaybackOf(line) <= PaybackMinutes || PacingRecorder.EntriesBought(gm) == gm.unlockOrder.Length;
    }

    /// <summary>Minutes the next upgrade of <paramref name="line"/> takes to earn its price: the goods the spots make, times the extra value.</summary>
    public float PaybackOf(LevelMangament line)
    {
        if (line.level >= line.prices.Count || line.goods is null) return float.MaxValue;
        float made = 0f;
        foreach (var s in All(spots))
            if (s.productID == line.goods.id && s.GameObject.ActiveInHierarchy) made += s.OutputPerMinute;
        float Factor(int level) => level == 0 ? 1f : line.multiple * level;
        // Sales are halved while the player holds a high balance, as one does to pay a dear upgrade.
        float halving = Cashier.SalesHalved(Math.Max(GameManager.instance.money, line.prices[line.level])) ? 0.5f : 1f;
        float extra = made * line.goods.income * (Factor(line.level + 1) - Factor(line.level)) * halving;
        return extra <= 0f ? float.MaxValue : line.prices[line.level] / extra;
    }

    private void Press(Button button)
    {
        if (Hands.Press(World, button, Centre(button))) pressing = button;
    }

    /// <summary>
    /// True once the button has stood still on the screen for a few frames. A button outside the screen
    /// (a popup parked below it before it slides in) cannot be seen, so it is not pressed.
    /// </summary>
    private bool Steady(Button button)
    {
        var at = Centre(button);
        var screen = Input.ScreenSize;
        if (at.X < 0f || at.Y < 0f || at.X > screen.X || at.Y > screen.Y)
        {
            watched = null;
            return false;
        }
        if (button == watched && Vector2.Distance(at, watchedAt) < 0.5f) steadyFrames++;
        else steadyFrames = 0;
        watched = button;
        watchedAt = at;
        return steadyFrames >= 5;
    }

    /// <summary>Whether the button's centre shows inside every scroll view it sits in.</summary>
    private static bool InSight(Button button) => ViewHiding(button) is null;

    /// <summary>The scroll view the button's centre lies outside of, if any.</summary>
    private static ScrollView? ViewHiding(Button button)
    {
        var at = Centre(button);
        for (var t = button.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetBehaviour<ScrollView>() is { } view && !view.Box.ScreenRect.Contains(at)) return view;
        return null;
    }

    /// <summary>Puts a finger down in the middle of the view, to drag the button's row to there.</summary>
    private void StartDrag(ScrollView view, Button button)
    {
        var rect = view.Box.ScreenRect;
        dragAt = (rect.Min + rect.Max) / 2f;
        dragLeft = dragAt.Y - Centre(button).Y;
        dragging = true;
        Input.SetPointer(dragAt, true);
    }

    /// <summary>Moves a dragging finger on a step, and lifts it once the row has come to the middle.</summary>
    private bool Drag()
    {
        if (!dragging) return false;
        if (dragLeft == 0f)
        {
            Input.SetPointer(dragAt, false);
            dragging = false;
            return true;
        }
        float step = Math.Clamp(dragLeft, -DragStep, DragStep);
        dragAt.Y += step;
        dragLeft -= step;
        Input.SetPointer(dragAt, true);
        return true;
    }

    private static Vector2 Centre(Button button)
    {
        var rect = button.Box.ScreenRect;
        return (rect.Min + rect.Max) / 2f;
    }

    // Choosing an errand -------------------------------------------------------------------------

    private void Choose(GameObject player)
    {
        errandTime = 0f;
        var cart = player.GetBehaviour<PlayerControl>()?.cart;
        var gm = GameManager.instance;

        if (gm.truckTime > 0f)
        {
            ChooseOnRide(cart);
            return;
        }
        // Once this farm is finished, on to the next one: its road is open.
        if (gm.orderFinished && FarmRoad.Next(World) is { Open: true } road && Pick(Errand.Road, road.GameObject)) return;
        if (cart is not null && cart.inCart > 0 && ShelfFor(cart) is { } shelf)
        {
            // A shelf takes a load as the carrier steps in; one that took nothing (the load was busy)
            // is left and walked into again, as a person would.
            bool tookNothing = shelf == stockedAt && cart.inCart >= stockedCount;
            stockedAt = tookNothing ? null : shelf;
            stockedCount = cart.inCart;
            if (tookNothing ? WalkOff(shelf) : Pick(Errand.Stock, shelf)) return;
        }
        var pad = PadOnSale();
        // Half the pad at once, or what keeps the money below the mark where sales pay half.
        float payAt = pad is null ? 0f : Math.Min(pad.remain * 0.5f, HalvingMargin * Cashier.HighBalance);
        // The cheaper of a quick upgrade and the pad comes first.
        float quick = QuickUpgradePrice();
        bool saving = quick > gm.money && (pad is null || quick <= pad.remain);
        if (pad is not null && !saving && gm.money >= Math.Min(pad.remain, 1f) && gm.money >= payAt && Pick(Errand.Pay, pad.GameObject)) return;
        MoneyPiile? pile = null;
        foreach (var p in All(piles))
            if (p.currentQuantity > 0 && (pile is null || p.currentQuantity > pile.currentQuantity)) pile = p;
        // Money left on a pile does not halve sales; it is taken once there is something to spend it on.
        bool wantsMoney = gm.money < Cashier.HighBalance || (pad is not null && pad.remain > gm.money) || WantedUpgradePrice(PaybackMinutes) > gm.money;
        if (pile is not null && pile.currentQuantity >= 3 && wantsMoney && Pick(Errand.Collect, pile.GameObject)) return;
        Cashier? cashier = null;
        foreach (var c in All(cashiers))
            if (c.inLine > 0 && !c.cashierIsHere) { cashier = c; break; }
        if (cashier is not null && Pick(Errand.Serve, SeatOf(cashier))) return;
        if (RideDue(gm) && Time.RealSinceStart - rideWalkAt > RideWalkAgain && (cart is null || cart.inCart == 0)
            && Pick(Errand.Truck, World.Find(TruckPrefabs.TruckName)))
        {
            rideWalkAt = Time.RealSinceStart;
            return;
        }
        if (cart is null || cart.inCart < gm.maxCart)
        {
            var spot = WorkableSpot(cart);
            if (spot is not null && Pick(Errand.Work, spot.GameObject)) return;
            // Only goods that some shelf sells: a load cannot be put down again.
            var stack = FullestStack(sellableOnly: true);
            if (stack is not null && Pick(Errand.Pick, stack.GameObject)) return;
        }
        if (pile is not null && wantsMoney && Pick(Errand.Collect, pile.GameObject)) return;
        if (pad is not null && !saving && gm.money > 0 && Pick(Errand.Pay, pad.GameObject)) return;
        Pick(Errand.Wander, World.FindWithTag("Center"));
    }

    /// <summary>On a ride: fill the truck from the fullest stacks, then drive the load to the collection point.</summary>
    private void ChooseOnRide(Cart? cart)
    {
        var stack = FullestStack(sellableOnly: false);
        bool full = cart is null || cart.inCart >= GameManager.instance.maxCart;
        if (!full && stack is not null && Pick(Errand.Pick, stack.GameObject)) return;
        if (cart is not null && cart.inCart > 0 && Pick(Errand.Deliver, World.FindBehaviour<TapKetHang>()?.GameObject)) return;
        Pick(Errand.Wander, World.FindWithTag("Center"));
    }

    /// <summary>
    /// Walks past the centre of the floor, away from the shelf: stopping at the centre itself can leave
    /// the carrier inside a shelf that stands near it, and that shelf is then never stepped into again.
    /// </summary>
    private bool WalkOff(GameObject shelf)
    {
        if (!Pick(Errand.Wander, World.FindWithTag("Center"))) return false;
        var away = Flat(goalPoint - shelf.Transform.Position);
        if (away.LengthSquared() > 1e-6f) goalPoint += Vector3.Normalize(away) * WalkOffBeyondCentre;
        return true;
    }

    /// <summary>Share of the halving mark at which the bot pays what it holds into the pad on sale.</summary>
    private const float HalvingMargin = 0.8f;

    /// <summary>
    /// The price of an upgrade that pays back so quickly it is saved for before the pad, 0 when none; only
    /// one below the halving mark, as saving for a dearer one would halve the sales meanwhile.
    /// </summary>
    private float QuickUpgradePrice() => WantedUpgradePrice(QuickPaybackMinutes, Cashier.HighBalance);

    /// <summary>
    /// The price of the cheapest upgrade this style would buy, earning it back within <paramref name="minutes"/>
    /// and costing less than <paramref name="below"/>; 0 when none.
    /// </summary>
    private float WantedUpgradePrice(float minutes, float below = float.MaxValue)
    {
        if (!Extras) return 0f;
        float cheapest = float.MaxValue;
        foreach (var entry in GameManager.instance.unlockOrder)
        {
            var line = entry.GetBehaviour<LevelMangament>();
            if (line is null || line.level > 1 || line.level >= line.prices.Count || !line.GameObject.ActiveInHierarchy
                || GameManager.Content(line.GameObject)?.ActiveInHierarchy != true || line.prices[line.level] >= below || PaybackOf(line) > minutes) continue;
            cheapest = Math.Min(cheapest, line.prices[line.level]);
        }
        return cheapest == float.MaxValue ? 0f : cheapest;
    }

    /// <summary>Metres past the centre a bot walks when leaving a shelf that took nothing.</summary>
    private const float WalkOffBeyondCentre = 2f;

    private bool Pick(Errand kind, GameObject? target)
    {
        if (target is null) return false;
        errand = kind;
        goal = target;
        goalPoint = target.Transform.Position;
        pathAge = float.MaxValue;
        return true;
    }

    private GameObject? ShelfFor(Cart cart)
    {
        foreach (var shelf in All(shelves))
            if (shelf.CheckCart(cart)) return shelf.GameObject;
        return null;
    }

    /// <summary>The pad on sale, once the player's level lets it be paid.</summary>
    private static Unlock? PadOnSale()
    {
        var gm = GameManager.instance;
        return Unlock.OnSale(gm) is { } pad && gm.level >= pad.minLevel ? pad : null;
    }

    private GameObject? SeatOf(Cashier cashier)
    {
        foreach (var w in All(seats))
            if (w.cashier == cashier) return w.GameObject;
        return null;
    }

    /// <summary>The stack holding most (first of equals, as the world lists them), of goods some shelf sells if asked.</summary>
    private Stack? FullestStack(bool sellableOnly)
    {
        Stack? fullest = null;
        foreach (var s in All(stacks))
            if (s.currentQuantity > 0 && (!sellableOnly || Sellable(s)) && (fullest is null || s.currentQuantity > fullest.currentQuantity)) fullest = s;
        return fullest;
    }

    // The bot looks around every frame: kept lists, refilled, make no garbage. Each is read before it is asked for again.
    private readonly List<FortuneWheelManager> wheels = new();
    private readonly List<FarmSlot> spots = new();
    private readonly List<MoneyPiile> piles = new();
    private readonly List<Cashier> cashiers = new();
    private readonly List<Shelf> shelves = new();
    private readonly List<CashierWorkPlace> seats = new();
    private readonly List<Stack> stacks = new();

    /// <summary>The world's behaviours of a type, in <paramref name="list"/>, refilled.</summary>
    private List<T> All<T>(List<T> list) where T : class
    {
        list.Clear();
        World.FindBehaviours(list);
        return list;
    }

    private FarmSlot? WorkableSpot(Cart? cart)
    {
        FarmSlot? best = null;
        foreach (var spot in All(spots))
        {
            if (spot.workingFarmer is not null || spot.isFactory || spot.stack is null || !Sellable(spot.stack)) continue;
            bool ripe = spot.farmStatus == 2;
            bool plantable = spot.farmStatus == 0 && (spot.materialsNeeded.Length == 0 || (cart is not null && spot.CheckCart(cart)));
            if (!ripe && !plantable) continue;
            if (best is null || (ripe && best.farmStatus != 2)) best = spot;
        }
        return best;
    }

    private static bool Sellable(Stack stack) => stack.shelf.Exists() && stack.shelf!.GameObject.ActiveInHierarchy;

    /// <summary>Whether the errand has run its course, so the bot can think again.</summary>
    private bool Done(GameObject player)
    {
        if (!goal.Exists() || !goal!.ActiveInHierarchy) return true;
        bool there = Flat(player.Transform.Position - goalPoint).Length() < 1.2f;
        var cart = player.GetBehaviour<PlayerControl>()?.cart;
        return errand switch
        {
            Errand.Stock => cart is null || cart.inCart == 0 || (there && errandTime > 3f),
            Errand.Pay => PadOnSale()?.GameObject != goal || GameManager.instance.money <= 0f,
            Errand.Collect => goal.GetBehaviour<MoneyPiile>()?.currentQuantity <= 0,
            Errand.Serve => goal.GetBehaviour<CashierWorkPlace>()?.cashier.inLine == 0 && errandTime > 2f,
            Errand.Work => goal.GetBehaviour<FarmSlot>() is { } s && there && s.workingFarmer is null && errandTime > 1f,
            Errand.Pick => goal.GetBehaviour<Stack>()?.currentQuantity <= 0 || (cart is not null && cart.inCart >= GameManager.instance.maxCart),
            Errand.Truck => there || GameManager.instance.truckTime > 0f,
            Errand.Deliver => cart is null || cart.inCart == 0 || GameManager.instance.truckTime <= 0f,
            _ => there,
        };
    }

    // Steering -------------------------------------------------------------------------------------

    /// <summary>Joystick axes towards the next corner of a path to the goal; zero once there.</summary>
    private Vector2 Steer(GameObject player)
    {
        var from = player.Transform.Position;
        if (Flat(from - goalPoint).Length() < 0.6f) return Vector2.Zero;
        var nav = World.GetService<NavGrid>();
        if (pathAge > 1f)
        {
            pathAge = 0f;
            corner = 0;
            corners.Clear();
            if (nav is null || !nav.TryFindPath(from, goalPoint, corners) || corners.Count == 0) corners.Add(goalPoint);
        }
        while (corner < corners.Count - 1 && Flat(from - corners[corner]).Length() < 0.5f) corner++;
        var d = Flat(corners[Math.Min(corner, corners.Count - 1)] - from);
        if (d.LengthSquared() < 1e-6f) return Vector2.Zero;
        d = Vector3.Normalize(d);
        // The stick is mirrored: axes (h, v) move along (−h, 0, −v).
        return new Vector2(-d.X, -d.Z);
    }

    public override string ToString() => $"bot: {errand} to {goal?.Name} at {goalPoint}, {errandTime:0.0} s";

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
