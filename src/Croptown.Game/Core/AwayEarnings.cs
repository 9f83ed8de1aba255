using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Places;

namespace Croptown.Game.Core;

/// <summary>
/// What the staffed farm earns while the game is closed: what the hired farmers make, shippers carry
/// and hired cashiers sell in a minute, for at most two hours, and nothing for a short break.
/// </summary>
public static class AwayEarnings
{
    public const double MinAwaySeconds = 300.0;
    public const double MaxAwaySeconds = 7200.0;

    /// <summary>Money earned over <paramref name="awaySeconds"/> at <paramref name="perMinute"/>; 0 under five minutes or for a clock set backwards.</summary>
    public static float Earned(float perMinute, double awaySeconds)
    {
        if (!double.IsFinite(awaySeconds) || awaySeconds < MinAwaySeconds || !float.IsFinite(perMinute) || perMinute <= 0f) return 0f;
        return (float)(perMinute * Math.Min(awaySeconds, MaxAwaySeconds) / 60.0);
    }

    /// <summary>
    /// Sale value a minute of what the staff alone produce and sell: nothing without a shipper to fill
    /// the shelves and a hired cashier at a checkout. A farmer works its tag's spots in turn, so a tag
    /// with fewer farmers than spots makes that share of their output; a machine makes no more than its
    /// input's staffed output; goods without a shelf are not sold.
    /// </summary>
    public static float PerMinute(World world)
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return 0f;
        var staff = world.FindBehaviours<AIController>().Where(a => a.GameObject.ActiveInHierarchy).ToList();
        bool shipped = staff.Any(a => a.shipper);
        bool sold = world.FindBehaviours<CashierMan>().Any(c => c.GameObject.ActiveInHierarchy);
        if (!shipped || !sold) return 0f;

        var spots = world.FindBehaviours<FarmSlot>().Where(s => s.GameObject.ActiveInHierarchy && s.stack is not null).ToList();
        var made = new Dictionary<int, float>();
        // Inputs first: a pen's or machine's input always has a lower goods id than its output.
        foreach (var spot in spots.OrderBy(s => s.productID))
        {
            int farmers = staff.Count(a => a.famer && a.tagFarm == spot.GameObject.Tag);
            int sameTag = spots.Count(s => s.GameObject.Tag == spot.GameObject.Tag);
            if (farmers == 0) continue;
            float rate = spot.OutputPerMinute * Math.Min(1f, farmers / (float)sameTag);
            foreach (int input in spot.materialsNeeded) rate = Math.Min(rate, made.GetValueOrDefault(input));
            made[spot.productID] = made.GetValueOrDefault(spot.productID) + rate;
        }
        var lines = world.FindBehaviours<LevelMangament>();
        var shelves = world.FindBehaviours<Shelf>().Where(s => s.GameObject.ActiveInHierarchy).Select(s => s.productToShow?.id ?? 0).ToHashSet();
        float value = 0f;
        foreach (var spot in spots)
        {
            var goods = spot.stack.productToShow;
            if (goods is null || !shelves.Contains(goods.id) || !made.Remove(goods.id, out float rate)) continue;
            var line = lines.FirstOrDefault(l => l.goods?.id == goods.id);
            float upgrade = line is null || line.level == 0 ? 1f : line.multiple * line.level;
            value += rate * goods.income * upgrade;
        }
        // Checkouts halve sales while the player holds a high balance.
        return gm.money < Cashier.HighBalance ? value : value * 0.5f;
    }
}
