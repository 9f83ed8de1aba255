using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Agents;

/// <summary>
/// A walking agent of the shop and the farm: a customer, a farmer or a shipper, as its role flags say.
/// Every frame it walks to <see cref="destination"/>; the role's steps choose where that is.
/// A customer picks a shelf, waits near the middle of the shop while it is empty, takes goods, queues at
/// a checkout, is served there and walks to an exit, where it disappears.
/// A farmer serves the production spots tagged <see cref="tagFarm"/>: it fetches their inputs from floor
/// stacks, stands at them while they are planted or fed, and stands at ripe ones while they are harvested.
/// A shipper carries goods from floor stacks to the shelves that sell them, the emptiest shelves first.
/// </summary>
public partial class AIController : Behaviour
{
    // Pictures of the bubble past the goods: gave up, satisfied, going to pay.
    public const int WishGaveUp = 18;
    public const int WishSatisfied = 19;
    public const int WishToPay = 20;

    /// <summary>Seconds of waiting at an empty shelf after which a customer looks for another.</summary>
    public const float PatienceSeconds = 20f;
    /// <summary>A customer whose wait reaches this gives up and leaves.</summary>
    public const float GiveUpSeconds = 21f;
    /// <summary>Shelves a customer chooses before it gives up.</summary>
    public const int MaxShelves = 3;
    /// <summary>Half the depth of the area around the middle of the shop where waiting customers stroll; it is twice as wide.</summary>
    public const float StrollHalfSide = 10f;
    /// <summary>The same for customers waiting for a place in a full line: they browse among the shelves.</summary>
    public const float BrowseHalfSide = 3f;
    /// <summary>Workers take no decisions this long after they appear.</summary>
    public const float WorkerStartDelay = 6f;
    /// <summary>Seconds between a farmer's looks at its spots, and between a shipper's looks at the stacks.</summary>
    public const float FarmSurveyInterval = 1f;
    public const float ShipSurveyInterval = 2f;
    /// <summary>Inputs a farmer fetches for one field or pen, and for one factory machine.</summary>
    public const int FieldOrder = 1;
    public const int MachineOrder = 10;
    /// <summary>Goods a shipper takes from a stack in one trip.</summary>
    public const int ShipperLoad = 10;
    /// <summary>A shipper chooses among this many of the stacks whose shelves hold least.</summary>
    public const int ShipperChoices = 3;
    /// <summary>A farmer stays this long past a pen's feeding time or a spot's harvest time.</summary>
    public const float StayMargin = 0.5f;
    private const float TurnDegreesPerSecond = 500f;
    // The wait is checked every 2 s against a timer summed frame by frame; at the twentieth second the
    // two meet, and rounding must not push the check past it.
    private const float TimerTolerance = 1e-3f;

    /// <summary>Current goal; the agent is sent to its position every frame unless it is waiting.</summary>
    public GameObject? destination;
    public bool famer;
    public bool customer;
    public bool shipper;
    public Cart cart = null!;
    /// <summary>Tag of the production spots a farmer serves ("Farm", "Farm2" or "Farm3").</summary>
    public string tagFarm = "";
    /// <summary>Where an idle shipper stands.</summary>
    public GameObject? waitingSpot;
    /// <summary>The speech bubble above a customer.</summary>
    public GameObject? bongBong;
    /// <summary>The tool a farmer shows while it works a spot.</summary>
    public GameObject? tool;
    /// <summary>Bubble pictures: entry k − 1 shows goods id k; then gave up, satisfied, going to pay.</summary>
    public string[] wishes = Array.Empty<string>();
    /// <summary>The bubble's picture.</summary>
    public Image? customerWishPop;
    /// <summary>The checkout this agent queues at.</summary>
    public Cashier? cashier;
    public AnimationController? animator;
    /// <summary>Place in the checkout line; 0 is at the counter.</summary>
    public int lineNum;
    /// <summary>A farmer is going to, or working at, a spot to plant or feed it.</summary>
    public bool working;
    private NavAgent agent = null!;
    private int need;
    /// <summary>Queuing at or walking to the checkout line.</summary>
    public bool toCashier;
    /// <summary>Leaving the shop.</summary>
    public bool goHome;
    private int producttNeed;
    /// <summary>A farmer's spots that wait for planting or feeding.</summary>
    private readonly List<FarmSlot> currentWorkingFarms = new();
    /// <summary>A farmer's ripe spots.</summary>
    private readonly List<FarmSlot> currentHarvestFarms = new();
    /// <summary>A farmer's input orders: goods ids, one entry per unit wanted.</summary>
    public List<int> numberOfMats = new();
    private Vector3 targetPosition;
    private GameObject? target;
    private readonly List<FarmSlot> farms = new();
    /// <summary>The floor stacks the worker knows of; a shipper's are sorted, emptiest shelf first.</summary>
    public List<Stack> stacks = new();
    private readonly List<GameObject> shelves = new();
    // What the last search by tag found; the surveys run all the time, so the list is kept.
    private readonly List<GameObject> found = new();
    private bool takingMat;
    private bool harvesting;
    private bool shopChose;
    private bool shipping;
    private bool waiting;
    private int currentMatNeeded;
    private FarmSlot? currentFarmWorkingOn;
    private FarmSlot? currentHarvestingFarm;
    private float delaytime;
    /// <summary>Seconds spent waiting with an empty load.</summary>
    public float stayTimer;
    private List<GameObject> shopsPassed = new();
    private bool choosing;
    private bool enabledBefore;

    // The customer holds the shop's one line-choosing turn (counted in GameManager.some1Taking).
    private bool holdsLineTurn;
    private WaitForShop? waitForShop;
    private ChooseLine? chooseLine;
    // A farmer's stay at a spot; one at a time, so its end cannot cut short a task taken up after it.
    private Routine? stay;
    private GrowFarm? growFarm;
    private Harvest? harvest;
    // The walking speed last handed to the animator, which nothing else sets: unchanged, it is not handed again.
    private float animatedSpeed;
    private AnimationController? animated;
    private static readonly WaitSeconds strollCheck = new(2f);
    private static readonly WaitSeconds lineStep = new(0.05f);
    private static readonly WaitSeconds stayCheck = new(0.2f);

    /// <summary>How many goods a customer wants from the shelf it stands at.</summary>
    public int Need => need;
    /// <summary>The goods id a customer wants.</summary>
    public int WantedGoods => producttNeed;
    /// <summary>The shelves a customer has chosen so far, in order.</summary>
    public IReadOnlyList<GameObject> ShopsPassed => shopsPassed;
    /// <summary>A customer is waiting for its empty shelf to be refilled.</summary>
    public bool Waiting => waiting;
    public NavAgent Agent => agent;
    /// <summary>A worker is on its way to a stack for goods.</summary>
    public bool TakingMat => takingMat;
    /// <summary>A farmer is going to, or standing at, a ripe spot.</summary>
    public bool Harvesting => harvesting;
    /// <summary>A shipper is carrying goods to a shelf.</summary>
    public bool Shipping => shipping;
    /// <summary>The spots a farmer found waiting for planting or feeding at its last look.</summary>
    public IReadOnlyList<FarmSlot> WorkingFarms => currentWorkingFarms;
    /// <summary>The shelves a shipper knows of.</summary>
    public IReadOnlyList<GameObject> Shelves => shelves;

    // Creation and start ---------------------------------------------------------------------------

    protected override void OnCreate()
    {
        agent = GetBehaviour<NavAgent>()!;
        if (agent is null) Log.Error($"{this}: an agent needs a NavAgent on its object; it will not move.");
        if (cart is null) Log.Error($"{this}: an agent needs its carried load (cart) set; it will stand still.");
    }

    protected override void OnFirstFrame()
    {
        target = World.FindWithTag("Center");
        if (target is null) Log.Warning($"{this}: the scene has no object tagged \"Center\"; waiting customers stroll around where they stand.");
        targetPosition = target?.Transform.Position ?? Transform.Position;
        cashier = ShortestLine();
        if (famer)
        {
            if (string.IsNullOrEmpty(tagFarm)) Log.Warning($"{this}: a farmer needs the tag of its spots (tagFarm); it will find none.");
            CallRepeating(FindFarmsThatNeedsWorker, 0f, FarmSurveyInterval);
        }
        if (shipper) CallRepeating(GetAllShelvesAndStacks, 0f, ShipSurveyInterval);
    }

    /// <summary>A random checkout if its line is among the shortest, else the first one with the shortest line.</summary>
    private Cashier? ShortestLine()
    {
        var checkouts = Tagged("Cashier");
        if (checkouts.Count == 0) return null;
        var choice = checkouts[Random.Range(0, checkouts.Count)].GetBehaviour<Cashier>();
        foreach (var obj in checkouts)
        {
            var candidate = obj.GetBehaviour<Cashier>();
            if (candidate is null) continue;
            if (choice is null || candidate.inLine < choice.inLine) choice = candidate;
        }
        return choice;
    }

    /// <summary>The active objects with the tag, in a list that the next search reuses.</summary>
    private List<GameObject> Tagged(string tag)
    {
        found.Clear();
        World.FindAllWithTag(tag, found);
        return found;
    }

    // The frame ----------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (agent is null || cart is null) return;
        float dt = Time.Delta;
        var model = Model;
        if (model is not null && !model.ActiveInHierarchy)
        {
            agent.Enabled = false;
            return;
        }
        agent.Enabled = true;

        if (destination.Exists() && !waiting) agent.SetDestination(destination!.Transform.Position);
        if (delaytime > 1f && delaytime < WorkerStartDelay && model is not null) model.Transform.LocalPosition = Vector3.Zero;
        if (!customer && delaytime < WorkerStartDelay)
        {
            delaytime += dt;
            return;
        }

        if (customer)
        {
            if ((stayTimer >= GiveUpSeconds || shopsPassed.Count >= MaxShelves) && !goHome)
            {
                GoHome();
                ShowWish(WishGaveUp);
                goHome = true;
            }
            if (toCashier && !choosing && GameManager.instance.Exists() && GameManager.instance.some1Taking == 0) StartRoutine((chooseLine ??= new ChooseLine(this)).Begin());
            if (!toCashier) bongBong?.SetActive(true);
            if (PastLineEnd && CheckCompletePath()) SetRandomDestination(BrowseHalfSide);
        }
        if (cart.cart.Count == 0 && waiting) stayTimer += dt;
        if (customer && !shopChose) ChooseShop(false);
        if (!famer && destination.Exists() && CheckCompletePath()) RotateObject(destination!);
        float speed = agent.Velocity.Length();
        if (animator is not null && (animator != animated || speed != animatedSpeed))
        {
            animator.SetFloat("Speed", speed);
            animated = animator;
            animatedSpeed = speed;
        }
        if (famer)
        {
            if (agent.Velocity != Vector3.Zero) tool?.SetActive(false);
            WorkFarm();
            HarvestFarm();
        }
        if (shipper)
        {
            GoToStacks();
            Ship();
            if (stacks.Count == 0 && cart.cart.Count == 0)
            {
                destination = waitingSpot;
                takingMat = false;
            }
        }
    }

    /// <summary>The agent's model, its first child; the agent rests while it is hidden.</summary>
    private GameObject? Model => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    // Navigation -----------------------------------------------------------------------------------

    /// <summary>The agent has arrived: nothing left to walk, no path being planned, standing.</summary>
    public bool CheckCompletePath()
    {
        if (agent is null) return false;
        return agent.RemainingDistance <= agent.StoppingDistance && !agent.PathPending
            && (!agent.HasPath || agent.Velocity == Vector3.Zero);
    }

    /// <summary>Takes on the stance of the object it stands at, turning at up to 500° a second.</summary>
    private void RotateObject(GameObject obj)
    {
        var goal = obj.Transform.Rotation;
        float step = MathF.Min(TurnDegreesPerSecond * Time.Delta, Rotation.Angle(Transform.Rotation, goal));
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, goal, step);
    }

    /// <summary>A point of the area around <paramref name="targetPosition"/>, twice as wide along x as along z.</summary>
    private Vector3 GetRandomPointAroundTarget(Vector3 targetPosition, float halfSideLength)
    {
        float u1 = Random.Range(-halfSideLength, halfSideLength);
        float u2 = Random.Range(-halfSideLength, halfSideLength);
        return new Vector3(targetPosition.X + 2f * u1, targetPosition.Y, targetPosition.Z + u2);
    }

    /// <summary>
    /// Strolls to a walkable point near the middle of the shop that it can reach (not through
    /// <see cref="destination"/>): pockets of ground cut off by walls are passed over.
    /// </summary>
    private void SetRandomDestination(float halfSide = StrollHalfSide)
    {
        var point = GetRandomPointAroundTarget(targetPosition, halfSide);
        var grid = World.GetService<NavGrid>();
        if (grid is not null && grid.TryFindNearestPointReachableFrom(point, Transform.Position, StrollHalfSide, out var walkable)) agent.SetDestination(walkable);
    }

    // Triggers -----------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (customer && other.GameObject.CompareTag("SweetHome")) World.Destroy(GameObject);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var obj = other.GameObject;
        if (customer && obj.CompareTag("Shelf")) AtShelf(obj);
        if ((famer || shipper) && (obj.CompareTag("Stack") || obj.CompareTag("Stack2"))) AtStack(obj);
        if (famer && !string.IsNullOrEmpty(tagFarm) && obj.CompareTag(tagFarm)) AtFarm(obj);
        if (shipper && obj.CompareTag("Shelf")) ShipperAtShelf(obj);
    }

    /// <summary>Takes every unit of this goods off the farmer's list and says how many there were (by hand: a lambda here would be garbage at every stack).</summary>
    private int TakeMats(int id)
    {
        int kept = 0;
        for (int i = 0; i < numberOfMats.Count; i++)
            if (numberOfMats[i] != id) numberOfMats[kept++] = numberOfMats[i];
        int taken = numberOfMats.Count - kept;
        numberOfMats.RemoveRange(kept, taken);
        return taken;
    }

    /// <summary>At the stack it came for, a worker takes goods: a farmer what was ordered, a shipper a load.</summary>
    private void AtStack(GameObject obj)
    {
        var stack = obj.GetBehaviour<Stack>();
        if (stack is null) return;
        int id = stack.productToShow.id;
        if (takingMat && currentMatNeeded == id)
        {
            if (famer)
            {
                cart.Clear();
                cart.FarmerAdd(stack, TakeMats(currentMatNeeded));
                takingMat = false;
                working = false;
            }
            if (shipper)
            {
                cart.FarmerAdd(stack, ShipperLoad);
                takingMat = false;
                shipping = false;
            }
        }
        // Stopped at a stack of other goods: choose again.
        if (shipper && CheckCompletePath() && currentMatNeeded != id)
        {
            takingMat = false;
            shipping = false;
        }
    }

    /// <summary>At a spot of its tag, a farmer that has arrived stays to plant, feed or harvest it.</summary>
    private void AtFarm(GameObject obj)
    {
        var spot = obj.GetBehaviour<FarmSlot>();
        if (spot is null) return;
        if (working && spot == currentFarmWorkingOn && CheckCompletePath())
        {
            currentWorkingFarms.Remove(spot);
            if (!Staying) StartStay((growFarm ??= new GrowFarm(this)).Begin(spot));
        }
        // Only at the ripe spot it chose: standing where its last stay ended, it has not set off yet.
        if (harvesting && spot == currentHarvestingFarm && CheckCompletePath() && !Staying) StartStay((harvest ??= new Harvest(this)).Begin(spot));
        bool works = spot.workingFarmer == GameObject && agent.Velocity == Vector3.Zero;
        tool?.SetActive(works);
        animator?.SetBool("Work", works);
    }

    /// <summary>At the shelf of its goods, the next delivery step confirms the shelf.</summary>
    private void ShipperAtShelf(GameObject obj)
    {
        if (cart.cart.Count == 0) return;
        if (ShelfAt(obj)?.productNeeded == Product.IdOf(cart.cart[0])) shipping = false;
    }

    private void AtShelf(GameObject spot)
    {
        var shelf = ShelfAt(spot);
        if (shelf is null || shelf.productNeeded != producttNeed) return;
        need = NeedFor(shelf.currentQuantity, cart.CartPos.Length, Random);
        CustomerGrab(shelf);
        if (cart.cart.Count > 0)
        {
            animator?.SetBool("Carry", true);
            agent.StoppingDistance = 0f;
        }
    }
}
