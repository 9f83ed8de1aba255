/*
 * Checks the curved flight that carries an object to a point: its shape, its timing and its state
 * after landing. `Fly` only launches the movement, so the tests step the world and read the
 * transform after each frame. The expected numbers follow from the `Apex` rule, which the second
 * test checks directly.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Motion;

namespace Croptown.Game.Tests.Agents;

public class ParabolicMovementTests
{
    [Fact]
    public void A_flight_arcs_over_the_raised_midpoint_and_lands_on_the_target_when_its_time_is_up()
    {
        var host = new TestWorld();
        GameObject thing = null!;
        host.Build(_ => thing = host.World.CreateObject("Thing"));
        var start = new Vector3(0, 1, 0);
        var target = new Vector3(6, 1, 3);
        var turned = Rotation.Euler(0, 40, 0);
        // A turn and a scale other than the defaults make any change by the flight visible at the
        // end.
        thing.Transform.SetPositionAndRotation(start, turned);
        thing.Transform.LocalScale = new Vector3(2);
        int landings = 0;
        ParabolicMovement.Fly(thing, target, 0.5f, 1.5f, () => landings++);

        var heights = new List<float>();
        var path = new List<Vector3>();
        // Forty frames outlast the 30-frame flight, so a second landing call or a drift off the
        // target would show.
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            path.Add(thing.Transform.Position);
            if (landings == 0) heights.Add(thing.Transform.Position.Y);
        }

        // Launched between frames: it lands on the 30th frame of 1/60 s, half a second on.
        Assert.Equal(29, heights.Count);
        Assert.Equal(1, landings);
        Assert.Equal(target, path[^1]);
        // The start and target are both at height 1, so the peak is 1 + 3 = 4. One decimal is
        // enough, as a frame need not fall exactly on the peak.
        Assert.Equal(1f + 2f * 1.5f, heights.Max(), 1);
        // Easing out: the first half of the time covers more than half of the way.
        Assert.True(Vector3.Distance(start, path[14]) > Vector3.Distance(path[14], target));
        // The horizontal path runs straight from start to target.
        Assert.All(path, p => Assert.Equal(p.X / 2f, p.Z, 3));
        Assert.True(Rotation.Angle(turned, thing.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector3(2), thing.Transform.LocalScale);
    }

    [Fact]
    public void The_target_is_fixed_at_launch_and_the_apex_is_twice_the_height_above_the_middle()
    {
        // The middle is (3, 2, 0), and twice 1.5 on top gives a height of 5.
        Assert.Equal(new Vector3(3, 5, 0), ParabolicMovement.Apex(new Vector3(0, 1, 0), new Vector3(6, 3, 0), 1.5f));

        var host = new TestWorld();
        GameObject thing = null!, goal = null!;
        host.Build(_ =>
        {
            thing = host.World.CreateObject("Thing");
            goal = host.World.CreateObject("Goal");
        });
        goal.Transform.Position = new Vector3(4, 0, 0);
        ParabolicMovement.Fly(thing, goal.Transform.Position, 0.3f, 1f);
        // Moves the goal to the opposite side after launch, so a flight that followed it would end
        // at x = -4.
        goal.Transform.Position = new Vector3(-4, 0, 0);
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(4, 0, 0), thing.Transform.Position);
        Assert.False(ParabolicMovement.IsFlying(thing));
    }
}
