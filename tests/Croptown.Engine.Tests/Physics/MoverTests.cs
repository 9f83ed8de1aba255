using System.Numerics;

namespace Croptown.Engine.Tests.Physics;

public class MoverTests
{
    private const float Dt = 0.02f;

    /// <summary>Distance from the mover's capsule axis to a box, minus the radius: below zero means inside.</summary>
    private static float Gap(CharacterMover mover, GameObject wall)
    {
        var feet = mover.Transform.Position;
        var box = wall.GetBehaviour<BoxCollider>()!.ToWorld();
        Geometry.ClosestOnSegmentToBox(feet + new Vector3(0f, mover.Radius, 0f), feet + new Vector3(0f, mover.Height - mover.Radius, 0f), box, out var s, out var q);
        return Vector3.Distance(s, q) - mover.Radius;
    }

    [Theory]
    // step per move, wall yaw; then where the mover should end up (NaN: not checked)
    [InlineData(0f, 0.1f, 0f, 0f, 2f)] // straight at the wall: stops against it
    [InlineData(0.1f, 0.1f, 0f, 5f, 2f)] // slanting: slides along it
    [InlineData(0f, 0.3f, 0f, 0f, 2f)] // steps longer than half the radius are split
    [InlineData(0f, 0.1f, 30f, float.NaN, float.NaN)] // a turned wall deflects a straight walk
    public void A_mover_slides_along_a_wall_and_stops_against_it(float dx, float dz, float wallYaw, float endX, float endZ)
    {
        var s = new PhysicsScene();
        var wall = s.Wall(new Vector3(0f, 1f, 3f), new Vector3(20f, 2f, 1f), wallYaw);
        var mover = s.Mover(Vector3.Zero);
        s.FixedStep();

        for (int i = 0; i < 50; i++)
        {
            mover.Move(new Vector3(dx, 0f, dz));
            Assert.True(Gap(mover, wall) > -1e-3f, $"inside the wall after move {i}");
        }
        var end = mover.Transform.Position;
        Assert.Equal(0f, end.Y, 3);
        Assert.Equal(0f, Gap(mover, wall), 2);
        if (float.IsNaN(endX))
        {
            // Deflected along the wall's face, away from where it was walking.
            Assert.True(MathF.Abs(end.X) > 1f, $"no slide: {end}");
            return;
        }
        Assert.Equal(endX, end.X, 2);
        Assert.Equal(endZ, end.Z, 2);
        // The velocity is what the last move really did.
        Assert.Equal(dx / Dt, mover.Velocity.X, 2);
        Assert.Equal(0f, mover.Velocity.Z, 2);
    }

    [Fact]
    public void A_wall_moved_this_frame_blocks_at_its_new_place()
    {
        var s = new PhysicsScene();
        var wall = s.Wall(new Vector3(0f, 1f, 30f), new Vector3(20f, 2f, 1f));
        var mover = s.Mover(Vector3.Zero);
        s.FixedStep();
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        mover.Move(new Vector3(0f, 0f, 4f));
        Assert.Equal(2f, mover.Transform.Position.Z, 2);
    }

    [Theory]
    // start, move, where it ends in height, grounded. A solid crate stands at the origin, its top at y = 1.
    [InlineData(5f, 0f, 0.1f, 0f, 0f, true)] // walking on the ground
    [InlineData(5f, 1f, 0f, -0.1f, 0.9f, false)] // in the air
    [InlineData(5f, 0.05f, 0f, -1f, 0f, true)] // the ground plane stops the fall
    [InlineData(5f, -0.5f, 0.1f, 0f, -0.5f, true)] // placed below the ground: not lifted, grounded
    [InlineData(0f, 1.5f, 0f, -1f, 1f, true)] // lands on the crate
    [InlineData(0f, 1f, 0f, 0f, 1f, true)] // stands on the crate
    [InlineData(0.8f, 1f, 1f, 0f, 1f, false)] // walked off the crate's edge
    [InlineData(1.6f, 1.2f, 0f, 0f, 1.2f, false)] // beside the crate, in the air
    [InlineData(1.4f, 0.783f, 0f, 0f, 0.789f, false)] // perched on the crate's edge: too steep to stand on
    public void Ground_contact_is_the_ground_plane_or_the_top_of_a_solid(float x, float y, float moveX, float moveY, float endY, bool grounded)
    {
        var s = new PhysicsScene();
        s.Wall(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var mover = s.Mover(new Vector3(x, y, 0f));
        s.FixedStep();
        mover.Move(new Vector3(moveX, moveY, 0f));
        Assert.Equal(endY, mover.Transform.Position.Y, 2);
        Assert.Equal(grounded, mover.IsGrounded);
    }

    [Fact]
    public void A_disabled_or_inactive_mover_stays_put_with_no_velocity()
    {
        var s = new PhysicsScene();
        var mover = s.Mover(Vector3.Zero);
        s.FixedStep();
        mover.Move(new Vector3(0.1f, 0f, 0f));
        Assert.Equal(0.1f / Dt, mover.Velocity.X, 3);

        mover.Enabled = false;
        mover.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal((0.1f, Vector3.Zero), (mover.Transform.Position.X, mover.Velocity));

        mover.Enabled = true;
        mover.GameObject.SetActive(false);
        mover.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal(0.1f, mover.Transform.Position.X);
    }

    [Fact]
    public void A_mover_passes_through_triggers_and_its_own_colliders_and_its_object_is_a_body()
    {
        var s = new PhysicsScene();
        var mover = s.Mover(Vector3.Zero);
        mover.GameObject.AddBehaviour(new CapsuleCollider { IsTrigger = true, Center = new Vector3(0f, 1f, 0f) });
        mover.GameObject.AddBehaviour(new BoxCollider { Size = new Vector3(2f) });
        var carried = s.Object("Crate", new Vector3(0f, 1f, 0.6f), mover.Transform);
        carried.AddBehaviour(new BoxCollider());
        s.Listen(mover.GameObject);
        s.Pad("Pad", new Vector3(0f, 0f, 3f));
        s.FixedStep();

        mover.Move(new Vector3(0f, 0f, 3f));
        Assert.Equal(3f, mover.Transform.Position.Z, 3);
        mover.Enabled = false; // still a body while it stands
        s.FixedStep();
        Assert.Contains("Mover enter Pad", s.Take());
    }
}
