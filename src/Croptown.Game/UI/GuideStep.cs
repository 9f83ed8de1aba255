using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>What the guidance asks of the player now.</summary>
public enum GuideAction { None, Buy, Plant, Harvest, Pick, Stock, Serve, Collect, Wait, Road }

/// <summary>One step of the guidance: what to do and where.</summary>
public readonly record struct GuideStep(GuideAction Action, GameObject? Target)
{
    public static readonly GuideStep Nothing = new(GuideAction.None, null);

    /// <summary>The language row of the hint that says the step, or -1 for none.</summary>
    public int HintRow => Action switch
    {
        GuideAction.Buy => TextRows.GuideBuy,
        GuideAction.Plant => TextRows.GuidePlant,
        GuideAction.Harvest => TextRows.GuideHarvest,
        GuideAction.Pick => TextRows.GuidePick,
        GuideAction.Stock => TextRows.GuideStock,
        GuideAction.Serve => TextRows.GuideServe,
        GuideAction.Collect => TextRows.GuideCollect,
        GuideAction.Wait => TextRows.GuideWait,
        _ => -1,
    };

    /// <summary>
    /// The one thing worth doing now, in the order of the loop: pay a pad the money covers, finish the
    /// planting or harvest under way, serve a line that backs up (or the one being served), harvest,
    /// pick up, stock the goods carried, plant, serve, collect the takings; then make goods ahead for a
    /// shelf still to come; while a crop grows and nothing else can be done, the growing spot. A pad the money cannot cover is pointed at
    /// only when nothing else is left, since paying part of it is all that can be done then.
    /// </summary>
    public static GuideStep Choose(World world, GameManager gm, Unlock? padOnSale, bool padWaitsForLevel, GameObject player, Cart? cart)
    {
        Fill(world, shelves);
        Fill(world, cashiers);
        Fill(world, piles);
        Fill(world, spots);
        Fill(world, stacks);
        Fill(world, seats);
        var pad = padOnSale is not null && !padWaitsForLevel ? padOnSale : null;
        if (pad is not null && gm.money >= MathF.Max(pad.remain, 1f)) return new(GuideAction.Buy, pad.GameObject);
        // Planting or harvesting under way is finished first: walking off would lose it.
        foreach (var spot in spots)
            if (spot.workingFarmer == player && spot.farmStatus != 1 && spot.time > 0f)
                return new(spot.farmStatus == 2 ? GuideAction.Harvest : GuideAction.Plant, spot.GameObject);

        // A line that backs up is served before anything else; a short one waits while the shelves are filled.
        GameObject? serve = null;
        int waiting = 0;
        foreach (var cashier in cashiers)
            if (cashier.inLine > waiting && !cashier.cashierIsHere && SeatOf(cashier) is { } seat)
            {
                serve = seat;
                waiting = cashier.inLine;
            }
        bool atSeat = serve is not null && Flat(player.Transform.Position - serve.Transform.Position).Length() < 1f;
        if (serve is not null && (waiting >= LongLine || atSeat)) return new(GuideAction.Serve, serve);
        // The takings are fetched at once when they pay for the pad on sale, and whenever the player is there.
        MoneyPiile? pile = null;
        float takings = 0f;
        foreach (var p in piles)
        {
            if (p.currentQuantity >= 1f && (pile is null || p.currentQuantity > pile.currentQuantity)) pile = p;
            takings += p.currentQuantity;
        }
        bool atPile = pile is not null && Flat(player.Transform.Position - pile.Transform.Position).Length() < 1.2f;
        if (pile is not null && (atPile || (pad is not null && gm.money + takings >= pad.remain))) return new(GuideAction.Collect, pile.GameObject);

        bool room = cart is null || cart.inCart < gm.maxCart;
        FarmSlot? ripe = null, plantable = null, growing = null, ahead = null;
        foreach (var spot in spots)
        {
            if (spot.isFactory || spot.stack is null) continue;
            if (spot.workingFarmer is not null && spot.workingFarmer != player) continue;
            bool worked = spot.materialsNeeded.Length == 0 || (cart is not null && spot.CheckCart(cart));
            if (!Sells(spot.stack))
            {
                // Goods no shelf sells yet pile up on their stack, ready for the shelf to come.
                bool stackRoom = spot.stack.currentQuantity + spot.products.Length <= spot.stack.pos.Length;
                if (ahead is null && stackRoom && (spot.farmStatus == 2 || (spot.farmStatus == 0 && worked))) ahead = spot;
                continue;
            }
            if (spot.farmStatus == 2 && ripe is null) ripe = spot;
            if (spot.farmStatus == 0 && plantable is null && worked) plantable = spot;
            if (spot.farmStatus == 1 && spot.isFarm && growing is null) growing = spot;
        }
        // Harvest and pick up everything first: one walk to the shop with a full load, not one a unit.
        if (ripe is not null && room) return new(GuideAction.Harvest, ripe.GameObject);
        if (room)
        {
            Stack? fullest = null;
            foreach (var stack in stacks)
                if (stack.currentQuantity > 0 && Sells(stack) && (fullest is null || stack.currentQuantity > fullest.currentQuantity)) fullest = stack;
            if (fullest is not null) return new(GuideAction.Pick, fullest.GameObject);
        }
        if (cart is not null && cart.inCart > 0)
            foreach (var shelf in shelves)
                if (shelf.CheckCart(cart)) return new(GuideAction.Stock, shelf.GameObject);
        if (plantable is not null && room) return new(GuideAction.Plant, plantable.GameObject);
        if (serve is not null) return new(GuideAction.Serve, serve);
        if (pile is not null) return new(GuideAction.Collect, pile.GameObject);
        if (ahead is not null) return new(ahead.farmStatus == 2 ? GuideAction.Harvest : GuideAction.Plant, ahead.GameObject);
        if (growing is not null) return new(GuideAction.Wait, growing.GameObject);
        if (pad is not null && gm.money > 0f) return new(GuideAction.Buy, pad.GameObject);
        return Nothing;
    }

    /// <summary>Customers in a line that is served before the shelves are filled.</summary>
    public const int LongLine = 3;

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    // Kept from frame to frame: the guidance looks every frame and should make no garbage doing it.
    private static readonly List<Shelf> shelves = new();
    private static readonly List<Cashier> cashiers = new();
    private static readonly List<MoneyPiile> piles = new();
    private static readonly List<FarmSlot> spots = new();
    private static readonly List<Stack> stacks = new();
    private static readonly List<CashierWorkPlace> seats = new();

    /// <summary>The active behaviours of a kind, into a kept list emptied first (the search adds to what a list holds).</summary>
    private static void Fill<T>(World world, List<T> into) where T : class
    {
        into.Clear();
        world.FindBehaviours(into);
    }

    /// <summary>Only goods a shelf in the shop sells are worth making and carrying: a load cannot be put down again.</summary>
    private static bool Sells(Stack? stack) => stack.Exists() && stack!.shelf.Exists() && stack.shelf!.GameObject.ActiveInHierarchy;

    private static GameObject? SeatOf(Cashier cashier)
    {
        foreach (var seat in seats)
            if (seat.cashier == cashier) return seat.GameObject;
        return null;
    }
}
