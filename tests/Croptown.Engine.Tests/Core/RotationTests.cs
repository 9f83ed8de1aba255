/*
 * Checks that Rotation's conversions between Euler angles in degrees and quaternions agree with a
 * left-handed world where Z is forward, X right and Y up. Rotations are compared by angle or
 * distance within a tolerance, because rounding shifts the components and because q and -q are the
 * same rotation.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Core;

public class RotationTests
{
    public static TheoryData<Vector3, Vector3> Turns => new()
    {
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0) },   // forward turns into right
        { new Vector3(90, 0, 0), new Vector3(0, -1, 0) },  // forward turns into down
        { new Vector3(0, 180, 0), new Vector3(0, 0, -1) },
        { new Vector3(0, -90, 0), new Vector3(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_turns_forward_as_the_left_handed_world_expects(Vector3 euler, Vector3 expected)
    {
        var turned = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(euler));
        Assert.True(Vector3.Distance(expected, turned) < 1e-5f, $"{euler} gave {turned}");
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var combined = Rotation.Euler(30, 40, 50);
        // The rightmost factor of a quaternion product acts first, so this turns 50 degrees about
        // Z, then 30 about X, then 40 about Y.
        var stepwise = Rotation.Euler(0, 40, 0) * Rotation.Euler(30, 0, 0) * Rotation.Euler(0, 0, 50);
        Assert.True(Rotation.Angle(combined, stepwise) < 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, 200, 0)]
    [InlineData(0, -90, 0)]
    [InlineData(45, 370, -15)]
    public void Euler_read_back_gives_the_same_rotation_within_0_to_360(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
        // Several angle triples can name one rotation, so the rotations are compared and not the
        // angles: an input of 370 cannot come back as 370.
        Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.05f, $"read back {e}");
    }

    [Fact]
    public void Look_rotation_angle_and_rotate_towards()
    {
        var look = Rotation.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(45f, Rotation.ToEuler(look).Y, 3);
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, look), 2);
        // The full turn is 45 degrees, so a limit of 20 stops part way, while 90 below must end on
        // the target without passing it.
        var half = Rotation.RotateTowards(Quaternion.Identity, look, 20f);
        Assert.Equal(20f, Rotation.Angle(Quaternion.Identity, half), 2);
        Assert.True(Rotation.Angle(look, Rotation.RotateTowards(Quaternion.Identity, look, 90f)) < 0.01f);
        Assert.Equal(0f, Rotation.Angle(look, look), 3);
    }
}
