using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Services;

namespace Croptown.Game.Places;

/// <summary>
/// A checkout. While somebody sits at its seat it serves the customer at the front of its line: prices
/// the basket, pays the price out as money bundles that fly onto its money pile, sends the customer
/// home and moves the line up.
/// </summary>
public class Cashier : Behaviour
{
    public const float PayoutInterval = 1f;
    public const float BundleFlightDuration = 0.5f;
    public const float BundleFlightHeight = 1.5f;
    /// <summary>From this balance on, sales bring half.</summary>
    public const float HighBalance = 1000f;

    /// <summary>Sales pay half while the player holds <see cref="HighBalance"/> or more.</summary>
    public static bool SalesHalved(float money) => money >= HighBalance;

    /// <summary>A worker agent sits at the seat.</summary>
    public bool cashierIsHere;
    /// <summary>The player sits at the seat.</summary>
    public bool playerIsHere;
    /// <summary>Line places handed out; the next customer to queue gets this place.</summary>
    public int inLine;
    /// <summary>Line places; place 0 is at the counter, where bundles start their flight.</summary>
    public GameObject[] linePos = Array.Empty<GameObject>();
    /// <summary>Price of the current customer's basket.</summary>
    public float moneyToTake;
    /// <summary>The customer being served.</summary>
    public AIController? currentCustomer;
    public MoneyPiile moneyPile = null!;
    /// <summary>Model of one flying money bundle.</summary>
    public Prefab moneyPrefab = null!;
    /// <summary>The cashier character; cheers ("Great") after each customer.</summary>
    public AnimationController? cashierAnimator;
    /// <summary>The player, whose money collection from the pile holds the payout.</summary>
    public PlayerControl? playerControl;

    /// <summary>A payout is running.</summary>
    public bool isTaking;
    // The agents looked through when the line moves up; kept, as that happens with every customer.
    private readonly List<AIController> agents = new();
    private readonly List<GameObject> customers = new();
    private static readonly WaitSeconds afterPayout = new(0.5f);
    private TakeMoneyDelay? payout;
    /// <summary>The till sound, taken from the checkout's object.</summary>
    public AudioSource? audioSource;

    protected override void OnFirstFrame()
    {
        audioSource = GetBehaviour<AudioSource>();
        if (!moneyPile.Exists() || moneyPrefab is null || linePos.Length == 0)
            Log.Warning($"{this}: a checkout needs its money pile, its bundle model and at least one line place; it serves nobody.");
        CallRepeating(TakeMoney, 0f, PayoutInterval);
    }

    protected override void OnFrame()
    {
        bool open = Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveInHierarchy;
        GameObject.Tag = open ? "Cashier" : GameObject.Untagged;
    }

    /// <summary>Somebody sits at the seat.</summary>
    public bool Staffed => cashierIsHere || playerIsHere;

    // Serving ------------------------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("Customer")) return;
        var customer = other.GameObject.GetBehaviourInParent<AIController>();
        if (customer is null || !AtCounter(customer) || !customer.CheckCompletePath()) return;
        // The price follows the basket, the boost and the balance on every step; the log hears of changes.
        float price = Counter(customer.cart, log: false);
        if (customer != currentCustomer || price != moneyToTake) Counter(customer.cart);
        moneyToTake = price;
        currentCustomer = customer;
    }

    /// <summary>
    /// The customer first in this checkout's line. A passer-by that has not queued yet also reads place
    /// 0 (the field's default), and serving it would send the real first customer to place −1.
    /// </summary>
    private bool AtCounter(AIController customer) =>
        customer.lineNum == 0 && customer.toCashier && customer.cashier == this && !customer.goHome;

    /// <summary>
    /// The price of a basket: each unit's income times its goods' upgrade multiplier, the income boost,
    /// and one half once the player holds 1000 or more.
    /// </summary>
    public float Counter(Cart cart) => Counter(cart, log: true);

    private float Counter(Cart cart, bool log)
    {
        var game = GameManager.instance;
        if (!game.Exists() || cart is null) return 0f;
        var lines = UpgradeLines.Of(World);
        log = log && Log.Wants(LogLevel.Debug);
        float m = 1f, sum = 0f;
        float h = SalesHalved(game.money) ? 0.5f : 1f;
        foreach (var item in cart.cart)
        {
            var goods = item.GetBehaviour<Product>()?.goods;
            if (goods is null) continue;
            // A unit without an upgrade line keeps the multiplier of the one before it.
            if (lines.For(goods.id) is { } line) m = line.IncomeFactor(line.level);
            sum += m * goods.income * game.incomeBoost * h;
            if (log) Log.Debug(sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return sum;
    }

    /// <summary>The one-second check: starts a payout when somebody sits at the seat and a customer waits.</summary>
    public void TakeMoney()
    {
        if (currentCustomer is not null && (!currentCustomer.Exists() || !AtCounter(currentCustomer))) currentCustomer = null;
        if (!Staffed || currentCustomer is null || isTaking || playerControl?.takingMoney == true || !GameObject.ActiveInHierarchy) return;
        if (!moneyPile.Exists() || moneyPrefab is null || linePos.Length == 0) return;
        if (audioSource is not null && SoundManager.EffectsOn(World)) audioSource.Play();
        payout ??= new TakeMoneyDelay(this);
        StartRoutine(payout.Begin());
    }


    /// <summary>The customers out now, from the world's tag list: a line moves up often, and a search of every object each time is too dear.</summary>
    private List<AIController> Agents()
    {
        agents.Clear();
        customers.Clear();
        World.FindAllWithTag("Customer", customers);
        foreach (var customer in customers)
            if (customer.TryGetBehaviour<AIController>(out var agent)) agents.Add(agent);
        return agents;
    }

    /// <summary>An unserved customer left the line: the places behind it move up.</summary>
    public void LeaveLine(AIController leaver)
    {
        inLine = Math.Max(0, inLine - 1);
        foreach (var agent in Agents())
            if (agent != leaver && agent.cashier == this && agent.toCashier && agent.lineNum > leaver.lineNum) agent.Reline();
    }

    /// <summary>
    /// The payout of the customer at the counter: a bundle a frame flies to the pile, then the customer
    /// goes home, the line moves up, and the seat rests 0.5 s. One per checkout, used again for each
    /// payout: a checkout takes one payout at a time.
    /// </summary>
    private sealed class TakeMoneyDelay(Cashier checkout) : RoutineBody
    {
        private float left;
        private int pack;
        private MoneyPiile pile = null!;
        private bool resting;

        public TakeMoneyDelay Begin()
        {
            Rewind();
            resting = false;
            return this;
        }

        // Step 0 sets up, each later step sends one bundle, then the seat rests.
        protected override bool Step(int step)
        {
            if (resting)
            {
                pile.ReCalculatePos();
                checkout.isTaking = false;
                return false;
            }
            if (step == 0)
            {
                checkout.isTaking = true;
                left = checkout.moneyToTake;
                PlayStats.moneyEarned += checkout.moneyToTake;
                pack = MoneyPiile.MoneyPerPack();
                pile = checkout.moneyPile;
            }
            else
            {
                checkout.SendBundle(pile, MathF.Min(left, pack));
                left -= pack;
            }
            if (step < (int)MathF.Ceiling(checkout.moneyToTake / pack))
            {
                Current = null;
                return true;
            }
            checkout.Served();
            Current = afterPayout;
            resting = true;
            return true;
        }
    }

    private void SendBundle(MoneyPiile pile, float share)
    {
        if (Random.Range(0, 2) == 0 && SoundManager.instance.Exists())
            SoundManager.instance.CreateSound(SoundId.Money, Transform.Position, 0.5f);
        var bundle = World.Spawn(moneyPrefab, linePos[0].Transform.Position, Quaternion.Identity);
        pile.UpdateNextPos(true);
        // Bundles land in the order they leave, so each one's share is known at launch.
        var paid = FlightLoad.On<PaidBundle>(bundle);
        paid.pile = pile;
        paid.share = share;
        ParabolicMovement.Fly(bundle, pile.nextPos, BundleFlightDuration, BundleFlightHeight, paid.Landed);
    }

    /// <summary>The customer at the counter is paid for and goes home; the line moves up.</summary>
    private void Served()
    {
        var served = currentCustomer;
        if (served.Exists())
        {
            PlayStats.customersServed += 1;
            PlayStats.goodsSold += served!.cart.cart.Count;
            PlayStats.firstSale ??= World.Time.RealSinceStart;
            served.goHome = true;
            served.GoHome();
        }
        currentCustomer = null;
        inLine -= 1;
        foreach (var agent in Agents())
            if (agent.cashier == this) agent.Reline();
        cashierAnimator?.SetTrigger("Great");
    }
}

/// <summary>A money bundle's share of a payout, given to the pile when the bundle lands there.</summary>
internal sealed class PaidBundle : FlightLoad
{
    internal MoneyPiile? pile;
    internal float share;

    protected override void Land()
    {
        World.Destroy(GameObject);
        if (pile.Exists()) pile!.currentQuantity += share;
        pile = null;
    }
}
