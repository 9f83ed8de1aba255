using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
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
            shelf.GetBehaviour<Shelf>()!.currentQuantity = 15;
            checkout = c.W.Instantiate(CheckoutPrefabs.Checkout(), new Vector3(-6f, 0f, 0f), Quaternion.Identity).GetBehaviour<Cashier>()!;
            var seat = checkout.GameObject.GetBehaviourInChildren<CashierWorkPlace>()!;
            c.W.Instantiate(CheckoutPrefabs.CashierWorker(checkout), seat.Transform.Position, Quaternion.Identity);
            customer = c.W.Instantiate(CustomerPrefabs.Customer(1, goods), new Vector3(0f, 0f, -15f), Quaternion.Identity).GetBehaviour<AIController>()!;
        });
        var bubble = customer.bongBong!.GetBehaviour<WishBubble>()!;
        GameObject? Showing() => bubble.models.SingleOrDefault(m => m is not null && m.ActiveSelf);

        w.Step(2);
        Assert.Same(checkout, customer.cashier);
        Assert.Equal(goods[0].sprite, customer.customerWishPop!.Sprite);
        Assert.Same(bubble.models[0], Showing());

        Assert.True(w.StepUntil(() => checkout.currentCustomer == customer, 30f));
        Assert.Same(bubble.models[AIController.WishToPay], Showing());
        Assert.True(checkout.cashierIsHere);
        Assert.True(w.StepUntil(() => customer.goHome, 1.5f));
        Assert.Same(bubble.models[AIController.WishSatisfied], Showing());
        Assert.True(checkout.cashierAnimator!.IsTriggerSet("Great"));
        Assert.NotNull(checkout.cashierAnimator.GetBehaviour<CashierMan>());

        w.StepSeconds(1f);
        var pile = checkout.moneyPile;
        Assert.Equal(customer.cart.cart.Count * goods[0].income, pile.currentQuantity);
        Assert.True(pile.ShownBundles > 0);
        Assert.True(w.StepUntil(() => !customer.Exists(), 30f));
    }
}
