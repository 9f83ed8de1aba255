using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Places;

namespace Croptown.Game.Core;

/// <summary>
/// What the staffed farm earns while the game is closed: a share of what the hired farmers make in a
/// minute, never more than the farm took in a minute of play, for at most two hours, and nothing for a
/// short break. Being away pays, but far less than playing.
/// </summary>
public static class AwayEarnings
{
    public const double MinAwaySeconds = 300.0;
    public const double MaxAwaySeconds = 7200.0;

    /// <summary>Share of the staff's (or, if lower, the played) income a minute that being away pays.</summary>
    public const float AwayShare = 0.02f;

    /// <summary>Seconds of play before a run's own income is the measure of what playing earns; a shorter run keeps the saved rate.</summary>
    public const double MeasureAfterSeconds = 300.0;

    /// <summary>
    /// The rate to save: <see cref="AwayShare"/> of the staff's income a minute or of the income a minute of
    /// this run's play, whichever is lower. A run too short to measure keeps <paramref name="saved"/>
    /// (the rate its record came with) unless the staff now make less.
    /// </summary>
    public static float RateToSave(World world, float saved)
    {
        float staff = PerMinute(world) * AwayShare;
        double played = world.Time.SinceStart;
        if (played < MeasureAfterSeconds) return float.IsFinite(saved) && saved > 0f ? Math.Min(staff, saved) : 0f;
        float active = (float)(PlayStats.moneyEarned / (played / 60.0)) * AwayShare;
        return Math.Max(0f, Math.Min(staff, active));
    }

    /// <summary>Money earned over <paramref name="awaySeconds"/> at <paramref name="perMinute"/>; 0 under five minutes or for a clock set backwards.</summary>
    public static float Earned(float perMinute, double awaySeconds)
    {
        if (!double.IsFinite(awaySeconds) || awaySeconds < MinAwaySeconds || !float.IsFinite(perMinute) || perMinute <= 0f) return 0f;
        return (float)(perMinute * Math.Min(awaySeconds, MaxAwaySeconds) / 60.0);
    }

    // Reused from capture to capture, so an autosave leaves no garbage; the game captures on its own thread only.
    private static readonly List<AIController> staff = new();
    private static readonly List<FarmSlot> spots = new();
    private static readonly List<FarmSlot> inputsFirst = new();
    private static readonly List<LevelMangament> lines = new();
    private static readonly List<Shelf> shelves = new();
    private static readonly HashSet<int> shelved = new();
    private static readonly Dictionary<int, float> made = new();

    /// <summary>
    /// Sale value a minute of what the hired farmers make, from the first one hired: the goods wait for
    /// the player (or a shipper and a cashier) to sell them. A farmer works its tag's spots in turn, so a
    /// tag with fewer farmers than spots makes that share of their output; a machine makes no more than
    /// its input's staffed output; goods without a shelf are not sold.
    /// </summary>
    public static float PerMinute(World world)
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return 0f;
        Find(world, staff);

        Find(world, spots);
        spots.RemoveAll(static s => s.stack is null);
        made.Clear();
        // Inputs first: a pen's or machine's input always has a lower goods id than its output.
        foreach (var spot in InputsFirst())
        {
            int farmers = 0, sameTag = 0;
            foreach (var a in staff)
                if (a.famer && a.tagFarm == spot.GameObject.Tag) farmers++;
            foreach (var s in spots)
                if (s.GameObject.Tag == spot.GameObject.Tag) sameTag++;
            if (farmers == 0) continue;
            float rate = spot.OutputPerMinute * Math.Min(1f, farmers / (float)sameTag);
            foreach (int input in spot.materialsNeeded) rate = Math.Min(rate, made.GetValueOrDefault(input));
            made[spot.productID] = made.GetValueOrDefault(spot.productID) + rate;
        }
        lines.Clear();
        world.FindBehaviours(lines);
        Find(world, shelves);
        shelved.Clear();
        foreach (var shelf in shelves) shelved.Add(shelf.productToShow?.id ?? 0);
        float value = 0f;
        foreach (var spot in spots)
        {
            var goods = spot.stack.productToShow;
            if (goods is null || !shelved.Contains(goods.id) || !made.Remove(goods.id, out float rate)) continue;
            var line = LineOf(goods.id);
            float upgrade = line is null || line.level == 0 ? 1f : line.multiple * line.level;
            value += rate * goods.income * upgrade;
        }
        // Checkouts halve sales while the player holds a high balance.
        return Cashier.SalesHalved(gm.money) ? value * 0.5f : value;
    }

    /// <summary>The behaviours of the type on objects active in the hierarchy, into the emptied list.</summary>
    private static void Find<T>(World world, List<T> into) where T : Behaviour
    {
        into.Clear();
        world.FindBehaviours(into);
        into.RemoveAll(static b => !b.GameObject.ActiveInHierarchy);
    }

    /// <summary>The spots by goods id, those of one id in scene order.</summary>
    private static List<FarmSlot> InputsFirst()
    {
        inputsFirst.Clear();
        inputsFirst.AddRange(spots);
        StableOrder.ByKey(inputsFirst, static s => s.productID);
        return inputsFirst;
    }

    private static LevelMangament? LineOf(int goodsId)
    {
        foreach (var line in lines)
            if (line.goods?.id == goodsId) return line;
        return null;
    }
}
