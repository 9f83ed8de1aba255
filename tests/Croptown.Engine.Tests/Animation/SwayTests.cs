/*
 * Checks how a swaying behaviour turns its object about a local axis over time. Plant builds a
 * live world with one object in a given rest pose, and the tests then step the clock by hand and
 * compare the object's local rotation with that pose. With an amplitude of 10 degrees and a period
 * of 2 s, steps of 0.25 s land exactly on the quarter and half period.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Animation;

/// <summary>
/// Assumes the lean is measured from the rotation set while building.
/// </summary>
public class SwayTests
{
    private static (TestWorld Host, Sway Sway) Plant(Quaternion rest)
    {
        var host = new TestWorld();
        Sway sway = null!;
        host.Build(_ =>
        {
            var plant = host.World.CreateObject("Plant");
            plant.Transform.LocalRotation = rest;
            sway = plant.AddBehaviour(new Sway { Amplitude = 10f, Period = 2f, Axis = Vector3.UnitZ });
        });
        return (host, sway);
    }

    [Fact]
    public void It_rocks_about_its_axis_on_a_sine_around_the_rest_pose()
    {
        // The rest pose is turned 90 degrees so that the plant's own z differs from the world's; a
        // lean about world z would move Forward and fail below.
        var rest = Rotation.Euler(0f, 90f, 0f);
        var (host, sway) = Plant(rest);
        // Two steps make 0.5 s, and sin(2π · 0.5 / 2) = 1 gives the full 10 degrees.
        host.Step(2, 0.25f); // a quarter of a period: the full lean
        var t = sway.Transform;
        Assert.Equal(10f, Rotation.Angle(rest, t.LocalRotation), 2);
        // The lean is about the plant's own z: its forward stays where the rest pose put it.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rest), t.Forward) < 1e-4f);
        host.Step(2, 0.25f); // half a period: upright again on the way back
        Assert.Equal(0f, Rotation.Angle(rest, t.LocalRotation), 2);
    }

    [Fact]
    public void Switched_off_it_stands_at_rest_and_it_stands_still_while_the_game_is_paused()
    {
        var rest = Quaternion.Identity;
        var (host, sway) = Plant(rest);
        host.Step(2, 0.25f);
        Assert.True(Rotation.Angle(rest, sway.Transform.LocalRotation) > 5f);
        sway.Enabled = false;
        // No step runs between switching off and this check, so disabling itself has to restore
        // the rest pose.
        Assert.Equal(rest, sway.Transform.LocalRotation);
        host.Step(3, 0.25f);
        Assert.Equal(rest, sway.Transform.LocalRotation);

        sway.Enabled = true;
        host.Step(1, 0.25f);
        var leaning = sway.Transform.LocalRotation;
        host.Time.Scale = 0f;
        host.Step(5, 0.25f);
        Assert.Equal(leaning, sway.Transform.LocalRotation);
    }
}
