/*
 * Places spots, stacks, pads, piles and the truck in a PlayerWorld and checks what contact with
 * them does to the character. The build callback adds the objects before the first frame; a test
 * then moves the character or just waits, because contact is noticed only as steps run. Objects
 * meant for the truck stand 10 units from the origin, where the farmer starts, so the farmer
 * cannot cause the result.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Places;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Tests.Agents;

public class PlayerInteractionTests
{
    /// <summary>A production spot that takes whoever stands in it as its worker; its own production stays off.</summary>
    private static FarmSlot Spot(PlayerWorld w, Vector3 at, string tag)
    {
        var obj = w.W.CreateObject("Field");
        obj.Transform.Position = at;
        obj.Tag = tag;
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 1f, 3f), Center = new Vector3(0f, 0.5f, 0f) });
        var slot = obj.AddBehaviour<FarmSlot>();
        // Being disabled does not keep the slot from getting its worker: the first test still
        // finds workingFarmer set after contact.
        slot.Enabled = false;
        return slot;
    }

    [Theory]
    [InlineData("Farm")]
    [InlineData("Farm2")]
    [InlineData("Farm3")]
    public void Standing_still_at_a_spot_it_works_shows_the_working_pose_and_a_touch_ends_it(string tag)
    {
        FarmSlot slot = null!;
        var w = new PlayerWorld(b => slot = Spot(b, Vector3.Zero, tag));
        w.StepSeconds(0.2f);
        Assert.Same(w.Player.GameObject, slot.workingFarmer);
        Assert.True(w.Player.tool!.ActiveSelf);
        Assert.True(w.Player.animator!.GetBool("Work"));

        // Longer than the 15 s after which an idle farmer falls asleep, so working has to hold the
        // sleep effect back.
        w.StepSeconds(16f);
        Assert.False(w.Player.ZZZ!.ActiveSelf); // working is not idling

        w.Host.PointerPress(new Vector2(500f, 500f)); // a finger on the screen, the stick still centred
        w.StepSeconds(0.1f);
        Assert.False(w.Player.tool.ActiveSelf);
        Assert.False(w.Player.animator.GetBool("Work"));
    }

    [Fact]
    public void At_a_spot_somebody_else_works_there_is_no_working_pose()
    {
        FarmSlot slot = null!;
        var w = new PlayerWorld(b => slot = Spot(b, Vector3.Zero, "Farm"));
        // The spot is taken before the first step, so the farmer finds it occupied on the very
        // first contact.
        slot.workingFarmer = w.W.CreateObject("Farmer");
        w.StepSeconds(0.2f);
        Assert.False(w.Player.tool!.ActiveSelf);
        Assert.False(w.Player.animator!.GetBool("Work"));
    }

    [Theory]
    [InlineData("Stack")]
    [InlineData("Stack2")]
    public void A_stack_fills_the_load_up_to_the_carry_capacity(string tag)
    {
        Stack stack = null!;
        var w = new PlayerWorld(b => stack = b.Stack(Vector3.Zero, PlayerWorld.MakeGoods(1), 30, tag));
        // Time enough to fill the load and then go on standing there, so a farmer who ignored the
        // capacity would take more than 10 of the 30.
        w.StepSeconds(2f);
        Assert.Equal(10, w.Player.cart!.cart.Count); // level 1 carries 10
        Assert.Equal(20, stack.currentQuantity);
    }

    [Fact]
    public void The_truck_stops_taking_goods_in_the_last_second_of_its_ride()
    {
        Stack stack = null!;
        PlayerControl truck = null!;
        var w = new PlayerWorld(b =>
        {
            stack = b.Stack(new Vector3(10f, 0f, 0f), PlayerWorld.MakeGoods(1), 30);
            truck = b.Truck(new Vector3(10f, 0f, 0f));
        });
        w.Step();
        // Tag and Enabled are set by hand to make the truck the active player without a boarding,
        // which would also start a full ride time.
        truck.GameObject.Tag = "Player";
        truck.Enabled = true;
        // Stepping 0.5 s from 0.9 s leaves about 0.4 s, so the whole wait lies in the last second
        // and the ride does not end during it.
        w.Game.truckTime = 0.9f;
        w.StepSeconds(0.5f);
        Assert.Empty(truck.cart!.cart);
        Assert.Equal(30, stack.currentQuantity);
    }

    [Fact]
    public void A_parked_truck_standing_on_a_pad_or_a_pile_pays_and_takes_nothing()
    {
        Unlock pad = null!;
        MoneyPiile pile = null!;
        var w = new PlayerWorld(b =>
        {
            pad = b.Entry(new Vector3(10f, 0f, 0f), 500f);
            pile = b.Pile(new Vector3(10f, 0f, 1f));
            b.Truck(new Vector3(10f, 0f, 0f));
        });
        w.Step();
        // Money, price and pile are all above zero, so a transfer in either direction would change
        // the compared values.
        w.Game.money = 300f;
        pile.currentQuantity = 40f;
        w.StepSeconds(1f);
        Assert.Equal((300f, 500f, 40f), (w.Game.money, pad.remain, pile.currentQuantity));
    }

    [Fact]
    public void Stepping_on_a_pad_lets_the_unlock_help_be_offered()
    {
        // The pad lies 5 units away, so the first assertion runs before any contact and the later
        // change comes from stepping on it.
        var w = new PlayerWorld(b => b.Entry(new Vector3(0f, 0f, 5f), 100f));
        w.Step();
        Assert.False(w.Ui.shouldShowUnlockReward);
        w.Player.Transform.Position = new Vector3(0f, 0f, 5f);
        w.Step(3);
        Assert.True(w.Ui.shouldShowUnlockReward);
    }

    [Theory]
    [InlineData(3, 4f, true)]
    [InlineData(2, 4f, false)] // below level 3
    [InlineData(5, 2f, false)] // within 3 s of the character starting
    public void Walking_into_the_truck_offers_the_ride_from_level_3_after_3_s(int level, float wait, bool offered)
    {
        var w = new PlayerWorld(b => b.Truck(new Vector3(0f, 0f, 8f)));
        w.Step();
        w.Game.level = level;
        // The four other frames add less than 0.1 s, so a wait of 2 s stays below the 3 s limit
        // and one of 4 s is past it.
        w.StepSeconds(wait);
        // The truck's box is 4 long around z = 8, so it reaches from 6 to 10 and z = 7 is inside
        // it.
        w.Player.Transform.Position = new Vector3(0f, 0f, 7f);
        w.Step(3);
        Assert.Equal(offered, w.CarOffer.ActiveSelf);
    }
}
