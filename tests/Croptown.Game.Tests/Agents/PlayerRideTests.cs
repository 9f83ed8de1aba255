/*
 * Follows a ride in the truck from boarding to the return of the farmer. GetCar starts the jump;
 * on landing the farmer's object goes inactive, and the truck takes over the "Player" tag, the
 * input and the load. Game.truckTime then counts the ride down, and setting it close to zero is
 * how the tests end a ride early. At the end control goes back to the farmer, while the truck
 * returns to its parking place and its load is sold.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.Agents;

public class PlayerRideTests
{
    private static readonly Vector3 Parking = new(6f, 0f, 6f);

    private static (PlayerWorld w, PlayerControl truck) Setup(Action<PlayerWorld>? more = null)
    {
        PlayerControl truck = null!;
        var w = new PlayerWorld(b =>
        {
            truck = b.Truck(Parking);
            // A heading other than zero lets the tests measure the turn while driving and see that
            // the parked heading is restored.
            truck.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
            more?.Invoke(b);
        });
        w.Step();
        return (w, truck);
    }

    private static void Board(PlayerWorld w, PlayerControl truck)
    {
        // Calls GetCar directly, so neither the level nor the 3 s wait for an offer matters here.
        // The 0.6 s covers the jump; before it ends the truck is not yet in control.
        w.Player.GetCar(truck.GetBehaviour<Collider>()!);
        w.StepSeconds(0.6f);
    }

    [Fact]
    public void Boarding_jumps_onto_the_seat_and_hands_the_game_to_the_truck_with_the_load()
    {
        var (w, truck) = Setup();
        var goods = PlayerWorld.MakeGoods(1);
        // Fill bypasses the carry capacity, so 12 goods fit although level 1 picks up only 10.
        w.Fill(w.Player.cart!, goods, 12);
        // A copy is needed because boarding empties the farmer's list, and the order is compared
        // afterwards.
        var items = w.Player.cart!.cart.ToList();

        w.Player.GetCar(truck.GetBehaviour<Collider>()!);
        Assert.False(w.Player.Enabled);
        w.Step(3);
        Assert.True(w.Player.GameObject.ActiveSelf); // still in the air
        w.StepSeconds(0.6f);

        Assert.False(w.Player.GameObject.ActiveSelf);
        Assert.True(truck.Enabled);
        Assert.True(truck._characterController!.Enabled);
        Assert.Equal("Player", truck.GameObject.Tag);
        Assert.Same(truck.GameObject, w.W.FindWithTag("Player"));
        // Rounded to whole seconds. A countdown begun at the GetCar call would have lost 0.65 s by
        // now and round to 179, so the clock starts later, during the boarding.
        Assert.Equal(180f, w.Game.truckTime, 0);
        Assert.True(truck.driver!.ActiveSelf);
        Assert.Equal("Sound " + (int)SoundId.Door, w.W.Objects.LastOrDefault(o => o.Name.StartsWith("Sound "))?.Name);

        Assert.Empty(w.Player.cart.cart);
        Assert.Equal(items, truck.cart!.cart);
        for (int k = 0; k < items.Count; k++)
        {
            Assert.Same(truck.cart.CartPos[k].Transform, items[k].Transform.Parent);
            Assert.Equal(Vector3.Zero, items[k].Transform.LocalPosition);
            Assert.False(items[k].IsTweening()); // moved, not flown
        }
    }

    [Fact]
    public void The_truck_drives_with_the_stick_and_turns_at_its_own_rate()
    {
        var (w, truck) = Setup();
        Board(w, truck);
        var start = truck.Transform.Position;
        w.Host.HoldKey(Key.D);
        w.Step();
        // Full speed is there in the first frame, although the heading has hardly turned: velocity
        // follows the stick and not the way the truck faces.
        Assert.Equal(8f, PlayerWorld.Flat(truck.Velocity).Length(), 3);
        // From a heading of 30° it turns towards 270° (world −x) at 180° a second: the short way is 120°.
        float angle = Rotation.Angle(Rotation.Euler(0f, 30f, 0f), truck.Transform.Rotation);
        // 180° a second is 3° in a frame of 1/60 s.
        Assert.InRange(angle, 2.9f, 3.1f);
        // The 120° take about 0.67 s, so the turn is finished within this second.
        w.StepSeconds(1f);
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0f, 270f, 0f), truck.Transform.Rotation), 2);
        Assert.True(truck.Transform.Position.X < start.X - 7f);
    }

    [Fact]
    public void When_the_ride_runs_out_the_farmer_steps_out_and_the_truck_goes_home_selling_its_load()
    {
        TapKetHang collection = null!;
        var (w, truck) = Setup(b => collection = b.W.CreateObject("Collection point").AddBehaviour<TapKetHang>());
        Board(w, truck);
        w.Fill(truck.cart!, PlayerWorld.MakeGoods(2, income: 10f), 4);
        var items = truck.cart!.cart.ToList();
        w.Host.HoldKey(Key.W);
        w.StepSeconds(1f);
        w.Host.ReleaseKey(Key.W);
        // The truck has driven about 8 units by now, so the stopping place, where the farmer must
        // appear, cannot be confused with the parking place.
        var stop = truck.Transform.Position;
        Assert.True(Vector3.Distance(stop, Parking) > 5f);

        // Less than one frame of 1/60 s, so the ride runs out in the steps that follow.
        w.Game.truckTime = 0.01f;
        w.Step(2);
        Assert.Equal(-100f, w.Game.truckTime);
        Assert.True(w.Player.GameObject.ActiveSelf);
        Assert.True(w.Player.Enabled);
        Assert.Equal(stop, w.Player.Transform.Position);
        Assert.False(truck.Enabled);
        Assert.Equal(GameObject.Untagged, truck.GameObject.Tag);
        Assert.Equal(Parking, truck.Transform.Position);
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0f, 30f, 0f), truck.Transform.Rotation), 2);
        Assert.False(truck.driver!.ActiveSelf);
        Assert.Same(w.Player.GameObject, CamFollow.instance.player);
        Assert.Same(w.Player.GameObject, w.W.FindWithTag("Player"));

        Assert.Empty(truck.cart.cart);
        w.Step();
        Assert.All(items, i => Assert.True(i.IsDestroyed));
        // Read after the load has left the truck but before the payment arrives: 4 goods at 10,
        // halved, bring 20.
        float before = w.Game.money;
        w.StepSeconds(2f);
        Assert.Equal(before + 4 * 10f / 2f, w.Game.money, 3); // half the base income, as flights
    }

    [Fact]
    public void After_a_ride_the_next_ride_is_not_offered_for_3_s()
    {
        var (w, truck) = Setup();
        // Level 3 is enough for an offer, so only the wait can hold it back.
        w.Game.level = 3;
        Board(w, truck);
        w.Game.truckTime = 0.01f;
        w.Step(2);
        Assert.True(w.Player.SpawnTime < 0.1f);
        // The farmer stands where the truck stopped; the parked truck is right beside it.
        w.Player.Transform.Position = Parking + new Vector3(0f, 0f, -1f);
        // This spot is inside the truck's box, so contact exists, but only about 1 s of the 3 s
        // has passed.
        w.StepSeconds(1f);
        Assert.False(w.CarOffer.ActiveSelf);
        // Leaves the box so that coming back is a fresh contact. By then 1 + 2.5 s have passed,
        // which is over the limit.
        w.Player.Transform.Position = Vector3.Zero;
        w.StepSeconds(2.5f);
        w.Player.Transform.Position = Parking + new Vector3(0f, 0f, -1f);
        w.Step(3);
        Assert.True(w.CarOffer.ActiveSelf);
    }
}
