/*
 * Checks how a checkout turns a basket into money: pricing by Counter, the pile that shows and
 * counts the cash, the payout of a queued customer, and the seat that decides whether the checkout
 * is staffed. Each test builds a CheckoutWorld whose callback places the objects, steps frames,
 * then reads the state left on the components. The payout tests go through Queue, which puts
 * customers straight into their places; the test itself then sets the staffing flag, moneyToTake
 * and currentCustomer. From there the checkout pays bundles onto its pile, and the customer is
 * sent home.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.Places;

public class CheckoutTests
{
    /// <summary>
    /// The two incomes differ, 4 and 5, so a mixed basket's price shows which unit was multiplied.
    /// In the price table the character 1 stands for this goods and any other character for corn.
    /// </summary>
    private static readonly Goods tomato = GoodsWorld.MakeGoods(1, income: 4f);
    private static readonly Goods corn = GoodsWorld.MakeGoods(2, income: 5f);

    // Pricing ------------------------------------------------------------------------------------

    public static TheoryData<string, float, float, int, float, float> Prices => new()
    {
        // basket, balance, income boost, line level, line multiple, price
        { "111", 0f, 1f, -1, 0f, 12f },
        { "111", 999f, 1f, -1, 0f, 12f },
        { "111", 1000f, 1f, -1, 0f, 6f },
        { "111", 0f, 2f, -1, 0f, 24f },
        { "111", 5000f, 2f, -1, 0f, 12f },
        { "111", 0f, 1f, 2, 1.5f, 36f },
        { "111", 0f, 1f, 1, 2f, 24f },
        { "111", 0f, 1f, 0, 1.5f, 12f },
        { "", 0f, 2f, 2, 1.5f, 0f },
        // A unit without a line of its own keeps the multiplier of the unit before it.
        { "12", 0f, 1f, 1, 2f, 18f },
        { "21", 0f, 1f, 1, 2f, 13f },
    };

    /// <summary>
    /// Worked rows: three tomatoes cost 3 * 4 = 12, and a balance of 1000 or more halves that to 6.
    /// A line of level 2 and multiple 1.5 gives 12 * 2 * 1.5 = 36. With level 1 and multiple 2,
    /// "12" gives 4 * 2 + 5 * 2 = 18, while "21" gives 5 + 4 * 2 = 13, because the corn comes
    /// before any multiplier is set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prices))]
    public void A_basket_is_priced_by_income_upgrade_boost_and_balance(string basket, float money, float boost, int level, float multiple, float price)
    {
        // The callback below fills these in while the world is being constructed, so they are set
        // before their first use.
        Cashier checkout = null!;
        Cart load = null!;
        var w = new CheckoutWorld(c =>
        {
            checkout = c.AddCheckout(Vector3.Zero);
            load = c.Goods.AddCarrier("Basket", "Untagged", 10, new Vector3(5f, 0f, 5f));
            // Level -1 builds no line at all, which is a different case from level 0: a line that
            // exists but leaves the plain income.
            if (level >= 0)
            {
                var entry = c.W.CreateObject("Tomato entry");
                entry.AddBehaviour(new LevelMangament { goods = tomato, level = level, multiple = multiple });
            }
        });
        w.Goods.Load(load, basket.Select(ch => ch == '1' ? tomato : corn).ToArray());
        w.Step();
        // Set after the step, with no frame before Counter runs, so the price is worked out from
        // exactly these values.
        w.Game.money = money;
        w.Game.incomeBoost = boost;

        Assert.Equal(price, checkout.Counter(load), 3);
    }

    [Fact]
    public void Only_shown_entries_lines_price_and_of_two_for_one_goods_the_later_built_wins()
    {
        Cashier checkout = null!;
        Cart load = null!;
        GameObject early = null!, late = null!;
        var w = new CheckoutWorld(c =>
        {
            checkout = c.AddCheckout(Vector3.Zero);
            load = c.Goods.AddCarrier("Basket", "Untagged", 10, new Vector3(5f, 0f, 5f));
            early = c.W.CreateObject("Early tomato entry");
            early.AddBehaviour(new LevelMangament { goods = tomato, level = 1, multiple = 2f });
            late = c.W.CreateObject("Late tomato entry");
            late.AddBehaviour(new LevelMangament { goods = tomato, level = 1, multiple = 3f });
            late.SetActive(false);
        });
        // One tomato of income 4 makes the multiplier readable from the price: 8 means the early
        // line was used, 12 the late one.
        w.Goods.Load(load, tomato);
        w.Step();
        Assert.Equal(2f * 4f, checkout.Counter(load), 3);

        late.SetActive(true);
        Assert.Equal(3f * 4f, checkout.Counter(load), 3);
        // Shown again, the early line is still the one built first.
        early.SetActive(false);
        // Hiding and showing must not move the early line behind the late one; if order followed
        // activation instead of creation, the price would drop to 8 here.
        early.SetActive(true);
        Assert.Equal(3f * 4f, checkout.Counter(load), 3);
        late.SetActive(false);
        Assert.Equal(2f * 4f, checkout.Counter(load), 3);
    }

    [Fact]
    public void The_income_boost_doubles_sales_while_its_time_runs()
    {
        Cashier checkout = null!;
        Cart load = null!;
        var w = new CheckoutWorld(c =>
        {
            checkout = c.AddCheckout(Vector3.Zero);
            load = c.Goods.AddCarrier("Basket", "Untagged", 10, new Vector3(5f, 0f, 5f));
        });
        w.Goods.Load(load, tomato, tomato, tomato);
        // Here the remaining time is set, not the multiplier, so a frame has to run before Counter
        // sees the doubling: 3 * 4 * 2 = 24. After 0.6 more seconds the half second is used up and
        // the price is 12 again.
        w.Game.incomeBoostTime = 0.5f;
        w.Step();
        Assert.Equal(24f, checkout.Counter(load));
        w.StepSeconds(0.6f);
        Assert.Equal(12f, checkout.Counter(load));
    }

    // The money pile -----------------------------------------------------------------------------

    [Fact]
    public void A_pile_shows_one_bundle_per_started_pack_up_to_its_slots_one_slot_a_frame()
    {
        MoneyPiile pile = null!;
        var w = new CheckoutWorld(c => pile = c.AddPile(Vector3.Zero));
        // With packs of 10, 200 would need 20 bundles, more than the 12 slots. One bundle appears
        // per frame: 1, then 6 after five more, then the cap of 12.
        pile.currentQuantity = 200f;
        w.Step();
        Assert.Equal(1, pile.ShownBundles);
        w.Step(5);
        Assert.Equal(6, pile.ShownBundles);
        w.Step(10);
        Assert.Equal(12, pile.ShownBundles);

        // Hiding is at once, from the new count upwards.
        pile.currentQuantity = 35f;
        // 35 is three full packs and a started one, so four bundles stay: slot index 3 is the last
        // shown and index 4 the first hidden.
        w.Step();
        Assert.Equal(4, pile.ShownBundles);
        Assert.True(pile.pos[3].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(pile.pos[4].Transform.GetChild(0).GameObject.ActiveSelf);

        // A count below zero is brought back to zero by the pile's own frame, not just shown as
        // empty.
        pile.currentQuantity = -3f;
        w.Step();
        Assert.Equal(0, pile.ShownBundles);
        Assert.Equal(0f, pile.currentQuantity);
    }

    [Fact]
    public void Bundles_land_slot_after_slot_and_collecting_takes_from_the_top()
    {
        MoneyPiile pile = null!;
        var w = new CheckoutWorld(c => pile = c.AddPile(Vector3.Zero, slots: 4));
        Vector3 Slot(int i) => pile.pos[i].Transform.Position;
        Assert.Equal(Slot(0), pile.nextPos);

        var landings = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            // The first call yields slot 0, not slot 1: a landing uses the current slot, and the
            // index then moves on until it stops at the last one.
            pile.UpdateNextPos(true);
            landings.Add(pile.nextPos);
        }
        // Bundles past the last slot all land on it.
        Assert.Equal(new[] { Slot(0), Slot(1), Slot(2), Slot(3), Slot(3), Slot(3) }, landings);
        Assert.Equal(3, pile.nextIndex);

        // Holding more than its slots show, collecting keeps the landing slot at the top.
        pile.currentQuantity = 60f;
        pile.UpdateNextPos(false);
        Assert.Equal(3, pile.nextIndex);
        Assert.Equal(Slot(2), pile.prevPos);

        pile.currentQuantity = 30f;
        pile.UpdateNextPos(false);
        Assert.Equal(2, pile.nextIndex);
        pile.UpdateNextPos(false);
        Assert.Equal(Slot(1), pile.prevPos);
        Assert.Equal(1, pile.nextIndex);
    }

    [Fact]
    public void Recalculating_puts_the_landing_slot_on_the_first_hidden_bundle()
    {
        MoneyPiile pile = null!;
        var w = new CheckoutWorld(c => pile = c.AddPile(Vector3.Zero, slots: 4));
        pile.currentQuantity = 40f;
        w.Step(5);
        // A deliberately wrong index: with 40 in four slots no bundle is hidden, so the
        // recalculation finds no slot to move to and leaves the index alone.
        pile.nextIndex = 1;
        pile.ReCalculatePos();
        Assert.Equal(1, pile.nextIndex); // every slot shows a bundle

        pile.currentQuantity = 15f;
        // The frame must run first, because the recalculation goes by which bundles are shown. 15
        // leaves slots 0 and 1 showing, so index 2 is the first hidden.
        w.Step();
        pile.ReCalculatePos();
        Assert.Equal(2, pile.nextIndex);
    }

    // Payout -------------------------------------------------------------------------------------

    private sealed class Till
    {
        public CheckoutWorld W = null!;
        public Cashier Checkout = null!;
        public AIController[] Line = null!;
    }

    /// <summary>A checkout with customers queued at its first places, each holding <paramref name="basket"/>.</summary>
    private static Till Queue(int customers, params Goods[] basket)
    {
        // The number of customers must not exceed the checkout's places, since customer i stands
        // at linePos[i]. With no basket given, the carts stay empty.
        var till = new Till();
        till.W = new CheckoutWorld(c =>
        {
            till.Checkout = c.AddCheckout(new Vector3(0f, 0f, 10f));
            till.Line = new AIController[customers];
            for (int i = 0; i < customers; i++)
                till.Line[i] = c.AddCustomer(till.Checkout.linePos[i].Transform.Position);
        });
        till.W.Step();
        foreach (var (customer, place) in till.Line.Select((c, i) => (c, i)))
        {
            // These fields together describe a customer who has already queued, which spares the
            // test the walk there. The place number, the destination and the checkout's inLine
            // count must agree, as the line moves up by them.
            till.W.Goods.Load(customer.cart, basket);
            customer.cashier = till.Checkout;
            customer.toCashier = true;
            customer.lineNum = place;
            customer.destination = till.Checkout.linePos[place];
        }
        till.Checkout.inLine = customers;
        return till;
    }

    [Fact]
    public void A_staffed_checkout_pays_the_basket_onto_its_pile_and_sends_the_customer_home()
    {
        var till = Queue(1, tomato, tomato, tomato);
        var (w, checkout, customer) = (till.W, till.Checkout, till.Line[0]);
        var pile = checkout.moneyPile;
        checkout.cashierIsHere = true;
        checkout.moneyToTake = checkout.Counter(customer.cart);
        checkout.currentCustomer = customer;
        // The counters are static and outlive a test, so they are cleared before the sale for the
        // totals of 1 customer and 3 goods to be this one's.
        PlayStats.Reset();

        Assert.True(w.StepUntil(() => checkout.isTaking, 1.1f));
        Assert.True(checkout.audioSource!.IsPlaying);
        // Two bundles, one a frame; they add 10 and then the remaining 2 as they land.
        Assert.True(w.StepUntil(() => customer.goHome, 0.2f));
        Assert.Null(checkout.currentCustomer);
        Assert.Equal(0, checkout.inLine);
        Assert.Equal(2, pile.nextIndex);
        Assert.True(checkout.cashierAnimator!.IsTriggerSet("Great"));
        Assert.Equal(GameObject.Untagged, customer.GameObject.Tag);
        Assert.Equal(AIController.WishSatisfied, CheckoutWorld.WishShown(customer));
        Assert.Same(w.Exit, customer.destination);
        Assert.Equal(3, customer.cart.cart.Count); // the goods go home with the customer

        // The count rises as bundles land, so the full 12 is read only after extra time.
        w.StepSeconds(0.6f);
        Assert.Equal(12f, pile.currentQuantity);
        Assert.False(checkout.isTaking);
        Assert.Equal((1, 3), (PlayStats.customersServed, PlayStats.goodsSold));
        Assert.Equal(0f, w.Game.money); // the money waits on the pile for the player
    }

    [Fact]
    public void With_the_sound_setting_off_the_till_stays_silent_and_the_payout_goes_on()
    {
        var till = Queue(1, tomato);
        till.W.W.Store.SetFloat(SettingKeys.Sound, 0f);
        // The player staffs the checkout just as a hired cashier does; either flag is enough for
        // the payout.
        till.Checkout.playerIsHere = true;
        till.Checkout.moneyToTake = 4f;
        till.Checkout.currentCustomer = till.Line[0];
        Assert.True(till.W.StepUntil(() => till.Checkout.isTaking, 1.1f));
        Assert.False(till.Checkout.audioSource!.IsPlaying);
        Assert.True(till.W.StepUntil(() => till.Line[0].goHome, 0.2f));
    }

    [Fact]
    public void Nobody_at_the_seat_keeps_the_customer_waiting_at_the_counter()
    {
        var till = Queue(1, tomato);
        till.Checkout.moneyToTake = 4f;
        till.Checkout.currentCustomer = till.Line[0];
        // Far longer than a staffed payout needs, so the wait comes from the empty seat. Once the
        // player sits down, the same customer is served without being queued again.
        till.W.StepSeconds(5f);
        Assert.False(till.Line[0].goHome);
        Assert.Equal(0f, till.Checkout.moneyPile.currentQuantity);

        till.Checkout.playerIsHere = true;
        till.W.StepSeconds(2f);
        Assert.True(till.Line[0].goHome);
        Assert.Equal(4f, till.Checkout.moneyPile.currentQuantity);
    }

    [Fact]
    public void An_empty_basket_pays_nothing_and_leaves_at_once()
    {
        var till = Queue(1);
        var checkout = till.Checkout;
        checkout.cashierIsHere = true;
        checkout.moneyToTake = checkout.Counter(till.Line[0].cart);
        checkout.currentCustomer = till.Line[0];
        Assert.True(till.W.StepUntil(() => till.Line[0].goHome, 1.1f));
        till.W.StepSeconds(1f);
        Assert.Equal(0f, checkout.moneyPile.currentQuantity);
        // Bundles on the pile are children of their slots, so one without a parent would have been
        // sent out for a payment of nothing.
        Assert.DoesNotContain(till.W.W.Objects, o => o.Name == "Bundle" && o.Transform.Parent is null);
    }

    [Fact]
    public void When_the_served_customer_leaves_the_line_moves_up_one_place()
    {
        var till = Queue(3, corn);
        var (checkout, line) = (till.Checkout, till.Line);
        checkout.cashierIsHere = true;
        checkout.moneyToTake = 5f;
        checkout.currentCustomer = line[0];
        Assert.True(till.W.StepUntil(() => line[0].goHome, 1.2f));

        // Places count from 0: the second customer goes from 1 to 0 and the third from 2 to 1,
        // each with the matching destination, while inLine falls from 3 to 2.
        Assert.Equal(new[] { 0, 1 }, new[] { line[1].lineNum, line[2].lineNum });
        Assert.Same(checkout.linePos[0], line[1].destination);
        Assert.Same(checkout.linePos[1], line[2].destination);
        Assert.Equal(2, checkout.inLine);
        // The next customer to queue takes the place behind them.
        Assert.False(line[1].goHome);
    }

    [Fact]
    public void A_checkout_is_found_by_customers_only_while_its_counter_is_shown()
    {
        Cashier checkout = null!;
        var w = new CheckoutWorld(c => checkout = c.AddCheckout(Vector3.Zero));
        w.Step();
        Assert.Same(checkout.GameObject, w.W.FindWithTag("Cashier"));
        // Only the counter, the first child, is hidden. The checkout object stays active, yet
        // after a frame the tag lookup no longer finds it.
        checkout.Transform.GetChild(0).GameObject.SetActive(false);
        w.Step();
        Assert.Null(w.W.FindWithTag("Cashier"));
    }

    // The seat ------------------------------------------------------------------------------------

    [Theory]
    [InlineData("Player")]
    [InlineData("Farmer")]
    public void The_seat_knows_who_sits_there_until_they_walk_off_or_vanish(string tag)
    {
        Cashier checkout = null!;
        CashierWorkPlace seat = null!;
        GameObject sitter = null!;
        var w = new CheckoutWorld(c =>
        {
            checkout = c.AddCheckout(Vector3.Zero);
            seat = c.AddSeat(checkout);
            sitter = c.AddSitter(tag, new Vector3(10f, 0f, 10f));
        });
        // Each tag has its own flag on the checkout, so arrival is checked on the right one, while
        // Staffed being false covers both on leaving.
        bool Seated() => tag == "Player" ? checkout.playerIsHere : checkout.cashierIsHere;
        w.Step(4);
        Assert.False(checkout.Staffed);

        sitter.Transform.Position = seat.Transform.Position;
        w.Step(4);
        Assert.True(Seated());
        Assert.Same(sitter, seat.currentCashier);

        sitter.Transform.Position = new Vector3(10f, 0f, 10f);
        w.Step(4);
        Assert.False(checkout.Staffed);
        Assert.Null(seat.currentCashier);

        // Hidden on the seat: no leave comes, the seat notices by itself.
        sitter.Transform.Position = seat.Transform.Position;
        w.Step(4);
        Assert.True(Seated());
        sitter.SetActive(false);
        w.Step();
        Assert.False(checkout.Staffed);
        Assert.Null(seat.currentCashier);
    }

    [Fact]
    public void Somebody_else_on_the_seat_does_not_staff_the_checkout()
    {
        Cashier checkout = null!;
        CashierWorkPlace seat = null!;
        var w = new CheckoutWorld(c =>
        {
            checkout = c.AddCheckout(Vector3.Zero);
            seat = c.AddSeat(checkout);
            // Placed on the seat from the start, so it is the tag, not the distance, that keeps
            // the checkout unstaffed.
            c.AddSitter("Shipper", seat.Transform.Position);
        });
        w.Step(3);
        Assert.False(checkout.Staffed);
        Assert.Null(seat.currentCashier);
    }
}
