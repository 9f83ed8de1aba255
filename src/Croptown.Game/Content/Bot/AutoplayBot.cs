using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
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
    private enum Errand { None, Stock, Pay, Collect, Serve, Work, Pick, Wander }

    private readonly List<Vector3> corners = new();
    private Errand errand;
    private GameObject? goal;
    private Vector3 goalPoint;
    private float errandTime;
    private float pathAge;
    private int corner;
    private Button? pressing;
    private Button? watched;
    private Vector2 watchedAt;
    private int steadyFrames;

    /// <summary>Seconds an errand may take before the bot thinks again.</summary>
    public float Patience = 25f;

    /// <summary>Plays all of the game: upgrades, the wheel, boosts, the truck and advertisement rewards.</summary>
    public bool Full = true;

    private GameObject? Player => World.Find("Player") ?? World.FindWithTag("Player");

    protected override void OnFrame()
    {
        var display = Display.Of(World);
        if (ClickPopups()) { display.GamepadStick = Vector2.Zero; return; }
        var player = Player;
        if (player is null) return;

        errandTime += Time.Delta;
        pathAge += Time.Delta;
        if (errand == Errand.None || errandTime > Patience || Done(player)) Choose(player);
        display.GamepadStick = Steer(player);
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
            Input.SetPointer(Input.PointerPosition, false);
            pressing = null;
            return true;
        }
        // An advertisement in front: close it once it lets itself be closed, as a person would.
        var ads = AdNetwork.Of(World);
        if (ads.Overlay is { ActiveInHierarchy: true })
        {
            if (ads.CloseButton is { Interactable: true } close && Steady(close)) Press(close);
            return true;
        }
        var ui = UIManager.instance;
        if (!ui.Exists()) return false;
        // The free claim of a level-up (the other button asks for an advertisement), and the welcome spin.
        foreach (var (popup, name) in new[] { (ui.UILevelUp, "Claim"), (ui.FirstSpinWheel, "Free spin") })
        {
            if (popup is null || !popup.ActiveInHierarchy) continue;
            var button = popup.GetBehavioursInChildren<Button>().FirstOrDefault(b => b.Interactable && b.GameObject.Name == name);
            // A popup still sliding in is not pressed: a finger would miss the moving button.
            if (button is not null && Steady(button)) Press(button);
            return true;
        }
        return false;
    }

    private void Press(Button button)
    {
        Input.SetPointer(Centre(button), true);
        pressing = button;
    }

    /// <summary>True once the button has stood still on the screen for a few frames.</summary>
    private bool Steady(Button button)
    {
        var at = Centre(button);
        if (button == watched && Vector2.Distance(at, watchedAt) < 0.5f) steadyFrames++;
        else steadyFrames = 0;
        watched = button;
        watchedAt = at;
        return steadyFrames >= 5;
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

        if (cart is not null && cart.inCart > 0 && Pick(Errand.Stock, ShelfFor(cart))) return;
        var pad = PadOnSale();
        if (pad is not null && gm.money >= Math.Min(pad.remain, 1f) && gm.money >= pad.remain * 0.5f && Pick(Errand.Pay, pad.GameObject)) return;
        var pile = World.FindBehaviours<MoneyPiile>().Where(p => p.currentQuantity > 0).OrderByDescending(p => p.currentQuantity).FirstOrDefault();
        if (pile is not null && pile.currentQuantity >= 3 && Pick(Errand.Collect, pile.GameObject)) return;
        var cashier = World.FindBehaviours<Cashier>().FirstOrDefault(c => c.inLine > 0 && !c.cashierIsHere);
        if (cashier is not null && Pick(Errand.Serve, SeatOf(cashier))) return;
        if (cart is null || cart.inCart < gm.maxCart)
        {
            var spot = WorkableSpot(cart);
            if (spot is not null && Pick(Errand.Work, spot.GameObject)) return;
            // Only goods that some shelf sells: a load cannot be put down again.
            var stack = World.FindBehaviours<Stack>().Where(s => s.currentQuantity > 0 && Sellable(s)).OrderByDescending(s => s.currentQuantity).FirstOrDefault();
            if (stack is not null && Pick(Errand.Pick, stack.GameObject)) return;
        }
        if (pile is not null && Pick(Errand.Collect, pile.GameObject)) return;
        if (pad is not null && gm.money > 0 && Pick(Errand.Pay, pad.GameObject)) return;
        Pick(Errand.Wander, World.FindWithTag("Center"));
    }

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
        foreach (var shelf in World.FindBehaviours<Shelf>())
            if (shelf.CheckCart(cart)) return shelf.GameObject;
        return null;
    }

    private Unlock? PadOnSale()
    {
        var gm = GameManager.instance;
        if (gm.currentUnlocked > gm.unlockOrder.Length - 1) return null;
        var pad = GameManager.Pad(gm.unlockOrder[gm.currentUnlocked]);
        var unlock = pad?.GetBehaviour<Unlock>();
        return unlock is not null && pad!.ActiveInHierarchy && gm.level >= unlock.minLevel && !unlock.unlocked ? unlock : null;
    }

    private static GameObject? SeatOf(Cashier cashier) =>
        cashier.World.FindBehaviours<CashierWorkPlace>().FirstOrDefault(w => w.cashier == cashier)?.GameObject;

    private FarmSlot? WorkableSpot(Cart? cart)
    {
        FarmSlot? best = null;
        foreach (var spot in World.FindBehaviours<FarmSlot>())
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
