using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Motion;

namespace Croptown.Game.Places;

/// <summary>
/// A production spot: a crop field, an animal pen or a factory machine. A worker standing in its
/// volume (the player or a farmer) plants, feeds or supplies it from the worker's load; its output
/// flies onto its floor stack.
/// </summary>
public class FarmSlot : Behaviour
{
    public const float OutputInterval = 0.05f;
    public const float OutputFlightDuration = 0.5f;
    public const float OutputFlightHeight = 1.5f;
    /// <summary>The scale a field's plants reach when they carry fruit.</summary>
    public const float GrownPlantWithFruit = 1.5f;
    /// <summary>Below this fill the ring stays hidden, so it appears only once a phase is under way.</summary>
    public const float RingThreshold = 0.15f;

    /// <summary>Goods ids of the inputs; empty for spots that need none.</summary>
    public int[] materialsNeeded = Array.Empty<int>();
    /// <summary>Goods id of the output, taken from <see cref="goodsPrefabs"/> before the first frame.</summary>
    public int productID;
    /// <summary>Seconds of growing (fields, pens); seconds per cycle (machines).</summary>
    public float growTime;
    /// <summary>
    /// Seconds the spot's first growth takes in a new game, so a newcomer sees the whole loop at once;
    /// 0 for none. Later growths, and every growth of a saved game, take <see cref="growTime"/>.
    /// </summary>
    public float firstGrowTime;
    /// <summary>Seconds a worker stays to plant or feed; for machines, seconds between two drops of input.</summary>
    public float plantTime;
    /// <summary>Seconds a worker stays to harvest.</summary>
    public float harvestTime;
    public bool isFarm;
    public bool isFactory;
    public bool isCattle;
    /// <summary>0 needs planting or feeding (machines: no input), 1 growing (machines: has input), 2 ripe.</summary>
    public int farmStatus;
    /// <summary>The worker working the spot, or none.</summary>
    public GameObject? workingFarmer;
    /// <summary>Seconds in the current phase.</summary>
    public float time;
    /// <summary>Seconds towards the next machine cycle.</summary>
    public float machineTime;
    /// <summary>What one run produces, one goods unit each: plants, produce, output points.</summary>
    public GameObject[] products = Array.Empty<GameObject>();
    /// <summary>Fruit on a field's plants, scaled while growing.</summary>
    public GameObject[] fruits = Array.Empty<GameObject>();
    /// <summary>Shown while the spot waits for a worker in phase 0.</summary>
    public GameObject? need;
    /// <summary>Shown while the spot is ripe and nobody works it.</summary>
    public GameObject? harvstMeIcon;
    /// <summary>The plants have no separate fruit: the whole plant grows.</summary>
    public bool noFruit;
    /// <summary>A machine's animation; "Work" is on while it has input.</summary>
    public AnimationController? animator;
    public Stack stack = null!;
    public MatPlace matPlace = null!;
    /// <summary>A goods object of the output kind (kept inactive); each output flight is a fresh one of its goods.</summary>
    public GameObject goodsPrefabs = null!;
    /// <summary>Most units of each input moved from the worker's load per drop.</summary>
    public int feedMax;
    /// <summary>Where a farmer stands to work the spot.</summary>
    public GameObject? AIWorkingSpot;
    /// <summary>Where a farmer stands to pick up the output.</summary>
    public GameObject? AIStackPos;
    /// <summary>The progress ring above the spot (made at start).</summary>
    public Image? timeImage;
    /// <summary>Length of the current phase, for the ring.</summary>
    public float completeTime;
    public bool load;

    /// <summary>Goods a spot makes in a minute while somebody works it without pause: its outputs over one plant, grow and harvest cycle.</summary>
    public float OutputPerMinute => products.Length * 60f / MathF.Max(1f, plantTime + growTime + harvestTime);

    /// <summary>Seconds of the growth now under way: the quick first one, or the authored one.</summary>
    public float GrowSeconds => firstGrowTime > 0f && !grownOnce && newGame ? MathF.Min(firstGrowTime, growTime) : growTime;

    private bool grownOnce;
    private bool newGame;
    private Vector3[] productScales = Array.Empty<Vector3>();
    private GameObject? cartOwner;
    private Cart? ownerCart;
    private Goods output = null!;
    private static readonly WaitSeconds outputInterval = new(OutputInterval);

    protected override void OnFirstFrame()
    {
        output = goodsPrefabs.GetBehaviour<Product>()!.goods;
        productID = output.id;
        productScales = products.Select(p => p.Transform.LocalScale).ToArray();
        newGame = DataManager.instance.Exists() && DataManager.instance.gameData is null;
        CreateRing();
    }

    protected override void OnFrame()
    {
        if (!load && !Restore()) return;
        if (!timeImage.Exists()) CreateRing();
        DropVanishedWorker();
        if (workingFarmer is not null ? CheckCart(WorkerCart) : farmStatus == 1)
        {
            time += Time.Delta;
            machineTime += Time.Delta;
        }
        if (workingFarmer is not null && WorkerMoves()) ReleaseWorker();
        if (!isFactory) ShowRing();
        ShowIcons();
        ManageFarm();
        if (isFarm && farmStatus == 1) Grow();
    }

    /// <summary>Restores ripeness from the save record once; false while the record waits for the game to load.</summary>
    private bool Restore()
    {
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        if (record is null)
        {
            load = true;
            return true;
        }
        if (!GameManager.instance.load) return false;
        if (GameManager.instance.playTime < 3f && record.status.Contains(productID))
        {
            farmStatus = 2;
            // At the size growing leaves them: plants that carry fruit end at 1.5.
            float grown = isFarm && !noFruit ? GrownPlantWithFruit : 1f;
            foreach (var product in products) ShowAtSize(product, grown);
            if (!noFruit) foreach (var fruit in fruits) ShowAtSize(fruit, 1f);
        }
        load = true;
        return true;
    }

    private static void ShowAtSize(GameObject obj, float scale)
    {
        obj.SetActive(true);
        obj.Transform.LocalScale = new Vector3(scale);
    }

    // Workers ------------------------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        if (workingFarmer is not null) return;
        var worker = other.GameObject;
        if (!worker.CompareTag("Farmer") && !worker.CompareTag("Player")) return;
        // A growing field cannot be worked; a growing pen can.
        if (isFarm && farmStatus == 1) return;
        workingFarmer = worker;
        if (!CheckCart(WorkerCart)) workingFarmer = null;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.GameObject == workingFarmer) workingFarmer = null;
    }

    /// <summary>The worker's load, looked up again whenever somebody else becomes the worker.</summary>
    private Cart? WorkerCart
    {
        get
        {
            if (workingFarmer != cartOwner)
            {
                cartOwner = workingFarmer;
                ownerCart = workingFarmer is null ? null : Cart.Of(workingFarmer);
            }
            return ownerCart;
        }
    }

    /// <summary>
    /// True when the spot can be worked with this load: it needs no input, the load holds one of its
    /// inputs, or the spot is ripe.
    /// </summary>
    public bool CheckCart(Cart? cart)
    {
        if (materialsNeeded.Length == 0) return true;
        if (cart is not null)
            foreach (var goods in cart.cart)
                if (Array.IndexOf(materialsNeeded, Product.IdOf(goods)) >= 0) return true;
        return farmStatus == 2;
    }

    /// <summary>
    /// A worker deactivated or destroyed in the volume sends no leave; it no longer works the spot,
    /// which would otherwise stay taken for every other worker.
    /// </summary>
    private void DropVanishedWorker()
    {
        if (workingFarmer is not null && !workingFarmer.ActiveInHierarchy) workingFarmer = null;
    }

    /// <summary>A worker must stand still: the player touching the screen or a farmer walking off.</summary>
    private bool WorkerMoves()
    {
        var worker = workingFarmer!;
        if (worker.CompareTag("Player")) return Input.TouchHeld;
        if (!worker.CompareTag("Farmer")) return false;
        var agent = worker.GetBehaviour<NavAgent>();
        return agent is not null && agent.Velocity != Vector3.Zero;
    }

    /// <summary>Moving loses the progress of planting or harvesting, not of growing.</summary>
    private void ReleaseWorker()
    {
        workingFarmer = null;
        if (farmStatus != 1) time = 0f;
    }

    // The ring ---------------------------------------------------------------------------------

    private void CreateRing()
    {
        var parent = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        var ring = World.Instantiate(ProgressRing.Template, parent);
        ring.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        timeImage = ring.Transform.ChildCount > 0 ? ring.Transform.GetChild(0).GameObject.GetBehaviour<Image>() : null;
        if (timeImage is null) Log.Warning($"The progress ring of {GameObject.Name} has no image on its first child.");
        ring.SetActive(false);
    }

    private void ShowRing()
    {
        if (timeImage is null) return;
        var ring = timeImage.Transform.Parent?.GameObject ?? timeImage.GameObject;
        if (time > 0f)
        {
            timeImage.FillAmount = completeTime > 0f ? time / completeTime : 1f;
            ring.SetActive(timeImage.FillAmount >= RingThreshold);
        }
        else
        {
            ring.SetActive(false);
            timeImage.FillAmount = 0f;
        }
    }

    private void ShowIcons()
    {
        need?.SetActive(farmStatus == 0 && workingFarmer is null);
        harvstMeIcon?.SetActive(farmStatus == 2 && workingFarmer is null);
    }

    // Phases -------------------------------------------------------------------------------------

    private void ManageFarm()
    {
        if (isFactory) RunMachine();
        else if (isFarm || isCattle) RunCycle();
    }

    private void RunCycle()
    {
        completeTime = farmStatus switch { 0 => plantTime, 1 => GrowSeconds, _ => harvestTime };
        if (time < completeTime) return;
        // Planting takes the worker's materials; it waits until somebody is there to give them.
        if (farmStatus == 0 && workingFarmer is null) return;
        time = 0f;
        switch (farmStatus)
        {
            case 0:
                foreach (int id in materialsNeeded)
                {
                    if (WorkerCart is null || !WorkerCart.Remove(GameObject.Name, id, matPlace, feedMax, true, null))
                    {
                        // The load is busy: the phase counts as complete again next frame.
                        time = completeTime;
                        return;
                    }
                }
                ShowProducts();
                if (isFarm) SetSway(false);
                if (CheckCart(WorkerCart))
                {
                    Advance();
                    workingFarmer = null;
                }
                break;
            case 1:
                if (isFarm) SetSway(true);
                grownOnce = true;
                Advance();
                break;
            default:
                StartOutput();
                Advance();
                break;
        }
    }

    /// <summary>
    /// The harvest halved each product's height before hiding it; a new run shows it at its authored
    /// size again, or pens would flatten a little more every cycle.
    /// </summary>
    private void ShowProducts()
    {
        for (int i = 0; i < products.Length; i++)
        {
            products[i].Transform.LocalScale = productScales[i];
            products[i].SetActive(true);
        }
    }

    /// <summary>Young plants stand still; grown ones rock in the wind.</summary>
    private void SetSway(bool on)
    {
        foreach (var product in products)
        {
            if (product.Transform.ChildCount == 0) continue;
            var sway = product.Transform.GetChild(0).GameObject.GetBehaviour<PlantPhysic>()?.sway;
            if (sway is not null) sway.Enabled = on;
        }
    }

    private void Advance()
    {
        farmStatus = (farmStatus + 1) % 3;
        time = 0f;
    }

    private void RunMachine()
    {
        farmStatus = matPlace.currentQuantity > 0 ? 1 : 0;
        animator?.SetBool("Work", farmStatus == 1);
        if (workingFarmer is not null && time >= plantTime)
        {
            time = 0f;
            foreach (int id in materialsNeeded)
                WorkerCart?.Remove(GameObject.Name, id, matPlace, feedMax, false, null);
        }
        if (machineTime >= growTime && farmStatus == 1 && workingFarmer is null)
        {
            machineTime = 0f;
            var input = matPlace.Topmost();
            if (input is not null) Cart.Discard(input);
            StartOutput();
            matPlace.currentQuantity -= 1;
        }
    }

    /// <summary>Field growth: the plants grow in the first half, the fruit in the second.</summary>
    private void Grow()
    {
        float grow = GrowSeconds;
        float half = grow * 0.5f;
        if (noFruit)
        {
            SetScale(products, time / grow * 0.75f + 0.25f);
        }
        else if (time < half)
        {
            SetScale(products, GrownPlantWithFruit * (time / half * 0.75f + 0.25f));
            SetScale(fruits, 0.1f);
        }
        else if (time > half)
        {
            SetScale(fruits, 0.5f * (time / half * 0.95f + 0.05f));
        }
    }

    private static void SetScale(GameObject[] objects, float scale)
    {
        var uniform = new Vector3(scale);
        foreach (var obj in objects) obj.Transform.LocalScale = uniform;
    }

    // Output -------------------------------------------------------------------------------------

    /// <summary>
    /// Output runs, kept to be started again: a machine may start a run while its last one still flies
    /// goods, so a run is taken again only once its routine has ended.
    /// </summary>
    private readonly List<ToStack> runs = new();

    private void StartOutput()
    {
        ToStack? run = null;
        foreach (var kept in runs)
            if (kept.Routine.IsDone) { run = kept; break; }
        if (run is null) runs.Add(run = new ToStack(this));
        run.Routine = StartRoutine(run.Begin());
    }

    /// <summary>One goods unit per product flies to the stack, 0.05 s apart; then one experience flight.</summary>
    private sealed class ToStack(FarmSlot spot) : RoutineBody
    {
        /// <summary>The routine running this body.</summary>
        public Routine Routine;

        public ToStack Begin()
        {
            Rewind();
            Current = outputInterval;
            return this;
        }

        protected override bool Step(int step)
        {
            if (step < spot.products.Length)
            {
                spot.SendToStack(spot.products[step]);
                return true;
            }
            spot.EarnExperience();
            return false;
        }
    }

    private void SendToStack(GameObject product)
    {
        var copy = World.Spawn(output.prefab, product.Transform.Position, goodsPrefabs.Transform.Rotation);
        var scale = product.Transform.LocalScale;
        product.Transform.LocalScale = scale with { Y = scale.Y * 0.5f };
        product.SetActive(false);
        var harvested = FlightLoad.On<HarvestedGoods>(copy);
        harvested.stack = stack;
        ParabolicMovement.Fly(copy, stack.Transform.Position, OutputFlightDuration, OutputFlightHeight, harvested.Landed);
    }

    private void EarnExperience()
    {
        float exp = stack.productToShow.exp * ExperienceShare(GameManager.instance.currentUnlocked);
        RewardFlights.Experience(exp, RewardFlights.StartAt(World, Transform));
    }

    /// <summary>Later in the game a run earns a smaller share of its goods' experience.</summary>
    private static float ExperienceShare(int currentUnlocked) => currentUnlocked < 18 ? 1f : currentUnlocked < 35 ? 0.75f : 0.5f;
}

/// <summary>A goods unit flying from where it was made to its stack, counted there when it lands.</summary>
internal sealed class HarvestedGoods : FlightLoad
{
    internal Stack? stack;

    protected override void Land()
    {
        if (stack.Exists()) stack!.currentQuantity += 1;
        PlayStats.goodsProduced++;
        PlayStats.firstHarvest ??= World.Time.RealSinceStart;
        World.Destroy(GameObject);
        stack = null;
    }
}
