using System.Numerics;
using Croptown.Game.Agents;
using Croptown.Game.Places;

namespace Croptown.Game.Tests.Agents;

public class PlayerMoneyTests
{
    [Theory]
    [InlineData(100f, 30f, 50f, 70f, 0f)]    // less money than a bundle: all of it goes in
    [InlineData(20f, 80f, 50f, 0f, 60f)]     // less left to pay than a bundle: only the rest
    [InlineData(100f, 200f, 50f, 50f, 150f)] // a whole bundle
    [InlineData(100f, 50f, 50f, 50f, 0f)]    // money equal to a bundle is not more than one
    [InlineData(50f, 50f, 50f, 0f, 0f)]
    [InlineData(100f, 0f, 50f, 100f, 0f)]    // no money: nothing moves
    [InlineData(0f, 80f, 50f, 0f, 80f)]      // nothing left to pay
    public void One_payment_step(float remain, float money, float pack, float remainAfter, float moneyAfter)
    {
        float paid = PlayerMoney.Pay(ref remain, money, pack);
        Assert.Equal((remainAfter, moneyAfter), (remain, money - paid));
    }

    [Theory]
    [InlineData(200f, 10, 12, 110f, 90f)] // 80 the slots cannot show, then one bundle
    [InlineData(35f, 10, 12, 25f, 10f)]
    [InlineData(4f, 10, 12, 0f, 4f)]      // the last, smaller bundle
    public void One_collection_step_credits_what_the_pile_cannot_show_and_one_bundle(float pile, int pack, int slots, float pileAfter, float moneyAfter)
    {
        float money = PlayerMoney.CreditExcess(ref pile, pack, slots);
        money += PlayerMoney.TakeBundle(ref pile, pack);
        Assert.Equal((pileAfter, moneyAfter), (pile, money));
    }

    [Theory]
    [InlineData(30f, 100f, 50, 0f, 70f)]
    [InlineData(80f, 20f, 50, 60f, 0f)]
    public void Standing_on_a_pad_pays_into_it_until_money_or_price_runs_out(float money, float price, int pack, float moneyAfter, float remainAfter)
    {
        Unlock pad = null!;
        var w = new PlayerWorld(b => pad = b.Entry(Vector3.Zero, price), moneyPerPack: pack);
        w.Step();
        w.Game.money = money;
        w.StepSeconds(1f);
        Assert.Equal(moneyAfter, w.Game.money, 3);
        Assert.Equal(remainAfter, pad.remain, 3);
        Assert.False(w.Player.payMoney);
    }

    [Fact]
    public void Bundles_fly_from_the_farmer_into_the_pad_and_vanish()
    {
        var w = new PlayerWorld(b => b.Entry(new Vector3(1f, 0f, 0f), 1000f), moneyPerPack: 10);
        w.Step();
        w.Game.money = 30f;
        w.Step(6);
        var bundles = w.W.Objects.Where(o => o.Name == "Money" && o.ActiveInHierarchy).ToList();
        Assert.NotEmpty(bundles);
        w.StepSeconds(0.5f);
        Assert.DoesNotContain(w.W.Objects, o => o.Name == "Money" && o.ActiveInHierarchy);
        Assert.Equal(0f, w.Game.money);
    }

    [Fact]
    public void Dearer_pads_take_their_bundles_faster()
    {
        float Paid(float price)
        {
            Unlock pad = null!;
            var w = new PlayerWorld(b => pad = b.Entry(Vector3.Zero, price), moneyPerPack: 1);
            w.Step();
            w.Game.money = 10000f;
            w.StepSeconds(1f);
            return price - pad.remain;
        }
        float cheap = Paid(20f);  // 0.25 s between bundles
        float dear = Paid(1000f); // 0.005 s: bounded by the physics steps
        Assert.InRange(cheap, 3f, 5f);
        Assert.InRange(dear, 20f, 50f);
    }

    [Fact]
    public void Walking_over_a_pile_collects_one_bundle_a_physics_step_with_the_excess_at_once()
    {
        MoneyPiile pile = null!;
        var w = new PlayerWorld(b => pile = b.Pile(new Vector3(0f, 0f, 3f)), moneyPerPack: 10);
        w.Step();
        w.Game.money = 0f;
        pile.currentQuantity = 200f; // 12 slots show at most 120
        w.Player.Transform.Position = new Vector3(0f, 0f, 3f);
        // The first physics step meets the pile (enter), the next one stays: the first collection.
        w.Host.Step(2, 0.02f);
        Assert.Equal(90f, w.Game.money);
        Assert.Equal(110f, pile.currentQuantity);
        // Never more than one bundle a physics step, and nothing is lost on the way.
        for (int i = 0; i < 60; i++)
        {
            float before = w.Game.money;
            w.Step();
            Assert.InRange(w.Game.money - before, 0f, 10f);
            Assert.Equal(200f, w.Game.money + pile.currentQuantity);
        }
        Assert.Equal(200f, w.Game.money);
        Assert.Equal(0f, pile.currentQuantity);
        Assert.False(w.Player.takingMoney);
    }

    [Fact]
    public void Nothing_is_collected_while_the_checkout_pays_into_the_pile()
    {
        MoneyPiile pile = null!;
        Cashier checkout = null!;
        var w = new PlayerWorld(b =>
        {
            pile = b.Pile(Vector3.Zero);
            checkout = b.W.CreateObject("Checkout").AddBehaviour<Cashier>();
            b.Player.cashier = checkout;
        }, moneyPerPack: 10);
        w.Step();
        w.Game.money = 0f;
        pile.currentQuantity = 50f;
        checkout.isTaking = true;
        w.StepSeconds(0.5f);
        Assert.Equal(0f, w.Game.money);
        checkout.isTaking = false;
        w.StepSeconds(0.5f);
        Assert.Equal(50f, w.Game.money);
    }
}
