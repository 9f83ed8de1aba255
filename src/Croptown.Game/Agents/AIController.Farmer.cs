using Croptown.Engine;
using Croptown.Game.Places;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Agents;

public partial class AIController
{
    // The farmer ---------------------------------------------------------------------------------

    /// <summary>
    /// Looks at the spots of its tag: which wait for planting or feeding (and have their inputs in
    /// stock, if they need any), which are ripe, and which inputs to fetch for them.
    /// </summary>
    private void FindFarmsThatNeedsWorker()
    {
        farms.Clear();
        stacks.Clear();
        if (!string.IsNullOrEmpty(tagFarm))
            foreach (var obj in Tagged(tagFarm))
                if (obj.GetBehaviour<FarmSlot>() is { } spot) farms.Add(spot);
        AddStacksTagged("Stack", stockedOnly: false);

        currentHarvestFarms.Clear();
        currentWorkingFarms.Clear();
        numberOfMats.Clear();
        foreach (var spot in farms)
        {
            if (spot.workingFarmer is not null) continue;
            if (spot.farmStatus == 0 && (spot.materialsNeeded.Length == 0 || SourceStack(spot)?.currentQuantity is not (null or 0)))
                currentWorkingFarms.Add(spot);
            else if (spot.farmStatus == 2) currentHarvestFarms.Add(spot);
        }

        foreach (var spot in currentWorkingFarms)
        {
            foreach (int id in spot.materialsNeeded)
            {
                if (cart.Holds(id) || SourceStack(spot)?.currentQuantity is null or 0) continue;
                // Pens are fed like fields are planted: the farmer brings the feed.
                int units = spot.isFactory ? MachineOrder : FieldOrder;
                for (int i = 0; i < units; i++) numberOfMats.Add(id);
            }
        }
    }

    /// <summary>The last known stack of any of the spot's inputs.</summary>
    private Stack? SourceStack(FarmSlot spot)
    {
        Stack? source = null;
        foreach (var stack in stacks)
            if (Array.IndexOf(spot.materialsNeeded, stack.productToShow.id) >= 0) source = stack;
        return source;
    }

    private void AddStacksTagged(string tag, bool stockedOnly)
    {
        foreach (var obj in Tagged(tag))
            if (obj.GetBehaviour<Stack>() is { } stack && (!stockedOnly || stack.currentQuantity > 0)) stacks.Add(stack);
    }

    /// <summary>
    /// Chooses a spot to plant or feed: with goods in the load, the first spot waiting for them (or the
    /// goods are thrown away when none is); with an empty load, a spot that needs no input, or a trip
    /// to fetch inputs.
    /// </summary>
    private void WorkFarm()
    {
        if (working || currentWorkingFarms.Count == 0 || harvesting || takingMat) return;
        var pick = currentWorkingFarms[Random.Range(0, currentWorkingFarms.Count)];
        if (pick.workingFarmer is not null) return;

        if (cart.cart.Count > 0)
        {
            int carried = Product.IdOf(cart.cart[0]);
            foreach (var spot in farms)
            {
                if (spot.materialsNeeded.Length == 0 || spot.farmStatus != 0 || spot.workingFarmer is not null) continue;
                if (spot.materialsNeeded[0] != carried) continue;
                WorkAt(spot);
                return;
            }
            cart.Clear();
        }

        if (pick.materialsNeeded.Length == 0 || pick.farmStatus != 0) WorkAt(pick);
        else GetMats();
    }

    private void WorkAt(FarmSlot spot)
    {
        destination = StandingPlace(spot);
        currentFarmWorkingOn = spot;
        working = true;
    }

    /// <summary>Where a farmer stands to work a spot; the spot itself when it names no place.</summary>
    private static GameObject StandingPlace(FarmSlot spot) => spot.AIWorkingSpot ?? spot.GameObject;

    /// <summary>Sets off for the stack of the first input ordered, if one is in stock.</summary>
    private void GetMats()
    {
        if (numberOfMats.Count == 0 || takingMat || working || harvesting) return;
        foreach (var stack in stacks)
        {
            if (stack.productToShow.id != numberOfMats[0] || stack.currentQuantity <= 0 || !stack.Exists()) continue;
            takingMat = true;
            destination = stack.GameObject;
            currentMatNeeded = stack.productToShow.id;
        }
    }

    /// <summary>Goes to a ripe spot, but only with an empty load and once no spot waits for planting or feeding.</summary>
    private void HarvestFarm()
    {
        if (harvesting) return;
        if (currentHarvestFarms.Count == 0 || currentWorkingFarms.Count != 0 || working || takingMat || cart.inCart != 0) return;
        var pick = currentHarvestFarms[Random.Range(0, currentHarvestFarms.Count)];
        destination = StandingPlace(pick);
        currentHarvestingFarm = pick;
        harvesting = true;
    }

    /// <summary>
    /// A farmer's stay at a spot, one body of each kind per farmer and used again for every stay of
    /// that kind: a farmer stays at one spot at a time.
    /// </summary>
    private abstract class Stay(AIController farmer) : RoutineBody
    {
        protected readonly AIController farmer = farmer;
        protected FarmSlot spot = null!;
        private readonly WaitSeconds timed = new(0f);

        public Stay Begin(FarmSlot spot)
        {
            this.spot = spot;
            Rewind();
            return this;
        }

        protected bool WaitFor(float seconds)
        {
            timed.Duration = seconds;
            Current = timed;
            return true;
        }

        /// <summary>Waits another look while the spot waits for planting; false once it is planted or gone.</summary>
        protected bool WhileUnplanted()
        {
            if (!spot.Exists() || spot.farmStatus != 0) return false;
            Current = stayCheck;
            return true;
        }
    }

    /// <summary>
    /// Stays while a spot is planted or supplied (a pen: for its feeding time and a little more). A
    /// machine works only while nobody stands at it, so a farmer then steps aside to its pick-up place.
    /// </summary>
    private sealed class GrowFarm(AIController farmer) : Stay(farmer)
    {
        protected override bool Step(int step)
        {
            if (step == 0 && spot.isCattle) return WaitFor(spot.plantTime + StayMargin);
            if (!spot.isCattle && WhileUnplanted()) return true;
            if (spot.Exists() && spot.isFactory && spot.AIStackPos is not null) farmer.destination = spot.AIStackPos;
            farmer.EndTask();
            return false;
        }
    }

    /// <summary>Stays for the harvest; at a spot that needs no input, on until it is planted again.</summary>
    private sealed class Harvest(AIController farmer) : Stay(farmer)
    {
        protected override bool Step(int step)
        {
            if (step == 0) return WaitFor(spot.harvestTime + StayMargin);
            if (spot.materialsNeeded.Length == 0 && WhileUnplanted()) return true;
            farmer.EndTask();
            return false;
        }
    }

    private void EndTask()
    {
        working = false;
        takingMat = false;
        harvesting = false;
    }

    // Asked before a stay's routine is made: the spot's trigger asks every physics step.
    private bool Staying => stay is { IsDone: false };

    private void StartStay(RoutineBody body) => stay = StartRoutine(body);
}
