/*
 * Checks a customer's visit to the shop and the spawner that brings customers in. Scenes are built
 * in the CheckoutWorld callback and then run with Step, StepSeconds or StepUntil, which tells
 * whether its condition came true within the given seconds. A customer chooses a shelf, waits or
 * turns to another when it is empty, takes goods, queues and leaves after paying; it leaves early
 * when its patience or its shelf choices run out. On leaving it loses the "Customer" tag, which
 * the spawner's limit depends on. PlayStats is static, so tests that read it reset it first.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Places;

namespace Croptown.Game.Tests.Agents;

public class CustomerTests
{
    private static readonly Goods tomato = GoodsWorld.MakeGoods(1, income: 4f);
    private static readonly Goods corn = GoodsWorld.MakeGoods(2, income: 5f);

    /// <summary>
    /// The range runs from a fifth of the stock up to, but not including, a third, both rounded
    /// down: 30 gives 6 to 9 and 16 gives 3 and 4. Very small or zero stock gives 1 or 2. The slots
    /// cap the result, so a stock of 100 gives 10 although a fifth of it is 20.
    /// </summary>
    [Theory]
    [InlineData(30, 10, new[] { 6, 7, 8, 9 })]
    [InlineData(16, 10, new[] { 3, 4 })]
    [InlineData(4, 10, new[] { 1, 2 })]
    [InlineData(0, 10, new[] { 1, 2 })]
    [InlineData(100, 10, new[] { 10 })]
    [InlineData(5, 1, new[] { 1 })]
    public void A_customer_wants_a_fifth_to_a_third_of_the_stock_at_least_one_and_at_most_its_slots(int stock, int slots, int[] needs)
    {
        // The fixed seed makes the draws repeatable. With 400 draws each possible value is
        // practically sure to turn up, and the sorted set keeps one of each in ascending order,
        // the order in which needs is written.
        var random = new GameRandom(3);
        var drawn = new SortedSet<int>();
        for (int i = 0; i < 400; i++) drawn.Add(AIController.NeedFor(stock, slots, random));
        Assert.Equal(needs, drawn);
    }

    // The spawner --------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 5)]
    [InlineData(12, 15)]
    public void The_spawner_keeps_three_customers_more_than_shelves_and_never_more_than_fifteen(int shelves, int limit)
    {
        // The limit is the number of shelves plus 3, capped at 15: 2 shelves give 5 and 12 give
        // 15. Without a shelf nobody comes at all, so 0 gives 0 and not 3.
        CustomerSpawner spawner = null!;
        var template = new Prefab("Shopper", w =>
        {
            var obj = w.CreateObject("Shopper");
            obj.Tag = "Customer";
            return obj;
        });
        var w = new CheckoutWorld(c =>
        {
            // Bare objects with the "Shelf" tag are enough here, because the limit follows the tag
            // and needs no working shelf.
            for (int i = 0; i < shelves; i++) c.W.CreateObject("Spot " + i).Tag = "Shelf";
            var spawnAt = new[] { c.W.CreateObject("Spawn A"), c.W.CreateObject("Spawn B") };
            spawnAt[1].Transform.Position = new Vector3(5f, 0f, 0f);
            spawner = c.W.CreateObject("Spawner").AddBehaviour(new CustomerSpawner { customerPrefab = new[] { template, template }, spawnLocations = spawnAt });
        });
        // These counters are static and may still hold numbers from another test.
        PlayStats.Reset();
        int Customers() => w.W.FindAllWithTag("Customer").Count;

        // The first customer appears between 3.4 and 3.6 s and later ones 2.5 s apart. Twenty such
        // intervals are more than the highest limit of fifteen needs, so the count has had time to
        // overshoot if it could.
        w.StepSeconds(3.4f);
        Assert.Equal(0, Customers());
        w.StepSeconds(0.2f);
        Assert.Equal(Math.Min(1, limit), Customers());
        w.StepSeconds(2.5f * 20);
        Assert.Equal(limit, Customers());
        Assert.Equal(limit, PlayStats.customersSpawned);
        // With no customer in the world the lookup by tag below would find null, so this case ends
        // here.
        if (limit == 0) return;
        Assert.Equal(limit, spawner.spawnNumber);

        // A customer that starts to leave makes room for the next.
        w.W.FindWithTag("Customer")!.Tag = GameObject.Untagged;
        // One interval is enough to fill the gap. The retagged customer still stands in the world
        // but is no longer counted, so the count returns to the limit while the total spawned goes
        // one above it.
        w.StepSeconds(2.5f);
        Assert.Equal(limit, Customers());
        Assert.Equal(limit + 1, PlayStats.customersSpawned);
    }

    // Choosing and waiting -----------------------------------------------------------------------

    [Fact]
    public void A_customer_picks_a_shelf_walks_to_it_and_shows_what_it_wants()
    {
        Shelf shelf = null!;
        AIController customer = null!;
        var w = new CheckoutWorld(c =>
        {
            shelf = c.AddShopSpot(corn, 10, new Vector3(4f, 0f, 6f));
            customer = c.AddCustomer(new Vector3(0f, 0f, -10f));
        });
        w.Step(2);
        var spot = w.W.FindWithTag("Shelf")!;
        Assert.Same(spot, customer.destination);
        Assert.Equal(new[] { spot }, customer.ShopsPassed);
        Assert.Equal(corn.id, customer.WantedGoods);
        // The wish shown is the goods id less one, so corn with id 2 shows wish 1.
        Assert.Equal(corn.id - 1, CheckoutWorld.WishShown(customer));
        Assert.False(customer.Waiting);
        Assert.True(customer.bongBong!.ActiveSelf);
        Assert.True(w.StepUntil(() => NavFlat(customer.Transform.Position, spot.Transform.Position) < 0.6f, 10f));
    }

    /// <summary>
    /// The shelf is refilled at about 5.0 s. The customer is still waiting at 5.9 s and has stopped
    /// by 6.1 s, so it looks at the stock from time to time and does not notice a refill at once.
    /// </summary>
    [Fact]
    public void A_customer_at_an_empty_shelf_strolls_about_the_middle_and_walks_to_the_shelf_after_the_check_following_a_refill()
    {
        Shelf shelf = null!;
        AIController customer = null!;
        var w = new CheckoutWorld(c =>
        {
            shelf = c.AddShopSpot(corn, 0, new Vector3(4f, 0f, 6f));
            customer = c.AddCustomer(new Vector3(0f, 0f, -10f));
        });
        w.Step();
        Assert.True(customer.Waiting);
        w.StepSeconds(1f);
        // Strolling: the agent heads for a point of the middle area, not for the shelf.
        var spot = w.W.FindWithTag("Shelf")!.Transform.Position;
        Assert.True(NavFlat(customer.Agent.Destination, spot) > 0.1f);
        // Strolling keeps within 20 of the origin in X and 10 in Z; the extra 0.01 allows for
        // rounding.
        Assert.InRange(customer.Agent.Destination.X, -20.01f, 20.01f);
        Assert.InRange(customer.Agent.Destination.Z, -10.01f, 10.01f);

        w.StepSeconds(4f);
        shelf.currentQuantity = 12;
        w.StepSeconds(0.9f);
        Assert.True(customer.Waiting);
        w.StepSeconds(0.2f);
        Assert.False(customer.Waiting);
        w.Step();
        Assert.True(NavFlat(spot, customer.Agent.Destination) < 0.01f);
        Assert.InRange(customer.stayTimer, 5.9f, 6.1f);
    }

    [Fact]
    public void A_customer_that_waits_twenty_seconds_with_nothing_in_stock_gives_up_and_leaves()
    {
        AIController customer = null!;
        var w = new CheckoutWorld(c =>
        {
            c.AddShopSpot(corn, 0, new Vector3(4f, 0f, 6f));
            c.AddShopSpot(tomato, 0, new Vector3(-4f, 0f, 6f));
            customer = c.AddCustomer(new Vector3(0f, 0f, -10f));
        });
        var log = new List<string>();
        void Listen(LogLevel _, string line) => log.Add(line);
        // Log.Written is static, so the listener is removed in the finally block even when an
        // assertion fails. Otherwise it would go on collecting lines from other tests.
        Log.Written += Listen;
        try
        {
            // The two waits, ending at 19.5 s and 20.1 s, bracket the limit of twenty seconds.
            w.StepSeconds(19.5f);
            Assert.True(customer.Waiting);
            Assert.False(customer.goHome);
            w.StepSeconds(0.6f);
        }
        finally { Log.Written -= Listen; }

        Assert.Contains("Go home", log);
        Assert.True(customer.goHome);
        Assert.Equal(AIController.WishGaveUp, CheckoutWorld.WishShown(customer));
        // Without the tag the customer no longer takes up a place under the spawner's limit.
        Assert.Equal(GameObject.Untagged, customer.GameObject.Tag);
        Assert.Same(w.Exit, customer.destination);
    }

    [Fact]
    public void A_customer_that_waited_in_vain_turns_to_the_last_stocked_shelf()
    {
        AIController customer = null!;
        var w = new CheckoutWorld(c =>
        {
            c.AddShopSpot(corn, 0, new Vector3(4f, 0f, 6f));
            customer = c.AddCustomer(new Vector3(0f, 0f, -10f));
        });
        // This frame lets the customer settle on the empty corn shelf while it is the only choice.
        w.Step();
        // The second shelf opens after the customer chose the first.
        var spot = AddSpotLater(w, tomato, 8, new Vector3(-4f, 0f, 6f));
        // 21 s passes the limit of twenty. Goods are now in stock somewhere, so the customer turns
        // to them as its second choice instead of going home.
        w.StepSeconds(21f);
        Assert.False(customer.goHome);
        Assert.Same(spot, customer.destination);
        Assert.Equal(2, customer.ShopsPassed.Count);
        Assert.Equal(tomato.id, customer.WantedGoods);
        Assert.Equal(tomato.id - 1, CheckoutWorld.WishShown(customer));
    }

    /// <summary>
    /// A customer whose first shelf (corn) sells out once it has been chosen; a stocked tomato shelf
    /// then appears, and the customer has turned to it.
    /// </summary>
    private static (CheckoutWorld w, AIController customer, GameObject firstSpot, GameObject second) FirstShelfSoldOut()
    {
        Shelf first = null!;
        AIController customer = null!;
        var w = new CheckoutWorld(c =>
        {
            first = c.AddShopSpot(corn, 5, new Vector3(5f, 0f, 4f));
            c.AddCheckout(new Vector3(-6f, 0f, 12f));
            customer = c.AddCustomer(new Vector3(0f, 0f, -10f));
        });
        // The customer has to choose the corn shelf while it still has stock. Emptied before this,
        // the shelf would make it wait there, as in the tests above, and not walk over to find
        // nothing.
        w.Step(2);
        var firstSpot = customer.destination!;
        first.currentQuantity = 0;
        var second = AddSpotLater(w, tomato, 10, new Vector3(-5f, 0f, 4f));
        // Returning only after the turn means that callers start with a customer on its way to the
        // second shelf, with two choices used.
        Assert.True(w.StepUntil(() => customer.destination == second, 15f));
        return (w, customer, firstSpot, second);
    }

    /// <summary>
    /// AddShopSpot returns the Shelf, but tests compare destinations with the tagged object. That
    /// object was created last, and this relies on the tag search listing it last.
    /// </summary>
    private static GameObject AddSpotLater(CheckoutWorld w, Goods goods, int quantity, Vector3 at)
    {
        w.AddShopSpot(goods, quantity, at);
        return w.W.FindAllWithTag("Shelf").Last();
    }

    /// <summary>
    /// Distance on the ground: height is ignored, so a difference in Y between a customer and a
    /// spot does not count.
    /// </summary>
    private static float NavFlat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // The whole visit ------------------------------------------------------------------------------

    [Fact]
    public void A_customer_walks_in_takes_goods_queues_and_pays_once_somebody_sits_at_the_checkout()
    {
        Shelf shelf = null!;
        Cashier checkout = null!;
        CashierWorkPlace seat = null!;
        GameObject player = null!;
        var w = new CheckoutWorld(c =>
        {
            shelf = c.AddShopSpot(tomato, 20, new Vector3(5f, 0f, 4f));
            checkout = c.AddCheckout(new Vector3(-6f, 0f, 12f));
            seat = c.AddSeat(checkout);
            player = c.AddSitter("Player", new Vector3(15f, 0f, 15f));
            var spawnAt = c.W.CreateObject("Spawn");
            spawnAt.Transform.Position = new Vector3(0f, 0f, -15f);
            c.W.CreateObject("Spawner").AddBehaviour(new CustomerSpawner { customerPrefab = new[] { c.CustomerTemplate() }, spawnLocations = new[] { spawnAt } });
        });
        PlayStats.Reset();
        // The spawner sends its first customer after about 3.5 s, so 4 s is enough.
        Assert.True(w.StepUntil(() => w.W.FindBehaviour<AIController>() is not null, 4f));
        var customer = w.W.FindBehaviour<AIController>()!;
        Assert.Equal(new Vector3(0f, 0f, -15f), customer.Transform.Position);
        w.Step();
        Assert.Same(checkout, customer.cashier);

        // At the shelf it takes a fifth to a third of the stock into its load, then queues.
        Assert.True(w.StepUntil(() => customer.toCashier, 15f));
        // The amount is drawn at random, so it is read from the load and later figures are worked
        // out from it. A stock of 20 gives 4 or 5 by the rule above, inside the wider range
        // accepted here.
        int taken = customer.cart.cart.Count;
        Assert.InRange(taken, 3, 6);
        Assert.Equal(20 - taken, shelf.currentQuantity);
        Assert.Equal(0, customer.lineNum);
        Assert.Equal(1, checkout.inLine);
        Assert.Equal(AIController.WishToPay, CheckoutWorld.WishShown(customer));
        Assert.True(customer.animator!.GetBool("Carry"));

        // At the counter it is priced and waits while the seat is empty.
        Assert.True(w.StepUntil(() => checkout.currentCustomer == customer, 15f));
        // The price is the number of goods times the income of one: five tomatoes at 4 each make
        // 20.
        Assert.Equal(taken * tomato.income, checkout.moneyToTake);
        Assert.False(customer.bongBong!.ActiveSelf);
        // Three seconds with an empty seat show that being priced is not enough: the customer
        // stays and the pile gets nothing.
        w.StepSeconds(3f);
        Assert.False(customer.goHome);
        Assert.Equal(0f, checkout.moneyPile.currentQuantity);

        // The player was placed far off at (15, 0, 15) to keep the seat empty until this move,
        // which sets off the sale.
        player.Transform.Position = seat.Transform.Position;
        Assert.True(w.StepUntil(() => customer.goHome, 1.5f));
        Assert.Equal((1, taken), (PlayStats.customersServed, PlayStats.goodsSold));
        // The sale is counted as soon as the customer turns for home, while the money on the pile
        // is checked only after this further wait.
        w.StepSeconds(0.7f);
        Assert.Equal(taken * tomato.income, checkout.moneyPile.currentQuantity);
        Assert.Equal(AIController.WishSatisfied, CheckoutWorld.WishShown(customer));

        // It walks out through the exit and is gone.
        Assert.True(w.StepUntil(() => !customer.Exists(), 20f));
        // The spawner kept running during the visit, so at least one more customer has come in by
        // now.
        Assert.True(PlayStats.customersSpawned >= 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Customers_standing_at_a_stocked_shelf_take_goods_and_queue_rather_than_give_up(int customers)
    {
        var spotAt = new Vector3(5f, 0f, 4f);
        var crowd = new List<AIController>();
        var w = new CheckoutWorld(c =>
        {
            c.AddShopSpot(tomato, 20, spotAt);
            c.AddCheckout(new Vector3(-6f, 0f, 12f));
            // Customers start at the shelf itself, 0.4 apart, so there is next to no walk and
            // their arrival still has to be noticed.
            for (int i = 0; i < customers; i++) crowd.Add(c.AddCustomer(spotAt + new Vector3(0.4f * i, 0f, 0f)));
        });
        // Waiting for either outcome lets a customer that gives up fail on the message below and
        // not on a bare timeout.
        Assert.True(w.StepUntil(() => crowd.All(a => a.toCashier || a.goHome), 10f));
        foreach (var customer in crowd)
        {
            Assert.False(customer.goHome, "a customer at a stocked shelf gave up");
            Assert.Single(customer.ShopsPassed);
            Assert.NotEmpty(customer.cart.cart);
        }
    }

    [Fact]
    public void A_customer_leaving_the_line_unserved_lets_the_ones_behind_move_up()
    {
        Cashier checkout = null!;
        var w = new CheckoutWorld(c =>
        {
            c.AddShopSpot(tomato, 30, new Vector3(5f, 0f, 4f));
            checkout = c.AddCheckout(new Vector3(-6f, 0f, 12f));
            var spawnAt = c.W.CreateObject("Spawn");
            spawnAt.Transform.Position = new Vector3(0f, 0f, -15f);
            c.W.CreateObject("Spawner").AddBehaviour(new CustomerSpawner { customerPrefab = new[] { c.CustomerTemplate() }, spawnLocations = new[] { spawnAt } });
        });
        Assert.True(w.StepUntil(() => w.W.FindBehaviours<AIController>().Count(a => a.toCashier) >= 2, 30f));
        var line = w.W.FindBehaviours<AIController>().Where(a => a.toCashier).OrderBy(a => a.lineNum).ToList();
        Assert.Equal(new[] { 0, 1 }, line.Take(2).Select(a => a.lineNum));
        // Recorded and not assumed to be 2, because a third customer may already have joined.
        int before = checkout.inLine;

        // No frame is stepped between this call and the checks, so the line has to close up within
        // the call itself: the customer at 1 moves to 0.
        line[0].GoHome(); // gives up without paying

        Assert.Equal(before - 1, checkout.inLine);
        Assert.Equal(0, line[1].lineNum);
    }

    [Fact]
    public void A_customer_finding_its_shelf_empty_on_arrival_wants_one_or_two_and_turns_to_a_stocked_shelf()
    {
        var (w, customer, firstSpot, second) = FirstShelfSoldOut();
        // Finding no stock, the customer falls under the zero row of the needs table, which gives
        // 1 or 2.
        Assert.InRange(customer.Need, 1, 2);
        Assert.Equal(new[] { firstSpot, second }, customer.ShopsPassed);
        Assert.Empty(customer.cart.cart);
        Assert.Equal(tomato.id - 1, CheckoutWorld.WishShown(customer));

        Assert.True(w.StepUntil(() => customer.toCashier, 15f));
        Assert.False(customer.goHome);
        Assert.Equal(tomato.id, Product.IdOf(customer.cart.cart[0]));
    }

    [Fact]
    public void The_third_shelf_choice_sends_the_customer_home_at_once()
    {
        // The customer comes back with two choices used, so whichever shelf it turns to next is
        // its third.
        var (w, customer, _, second) = FirstShelfSoldOut();

        // The second shelf is sold out too before the customer gets there; a third is stocked.
        second.GetBehaviour<AreaInfo>()!.shelf.currentQuantity = 0;
        // This shelf has stock, so going home can only come from the number of choices and not
        // from a lack of goods.
        var third = AddSpotLater(w, corn, 10, new Vector3(0f, 0f, 10f));
        Assert.True(w.StepUntil(() => customer.goHome, 15f));
        // The third shelf is recorded as a choice even though the customer leaves without taking
        // anything from it.
        Assert.Equal(3, customer.ShopsPassed.Count);
        Assert.Same(third, customer.ShopsPassed[2]);
        Assert.Equal(AIController.WishGaveUp, CheckoutWorld.WishShown(customer));
        Assert.Equal(GameObject.Untagged, customer.GameObject.Tag);
        Assert.Same(w.Exit, customer.destination);
        Assert.Empty(customer.cart.cart);
        Assert.False(customer.toCashier);
    }
}
