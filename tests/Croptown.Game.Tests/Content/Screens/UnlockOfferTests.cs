/*
 * Stands the player, with no money, on a nearly paid pad in the built scene and checks when the
 * offer panel shows, what its buttons do and when it closes. OnPadWithNoMoney sets up each test
 * and returns the pad and the panel, whose buttons Child finds by name. The tests reach the
 * managers through static instances, so they use them only after that set-up has loaded the scene.
 * Replacing UIManager's rewardedAds decides whether an advertisement pays out.
 */
using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Content.Screens;

/// <summary>The offer to finish the pad on sale, in the built game scene.</summary>
public class UnlockOfferTests
{
    /// <summary>
    /// The game scene from a record at <paramref name="position"/> with no money, the player standing on the
    /// pad on sale, paid but for a fifth, after 2 s.
    /// </summary>
    private static (TestWorld Host, Unlock Pad, GameObject Offer) OnPadWithNoMoney(int position)
    {
        var record = new GameData { currentUnlocked = position, level = 3, money = 0f, unlockMoney = 50f, firstRolled = true };
        var host = new TestWorld(store: GameFixture.StoreWith(record));
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(2f);
        var gm = GameManager.instance;
        var pad = GameManager.Pad(gm.unlockOrder[position])!.GetBehaviour<Unlock>()!;
        // Rounded down to whole money: a price of 103 leaves 20 to pay. A price below 5 would
        // leave nothing.
        pad.remain = MathF.Floor(pad.price / 5f);
        // Emptied before the player is moved, since standing on the pad with money pays for it.
        gm.money = 0f;
        host.World.Find("Player")!.Transform.Position = pad.Transform.Position;
        host.StepSeconds(0.3f);
        return (host, pad, UIManager.instance.unlockRewardUI!);
    }

    private static Button Child(GameObject offer, string name)
    {
        // Searches direct children only and takes the first match; a missing name throws with that
        // name in the message.
        for (int i = 0; i < offer.Transform.ChildCount; i++)
            if (offer.Transform.GetChild(i).GameObject.Name == name) return offer.Transform.GetChild(i).GameObject.GetBehaviour<Button>()!;
        throw new InvalidOperationException("no " + name);
    }

    private static Button Unlock(GameObject offer) => Child(offer, "Unlock");

    [Fact]
    public void With_all_the_money_paid_in_the_offer_comes_and_an_advertisement_buys_the_pad()
    {
        var (host, pad, offer) = OnPadWithNoMoney(3);
        Assert.True(offer.ActiveInHierarchy);
        Assert.Same(offer, host.World.Find("Unlock offer"));

        // Grants the reward at once in place of a real advertisement, and ignores the second
        // callback.
        UIManager.instance.rewardedAds = (granted, _) => granted();
        Assert.True(Unlock(offer).Click());
        host.StepSeconds(0.6f);
        Assert.False(offer.ActiveSelf);
        Assert.True(pad.unlocked);
        Assert.Equal(4, GameManager.instance.currentUnlocked);
    }

    [Fact]
    public void Without_an_advertisement_the_pad_keeps_its_price_and_the_offer_stays()
    {
        var (host, pad, offer) = OnPadWithNoMoney(3);
        Assert.True(offer.ActiveInHierarchy);
        // No backend has answered in a test world, so no advertisement can be shown.
        Assert.True(Unlock(offer).Click());
        host.StepSeconds(0.6f);
        Assert.True(offer.ActiveSelf);
        Assert.False(pad.unlocked);
        Assert.Equal(MathF.Floor(pad.price / 5f), pad.remain);
        Assert.NotNull(host.World.Find("No internet"));

        Assert.True(Child(offer, "Close").Click());
        Assert.False(offer.ActiveSelf);
    }

    [Fact]
    public void An_offer_left_open_closes_once_its_pad_is_bought_and_never_pays_the_next_one()
    {
        var (host, pad, offer) = OnPadWithNoMoney(3);
        Assert.True(offer.ActiveInHierarchy);
        GameManager.instance.money = 1000f;
        host.StepSeconds(3f); // the player pays the rest by hand
        Assert.True(pad.unlocked);
        Assert.False(offer.ActiveSelf);

        // Index 3 has just been bought, so index 4 is next in the order, the pad a stray reward
        // would pay for.
        var next = GameManager.Pad(GameManager.instance.unlockOrder[4])!.GetBehaviour<Unlock>()!;
        UIManager.instance.rewardedAds = (granted, _) => granted();
        UIManager.instance.RewardUnlock(); // a press that came too late
        host.StepSeconds(0.6f);
        Assert.True(next.remain > 0f);
    }

    [Fact]
    public void The_first_pad_is_never_offered()
    {
        var (_, pad, offer) = OnPadWithNoMoney(0);
        Assert.Equal(0f, GameManager.instance.money);
        // The pad must be showing, or a hidden offer would prove nothing.
        Assert.True(pad.GameObject.ActiveInHierarchy);
        Assert.False(offer.ActiveSelf);
    }
}
