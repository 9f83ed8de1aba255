using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.Agents;

public partial class AIController
{
    // Shelves ------------------------------------------------------------------------------------

    /// <summary>
    /// Chooses a shelf: a random one not chosen before, or on a re-choice the last stocked one. Starts
    /// the wait for an empty shelf while at most two shelves have been chosen. Nothing when there is no
    /// shelf to choose.
    /// </summary>
    private GameObject? ChooseShop(bool reChoose)
    {
        var game = GameManager.instance;
        if (!game.Exists()) return null;
        game.UpdateCurrentShops();
        var shops = game.shops;
        if (shops.Count == 0 || goHome) return null;

        var pick = shops[Random.Range(0, shops.Count)];
        if (reChoose)
        {
            GameObject? stocked = null;
            foreach (var shop in shops)
                if (ShelfAt(shop)?.currentQuantity >= 1) stocked = shop;
            if (stocked is null)
            {
                Log.Debug("Go home");
                return null;
            }
            pick = stocked;
        }
        else
        {
            // Every shelf of the list chosen already: the draw stops.
            while (shopsPassed.Contains(pick) && shopsPassed.Count < shops.Count)
                pick = shops[Random.Range(0, shops.Count)];
        }
        if (shopsPassed.Count >= shops.Count) return null;

        var shelf = ShelfAt(pick);
        if (shelf is null)
        {
            Log.Warning($"{this}: the shop spot {pick.Name} has no AreaInfo with a shelf; it cannot be chosen.");
            return null;
        }
        shopsPassed.Add(pick);
        destination = pick;
        if (shopsPassed.Count <= 2) StartRoutine((waitForShop ??= new WaitForShop(this)).Begin(shelf));
        producttNeed = shelf.productNeeded;
        ShowWish(shelf.productNeeded - 1);
        shopChose = true;
        return pick;
    }

    private static Shelf? ShelfAt(GameObject shop) => shop.GetBehaviour<AreaInfo>()?.shelf;

    /// <summary>
    /// While the chosen shelf is empty, strolls around the middle of the shop, looking again every 2 s.
    /// One per customer, used again for each shelf: a customer waits for one shelf at a time. Its last
    /// step may start it again for the next shelf, and reads nothing of it after that.
    /// </summary>
    private sealed class WaitForShop(AIController customer) : RoutineBody
    {
        private Shelf shelf = null!;

        public WaitForShop Begin(Shelf shelf)
        {
            this.shelf = shelf;
            Rewind();
            Current = strollCheck;
            return this;
        }

        protected override bool Step(int step)
        {
            if (step == 0) customer.waiting = true;
            if (shelf.currentQuantity == 0 && !customer.PatienceRunOut && customer.cart.inCart == 0)
            {
                if (customer.CheckCompletePath()) customer.SetRandomDestination();
                return true;
            }
            customer.waiting = false;
            if (customer.PatienceRunOut)
            {
                customer.stayTimer = 0f;
                customer.LookElsewhere();
            }
            return false;
        }
    }

    private bool PatienceRunOut => stayTimer >= PatienceSeconds - TimerTolerance;

    /// <summary>Re-chooses the last stocked shelf; gives up when there is none or this is the third shelf.</summary>
    private void LookElsewhere()
    {
        var choice = ChooseShop(true);
        Log.Debug(choice?.Name ?? "Null");
        if (choice is null || shopsPassed.Count == MaxShelves)
        {
            stayTimer = GiveUpSeconds;
            StopCustomerRoutines();
            Captions.Say(TextRows.CaptionCustomerLeft);
        }
    }

    /// <summary>
    /// How many goods a customer wants from a shelf holding <paramref name="stock"/>: a fifth to a third
    /// of it, at least 1 or 2, at most what the load can hold.
    /// </summary>
    public static int NeedFor(int stock, int slots, GameRandom random)
    {
        int need = random.Range(stock / 5, stock / 3);
        if (need <= 1) need = random.Range(1, 3);
        if (need > slots) need = slots;
        return need;
    }

    /// <summary>Takes goods from the shelf until the load holds <see cref="need"/>, then joins the line.</summary>
    private void CustomerGrab(Shelf shelf)
    {
        if (cart.inCart >= need || waiting)
        {
            if (!toCashier && !waiting && !goHome) JoinLine();
            return;
        }
        cart.AiAdd(shelf, need);
        // The load's list holds the goods still flying in; its count catches up only as they land.
        if (destination.Exists() && destination!.CompareTag("Shelf") && cart.cart.Count == 0 && CheckCompletePath())
        {
            // Standing at a shelf that had nothing to give.
            stayTimer = 0f;
            LookElsewhere();
        }
    }

    // The checkout line ----------------------------------------------------------------------------

    private void JoinLine()
    {
        cashier ??= ShortestLine();
        if (cashier is null)
        {
            Log.Warning($"{this}: there is no checkout tagged \"Cashier\" to queue at.");
            return;
        }
        ShowWish(WishToPay);
        toCashier = true;
        lineNum = cashier.inLine;
        destination = LinePlace(lineNum);
        cashier.inLine += 1;
    }

    /// <summary>
    /// Line place <paramref name="index"/>; none past the line's end, where the customer browses the
    /// shop until a place frees (so nobody stands on anybody else's place).
    /// </summary>
    private GameObject? LinePlace(int index)
    {
        var places = cashier?.linePos;
        if (places is null || places.Length == 0) return destination;
        return index < places.Length ? places[Math.Max(index, 0)] : null;
    }

    /// <summary>Queued past the end of the line: it has no place to stand at yet.</summary>
    public bool PastLineEnd => toCashier && !goHome && cashier is not null && lineNum >= cashier.linePos.Length;

    /// <summary>
    /// One customer at a time walks to its place: a short step that keeps two from picking at once.
    /// One per customer: it chooses its place once a visit.
    /// </summary>
    private sealed class ChooseLine(AIController customer) : RoutineBody
    {
        public ChooseLine Begin()
        {
            Rewind();
            Current = lineStep;
            return this;
        }

        protected override bool Step(int step)
        {
            if (step == 0)
            {
                customer.choosing = true;
                var game = GameManager.instance;
                game.some1Taking += 1;
                customer.holdsLineTurn = true;
                return true;
            }
            customer.destination = customer.LinePlace(customer.lineNum);
            customer.bongBong?.SetActive(false);
            customer.ReleaseLineTurn();
            return false;
        }
    }

    private void ReleaseLineTurn()
    {
        if (!holdsLineTurn) return;
        holdsLineTurn = false;
        if (GameManager.instance.Exists()) GameManager.instance.some1Taking -= 1;
    }

    /// <summary>Moves one place forward in the line. Called by the checkout when the served customer leaves.</summary>
    public void Reline()
    {
        if (goHome || !toCashier) return;
        lineNum -= 1;
        destination = LinePlace(lineNum);
    }

    /// <summary>Walks to an exit. No longer a customer: the checkout and the spawner stop counting it.</summary>
    public void GoHome()
    {
        Log.Debug("tét");
        if (stayTimer < PatienceSeconds) ShowWish(WishSatisfied);
        bongBong?.SetActive(true);
        // A customer who leaves the line unserved hands back its place; otherwise everyone behind it
        // would wait for a counter nobody reaches.
        if (toCashier && !goHome && cashier.Exists()) cashier!.LeaveLine(this);
        toCashier = false;
        var exits = Tagged("SweetHome");
        if (exits.Count > 0) destination = exits[Random.Range(0, exits.Count)];
        else Log.Warning($"{this}: the scene has no exit tagged \"SweetHome\".");
        GameObject.Tag = GameObject.Untagged;
    }

    private void StopCustomerRoutines()
    {
        StopAllRoutines();
        ReleaseLineTurn();
    }

    // A customer given back to its pool at the exit comes in again as a new one: its goods go with it,
    // and on waking it forgets the shelves, the line and the wish of its last visit.
    protected override void OnEnabled()
    {
        if (!customer) return;
        if (enabledBefore) StartOver();
        enabledBefore = true;
    }

    private void StartOver()
    {
        destination = null;
        agent?.ResetPath();
        need = producttNeed = lineNum = 0;
        toCashier = goHome = shopChose = waiting = choosing = false;
        stayTimer = 0f;
        shopsPassed.Clear();
        if (customerWishPop is not null) customerWishPop.Sprite = null;
        animator?.SetBool("Carry", false);
        bongBong?.SetActive(true);
        cashier = ShortestLine();
    }

    // A stopped line step must not keep every other customer from choosing theirs.
    protected override void OnDisabled()
    {
        ReleaseLineTurn();
        if (customer && cart is not null) cart.Clear();
    }

    protected override void OnDestroyed() => ReleaseLineTurn();

    private void ShowWish(int index)
    {
        if (customerWishPop is not null && index >= 0 && index < wishes.Length) customerWishPop.Sprite = wishes[index];
    }
}
