/*
 * Runs the walking character in a PlayerWorld: held keys or a joystick drag go in through the
 * host, frames of 1/60 s are stepped, and the resulting velocity, position, rotation and effect
 * objects are read back. The tests cover speed, direction, idling, the boost effect and gravity.
 * Input takes effect in the steps that follow it, so the order of input, step and assertion
 * matters. A new world is built for each test case, so no state passes between them.
 */
using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Tests.Agents;

public class PlayerControlTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    [Theory]
    [InlineData(7f, false, 7f)]
    [InlineData(5f, true, 10f)]
    [InlineData(7f, true, 12f)] // 14 with the boost, capped
    [InlineData(20f, false, 12f)]
    public void Walking_speed_is_the_boosted_speed_capped_at_12(float speed, bool boost, float expected)
    {
        var w = new PlayerWorld();
        w.Player.speed = speed;
        w.Step();
        // 100 s outlasts the half second measured below, so the boost cannot end midway. It
        // doubles 5 to 10, while 7 would become 14 and stops at 12.
        if (boost) w.Game.speedBoostTime = 100f;
        w.Host.HoldKey(Key.W);
        w.Step();
        // The start is taken once the character is already walking. The next 30 frames are then
        // exactly 0.5 s at full speed, for instance 6 units at speed 12.
        var start = w.Player.Transform.Position;
        w.Step(30);
        Assert.Equal(expected, PlayerWorld.Flat(w.Player.Velocity).Length(), 3);
        Assert.Equal(expected * 0.5f, Vector3.Distance(start, w.Player.Transform.Position), 2);
        Assert.Equal(expected, w.Player.animator!.GetFloat("Speed"), 3);
    }

    // The camera looks along −z, so its screen right is world −x and its screen up is world −z.
    [Theory]
    [InlineData(Key.W, 0f, -1f)]
    [InlineData(Key.S, 0f, 1f)]
    [InlineData(Key.D, -1f, 0f)]
    [InlineData(Key.A, 1f, 0f)]
    [InlineData(Key.Right, -1f, 0f)]
    public void Movement_keys_walk_along_the_mirrored_stick(Key key, float x, float z)
    {
        var w = new PlayerWorld();
        w.Step();
        w.Host.HoldKey(key);
        w.Step(2);
        var direction = new Vector3(x, 0f, z);
        // Normalizing a zero velocity gives NaN, which fails the tolerance check, so a character
        // that stands still cannot pass.
        AssertNear(direction, Vector3.Normalize(PlayerWorld.Flat(w.Player.Velocity)));
        AssertNear(direction, w.Player.Transform.Forward); // faces where it walks, at once
        Assert.True(Vector3.Dot(w.Player.Transform.Position, direction) > 0f);
    }

    [Theory]
    [InlineData(100f, 0f, -1f, 0f)]
    [InlineData(0f, 100f, 0f, -1f)]
    [InlineData(-30f, -40f, 0.6f, 0.8f)]
    [InlineData(3f, 4f, -0.6f, -0.8f)] // a small tilt still walks at full speed
    public void The_joystick_walks_along_the_mirrored_stick_at_full_speed(float dx, float dy, float x, float z)
    {
        var w = new PlayerWorld();
        w.Step();
        // Drag ends with the pointer move and no frame after it, so the next steps are what read
        // the stick. An offset of (3, 4) is 5 of the 100 pixels of radius; its direction (0.6,
        // 0.8) is mirrored to (-0.6, -0.8).
        w.Drag(new Vector2(dx, dy));
        w.Step(2);
        AssertNear(new Vector3(x, 0f, z) * w.Player.speed, PlayerWorld.Flat(w.Player.Velocity));
        w.Host.PointerRelease();
        w.Step();
        Assert.Equal(Vector3.Zero, w.Player.Velocity);
    }

    [Fact]
    public void A_centred_stick_keeps_the_heading_and_after_15_s_the_farmer_falls_asleep()
    {
        var w = new PlayerWorld();
        w.Step();
        w.Host.HoldKey(Key.A);
        w.Step(3);
        w.Host.ReleaseKey(Key.A);
        w.Step();
        var heading = w.Player.Transform.Rotation;
        var at = w.Player.Transform.Position;
        // Stays just under the 15 s limit, even with the frame stepped after the key release. The
        // 0.6 s added below carries the idle time to about 15.1 s.
        w.StepSeconds(14.5f);
        Assert.Equal(Vector3.Zero, w.Player.Velocity);
        Assert.Equal(heading, w.Player.Transform.Rotation);
        Assert.Equal(at, w.Player.Transform.Position);
        Assert.False(w.Player.ZZZ!.ActiveSelf);
        w.StepSeconds(0.6f);
        Assert.True(w.Player.ZZZ.ActiveSelf);

        // The tool is switched on by hand so that its going off below can only come from walking.
        w.Player.tool!.SetActive(true);
        w.Host.HoldKey(Key.S);
        w.Step();
        Assert.False(w.Player.ZZZ.ActiveSelf);
        Assert.False(w.Player.tool.ActiveSelf);
    }

    [Fact]
    public void The_speed_effect_shows_exactly_while_the_boost_runs()
    {
        var w = new PlayerWorld();
        w.Step();
        Assert.False(w.Player.Speedy!.ActiveSelf);
        w.Game.speedBoostTime = 0.5f;
        w.Step();
        Assert.True(w.Player.Speedy.ActiveSelf);
        w.StepSeconds(0.6f);
        Assert.False(w.Player.Speedy.ActiveSelf);
    }

    [Fact]
    public void Off_the_ground_the_fall_is_one_frame_of_gravity_each_frame()
    {
        var w = new PlayerWorld();
        w.Player.Transform.Position = new Vector3(0f, 5f, 0f);
        w.Step(2);
        // One frame of gravity is 9.8 / 60, about 0.163. A fall that built up over both frames
        // would show twice that.
        Assert.Equal(-9.8f / 60f, w.Player.Velocity.Y, 4);
        float y = w.Player.Transform.Position.Y;
        w.Step();
        Assert.Equal(y - 9.8f / 3600f, w.Player.Transform.Position.Y, 4); // not an accumulated fall
    }
}
