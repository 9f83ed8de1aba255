using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Places;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Agents;

/// <summary>The built truck, from its bay through a ride and back.</summary>
public class TruckTests
{
    private static readonly Vector3 Bay = new(6f, 0f, 6f);

    private sealed record Rig(PlayerWorld W, TruckParts Truck, GameObject Offer);

    private static Rig Setup()
    {
        TruckParts truck = null!;
        GameObject offer = null!;
        var w = new PlayerWorld(b =>
        {
            var parking = b.W.CreateObject("Parking");
            parking.Transform.Position = Bay;
            parking.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // facing east, as the bay does
            var canvas = b.W.CreateObject("Display").AddBehaviour<Canvas>();
            truck = TruckPrefabs.Truck(b.W, parking.Transform, b.Player, TemplateData.Load().truck, canvas.Transform);
            offer = TruckPrefabs.Offer(b.W, canvas.Transform, b.Ui);
            b.W.CreateObject("Collection point").AddBehaviour<TapKetHang>();
        });
        w.Step();
        return new Rig(w, truck, offer);
    }

    private static void Board(PlayerWorld w, TruckParts truck)
    {
        w.Player.GetCar(truck.Control.GetBehaviour<Collider>()!);
        w.StepSeconds(0.6f);
    }

    /// <summary>
    /// Searches direct children only and returns the button of the first one with the name. A
    /// missing name throws, so a renamed button is reported by name.
    /// </summary>
    private static Button Child(GameObject parent, string name)
    {
        for (int i = 0; i < parent.Transform.ChildCount; i++)
            if (parent.Transform.GetChild(i).GameObject.Name == name) return parent.Transform.GetChild(i).GameObject.GetBehaviour<Button>()!;
        throw new InvalidOperationException("no " + name);
    }

    /// <summary>
    /// Destroyed puffs are left out, so the count is of those still alive at the moment of the
    /// call.
    /// </summary>
    private static int Puffs(PlayerWorld w) => w.W.Objects.Count(o => o.Name == "Exhaust puff" && !o.IsDestroyed);

    [Fact]
    public void The_built_truck_is_parked_and_wired_to_the_walking_character()
    {
        var (w, truck, offer) = Setup();
        var control = truck.Control;
        Assert.Equal("PlayerWithCar", control.GameObject.Name);
        Assert.Equal(Bay, control.Transform.Position);
        Assert.False(control.Enabled);
        Assert.False(control._characterController!.Enabled);
        Assert.True(control.car);
        Assert.Same(w.Stick, control._joystick);
        Assert.Same(w.Player.GameObject, control.mainPlayer);
        // Boarding moves the farmer's whole load over slot by slot, so the truck needs at least as
        // many slots as the farmer has.
        Assert.True(truck.Load.CartPos.Length >= PlayerPrefabs.LoadSlots);
        Assert.Same(truck.Load, w.Player.carCart);
        Assert.NotNull(w.Player.seat);
        // The driver figure must stay the first child at each of three levels; putting another
        // child in front of it breaks this path.
        Assert.Same(control.driver, control.Transform.GetChild(0).GetChild(0).GetChild(0).GameObject);
        Assert.False(control.driver!.ActiveSelf);
        Assert.False(truck.FuelGauge!.ActiveSelf);
        Assert.Same(offer, w.Ui.CarUI);
        Assert.False(offer.ActiveSelf);
        Assert.Equal(0f, truck.Animation.engineSound!.Volume);
    }

    [Fact]
    public void A_ride_drives_bounces_and_counts_down_then_the_truck_parks_and_sells_its_load_at_half_price()
    {
        var (w, truck, _) = Setup();
        var anim = truck.Animation;
        Board(w, truck);
        Assert.False(w.Player.GameObject.ActiveSelf);
        Assert.Same(truck.Control.GameObject, w.W.FindWithTag("Player"));
        Assert.True(truck.Control.driver!.ActiveSelf);
        Assert.True(truck.FuelGauge!.ActiveSelf);

        w.Host.HoldKey(Key.W);
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            // The body moves up and down, so its height at the end of the loop would say little.
            // The peak is collected frame by frame, and sampling may miss the exact top, hence the
            // two decimals below.
            highest = MathF.Max(highest, anim.truckBody!.Transform.LocalPosition.Y);
        }
        Assert.True(Vector3.Distance(truck.Control.Transform.Position, Bay) > 5f);
        Assert.True(anim.wheel1!.Enabled && anim.wheel2!.Enabled);
        Assert.Equal(1f, anim.engineSound!.Volume);
        Assert.Equal(anim.scaleAmount, highest, 2);
        Assert.True(Puffs(w) > 0);

        // Standing: the wheels stop at once and the engine idles; the bounce under way still lands.
        w.Host.ReleaseKey(Key.W);
        w.Step(2);
        Assert.False(anim.wheel1.Enabled || anim.wheel2.Enabled);
        Assert.Equal(0.4f, anim.engineSound.Volume, 3);
        w.StepSeconds(1f);
        Assert.Equal(0f, anim.truckBody!.Transform.LocalPosition.Y, 3);
        Assert.False(anim.running);

        // Half of the 180 s a ride lasts, so the ring must stand at 0.5 after the step.
        w.Game.truckTime = 90f;
        w.Step();
        Assert.Equal("01:29", anim.fuelText!.Text); // 90 s less one frame
        Assert.Equal(0.5f, truck.FuelGauge!.GetBehaviour<CountdownRing>()!.ring!.FillAmount, 2);

        // Loaded just before the end: 5 goods with an income of 6, sold at half price, are worth
        // 15.
        w.Fill(truck.Load, PlayerWorld.MakeGoods(3, income: 6f), 5);
        // Shorter than one frame, so the ride ends in these steps without waiting out the 90 s.
        w.Game.truckTime = 0.01f;
        w.Step(2);
        Assert.True(w.Player.GameObject.ActiveSelf);
        Assert.Equal(Bay, truck.Control.Transform.Position);
        Assert.False(truck.Control.Enabled);
        Assert.False(truck.Control.driver!.ActiveSelf);
        Assert.False(truck.FuelGauge.ActiveSelf);
        Assert.Equal(0f, anim.engineSound.Volume);
        Assert.Empty(truck.Load.cart);
        // The load is already gone here, but its money has yet to arrive. Were it credited at
        // once, it would be part of this reading and the sum below would fail.
        float before = w.Game.money;
        w.StepSeconds(2f);
        Assert.Equal(before + 5 * 6f / 2f, w.Game.money, 3);
    }

    [Fact]
    public void A_ride_that_ends_while_driving_leaves_the_truck_parked_and_silent()
    {
        var (w, truck, _) = Setup();
        var anim = truck.Animation;
        Board(w, truck);
        // The key stays down until after the ride has ended, so the truck is under way when
        // control is taken from it. The case is whether its moving state is cleared then.
        w.Host.HoldKey(Key.W);
        w.StepSeconds(1f);
        w.Game.truckTime = 0.01f;
        w.Step(2);
        w.Host.ReleaseKey(Key.W);

        Assert.False(truck.Control.Enabled);
        Assert.False(anim.Moving);
        // Longer than two horn waits: a parked truck never honks.
        for (int i = 0; i < 40 * 60; i++)
        {
            // One frame at a time for 2400 frames, or 40 s, since a short honk could begin and end
            // between wider samples.
            w.Step();
            Assert.False(anim.bimbimSound!.IsPlaying, "the parked truck honked");
        }
        Assert.Equal(Bay, truck.Control.Transform.Position);
    }

    [Fact]
    public void No_exhaust_in_the_last_second_of_the_ride()
    {
        var (w, truck, _) = Setup();
        Board(w, truck);
        // Set before the key goes down, so no exhaust is left over from earlier driving. The 0.5 s
        // stepped below keeps the ride within its last second without ending it.
        w.Game.truckTime = 1f;
        w.Host.HoldKey(Key.D);
        w.StepSeconds(0.5f);
        // Turning wheels prove that the truck is driving, so the missing puffs are not just those
        // of a standing truck.
        Assert.True(truck.Animation.wheel1!.Enabled);
        Assert.Equal(0, Puffs(w));
    }

    [Fact]
    public void Getting_in_through_the_offer_watches_an_advertisement_and_boards()
    {
        var (w, truck, offer) = Setup();
        int asked = 0;
        // Stands in for the advertisement: it counts the request and grants the reward at once,
        // inside the click. The second callback is not used.
        w.Ui.rewardedAds = (granted, _) => { asked++; granted(); };
        offer.SetActive(true);
        var getIn = Child(offer, "Get in");
        Assert.True(getIn.Click());
        Assert.Equal(1, asked);
        Assert.False(offer.ActiveSelf);
        // The offer closes with the click, but the jump onto the seat needs time before the truck
        // has control.
        w.StepSeconds(1f);
        Assert.False(w.Player.GameObject.ActiveSelf);
        Assert.True(truck.Control.Enabled);
        Assert.Equal("Player", truck.Control.GameObject.Tag);
    }
}
