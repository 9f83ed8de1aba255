/*
 * Plays shop visits in a simulated CheckoutWorld built from the game's prefabs, and checks the
 * shape of the waiting line. The callback given to the world places the objects and assigns them
 * to captured locals; the test then steps time and reads the cashier, the customers and the wish
 * bubble. One test follows a single customer from wish to payment, and another lets a crowd of
 * eleven queue before a cashier is added. Forward and Flat turn yaws into directions and positions
 * into distances on the ground.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Places;

namespace Croptown.Game.Tests.Content.Prefabs;

public class CheckoutPrefabTests
{
    private static readonly IReadOnlyList<Goods> goods = GoodsCatalog.Load();

    [Fact]
    public void The_authored_checkout_worker_shelf_and_customer_serve_a_whole_visit()
    {
        Cashier checkout = null!;
        AIController customer = null!;
        var w = new CheckoutWorld(c =>
        {
            var shelf = c.W.Instantiate(ShelfPrefabs.Shelf(goods[0]), new Vector3(6f, 0f, 0f), Quaternion.Identity);
            // Stock is set directly because no farmer or shipper exists here to fill the shelf.
            shelf.GetBehaviour<Shelf>()!.currentQuantity = 15;
            checkout = c.W.Instantiate(CheckoutPrefabs.Checkout(new LineBend(4, 1)), new Vector3(-6f, 0f, 0f), Quaternion.Identity).GetBehaviour<Cashier>()!;
            // The worker is placed exactly on the checkout's own work place, so cashierIsHere can
            // become true without any walking.
            var seat = checkout.GameObject.GetBehaviourInChildren<CashierWorkPlace>()!;
            c.W.Instantiate(CheckoutPrefabs.CashierWorker(checkout), seat.Transform.Position, Quaternion.Identity);
            customer = c.W.Instantiate(CustomerPrefabs.Customer(1, goods, TemplateData.Load().customer), new Vector3(0f, 0f, -15f), Quaternion.Identity).GetBehaviour<AIController>()!;
        });
        var bubble = customer.bongBong!.GetBehaviour<WishBubble>()!;
        // SingleOrDefault throws when two models are active, so each use also proves that the
        // bubble shows at most one wish at a time.
        GameObject? Showing() => bubble.models.SingleOrDefault(m => m is not null && m.ActiveSelf);

        w.Step(2);
        Assert.Same(checkout, customer.cashier);
        Assert.Equal(goods[0].sprite, customer.customerWishPop!.Sprite);
        Assert.Same(bubble.models[0], Showing());
        // However the customer turns, the bubble faces the camera.
        customer.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        w.Step(1);
        // The customer must still be turned away by a clear angle, or the bubble check below would
        // pass without the bubble correcting anything.
        Assert.True(Rotation.Angle(customer.Transform.Rotation, Quaternion.Identity) > 30f);
        Assert.True(Rotation.Angle(bubble.Transform.Rotation, Quaternion.Identity) < 0.5f);

        Assert.True(w.StepUntil(() => checkout.currentCustomer == customer, 30f));
        Assert.Same(bubble.models[AIController.WishToPay], Showing());
        Assert.True(checkout.cashierIsHere);
        Assert.True(w.StepUntil(() => customer.goHome, 1.5f));
        Assert.Same(bubble.models[AIController.WishSatisfied], Showing());
        Assert.True(checkout.cashierAnimator!.IsTriggerSet("Great"));
        Assert.NotNull(checkout.cashierAnimator.GetBehaviour<CashierMan>());

        w.StepSeconds(1f);
        var pile = checkout.moneyPile;
        // With no upgrade bought, the pile holds the plain sum: three units at an income of 5
        // would leave 15.
        Assert.Equal(customer.cart.cart.Count * goods[0].income, pile.currentQuantity);
        Assert.True(pile.ShownBundles > 0);
        Assert.True(w.StepUntil(() => !customer.Exists(), 30f));
    }

    /// <summary>
    /// Both sides and several bend positions are tried. With (4, -1), places 0 to 3 form the
    /// straight part and those from index 4 on must have a negative X.
    /// </summary>
    [Theory]
    [InlineData(6, 1)]
    [InlineData(4, -1)]
    [InlineData(8, 1)]
    public void Line_places_stand_one_step_apart_each_facing_the_one_ahead(int straight, int side)
    {
        var path = CheckoutPrefabs.LinePath(new LineBend(straight, side));
        Assert.Equal(CheckoutPrefabs.LinePlaces, path.Length);
        // Forward gives a unit vector, so Z + 1 is zero only when place 0 looks along -Z.
        Assert.Equal(0f, Forward(path[0].Yaw).Z + 1f, 3); // place 0 faces the counter
        for (int i = 1; i < path.Length; i++)
        {
            // The step points from place i to the one ahead of it; its length is the spacing and
            // its direction is where place i must look.
            var step = path[i - 1].At - path[i].At;
            Assert.Equal(CheckoutPrefabs.LineSpacing, step.Length(), 3);
            Assert.True(Vector3.Distance(Vector3.Normalize(step), Forward(path[i].Yaw)) < 1e-3f, $"place {i} looks away from place {i - 1}");
        }
        // Past the bend the line runs along the counter's chosen side.
        Assert.All(path.Skip(straight), p => Assert.Equal(side, MathF.Sign(p.At.X)));
    }

    private static Vector3 Forward(float yaw) => Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));

    [Fact]
    public void A_full_line_keeps_one_customer_to_a_place_the_rest_browse_and_all_are_served_in_turn()
    {
        const int crowd = 11;
        Cashier checkout = null!;
        var customers = new List<AIController>();
        var spotAt = new Vector3(6f, 0f, 8f);
        var w = new CheckoutWorld(c =>
        {
            c.AddShopSpot(goods[0], 300, spotAt);
            checkout = c.W.Instantiate(CheckoutPrefabs.Checkout(new LineBend(4, 1)), new Vector3(-4f, 0f, -12f), Quaternion.Identity).GetBehaviour<Cashier>()!;
            // Customers start in rows of four, half a metre apart, so that no two share a point:
            // number 10 gets column 2 and row 2, an offset of (0.25, 0.5).
            for (int i = 0; i < crowd; i++) customers.Add(c.AddCustomer(spotAt + new Vector3(0.5f * (i % 4) - 0.75f, 0f, 0.5f * (i / 4) - 0.5f)));
        });
        Assert.True(w.StepUntil(() => customers.All(a => a.toCashier), 20f));
        // The sorted numbers must be exactly 0 to 10, which rules out both a shared number and a
        // skipped one.
        Assert.Equal(Enumerable.Range(0, crowd), customers.Select(a => a.lineNum).Order());
        w.StepSeconds(15f);

        var places = checkout.linePos;
        foreach (var customer in customers)
        {
            var at = customer.Transform.Position;
            if (customer.lineNum < places.Length)
            {
                Assert.Same(places[customer.lineNum], customer.destination);
                Assert.True(Flat(at, places[customer.lineNum].Transform.Position) < 0.6f, $"place {customer.lineNum}: stands at {at}");
            }
            else
            {
                Assert.True(customer.PastLineEnd);
                Assert.All(places, p => Assert.True(Flat(at, p.Transform.Position) > 1f, $"latecomer {customer.lineNum} crowds the line at {at}"));
            }
        }

        // Staffed, the checkout serves them in the order they queued; the latecomers step into the line.
        var queued = customers.OrderBy(a => a.lineNum).ToList();
        // The queued list above is fixed by ToList before the checkout is staffed; a lazy query
        // would sort by whatever lineNum holds at the end.
        var served = new List<AIController>();
        var seat = checkout.GameObject.GetBehaviourInChildren<CashierWorkPlace>()!;
        w.W.Instantiate(CheckoutPrefabs.CashierWorker(checkout), seat.Transform.Position, Quaternion.Identity);
        // The condition also does the recording: a customer joins the served list when first seen
        // with goHome set, so the list keeps the order of service.
        Assert.True(w.StepUntil(() =>
        {
            served.AddRange(customers.Where(a => a.goHome && !served.Contains(a)));
            return served.Count == crowd;
        }, 90f));
        Assert.Equal(queued, served);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
