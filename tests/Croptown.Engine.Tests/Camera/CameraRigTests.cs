/*
 * Checks the camera brain, which takes its pose from the leading virtual camera, and its mapping
 * between world points and screen pixels. Build makes a scene with a main camera following a
 * player and a stronger but inactive focus camera, then steps once so the brain already sits on
 * the main camera. Tests change activation, priority or the player's position, step the clock and
 * compare the brain's transform with hand-worked poses. The projection test instead switches the
 * brain off and poses it directly.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Camera;

public class CameraRigTests
{
    /// <summary>
    /// The camera stands 10 above its target and 8 along +z; the yaw of 180 degrees turns it to
    /// look along −z, back towards the target.
    /// </summary>
    private static readonly Vector3 MainOffset = new(0, 10, 8);
    private static readonly Vector3 MainAngles = new(50, 180, 0);

    /// <summary>
    /// Holds the parts of the built scene that tests act on; Build fills the fields inside its
    /// scene callback.
    /// </summary>
    private sealed class Rig
    {
        public TestWorld Host = null!;
        public CameraBrain Brain = null!;
        public Transform Player = null!;
        public VirtualCamera Main = null!;
        public VirtualCamera Focus = null!;
    }

    /// <summary>The game's arrangement: a main camera following the player from above and behind, and an inactive focus camera.</summary>
    private static Rig Build()
    {
        var rig = new Rig { Host = new TestWorld() };
        var w = rig.Host.World;
        rig.Host.Build(_ =>
        {
            var camera = w.CreateObject("Main Camera");
            camera.AddBehaviour<CameraLens>();
            rig.Brain = camera.AddBehaviour<CameraBrain>();
            rig.Player = w.CreateObject("Player").Transform;
            rig.Main = w.CreateObject("Follow Camera").AddBehaviour<VirtualCamera>();
            rig.Main.Follow = rig.Player;
            rig.Main.Offset = MainOffset;
            rig.Main.ViewAngles = MainAngles;
            var focus = w.CreateObject("Focus Camera");
            rig.Focus = focus.AddBehaviour<VirtualCamera>();
            // This beats the main camera's untouched priority, so activating the focus camera is
            // enough to make it lead.
            rig.Focus.Priority = 20;
            rig.Focus.Offset = MainOffset;
            rig.Focus.ViewAngles = new Vector3(40, 180, 0);
            rig.Focus.Follow = w.CreateObject("Focus Marker").Transform;
            rig.Focus.Follow.Position = new Vector3(20, 0, 0);
            focus.SetActive(false);
        });
        // The first step lets the brain adopt the main camera, so tests start from a settled pose
        // with no blend running.
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Compares by distance, since blended and projected values carry float error; looser limits
    /// are passed where more error is expected.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_brain_takes_the_first_camera_at_once_and_follows_its_target()
    {
        var rig = Build();
        AssertNear(MainOffset, rig.Brain.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(MainAngles), rig.Brain.Transform.Rotation) < 0.01f);
        Assert.Same(rig.Main, rig.Brain.Following);
        Assert.False(rig.Brain.IsBlending);

        // The player moves during the late steps too; the camera still sees where it ended up.
        rig.Player.Position = new Vector3(3, 0, -4);
        // A single step must bring the camera all the way to the new position, so following adds
        // no lag.
        rig.Host.Step();
        AssertNear(new Vector3(3, 0, -4) + MainOffset, rig.Brain.Transform.Position);
        Assert.Same(rig.Brain, rig.Host.World.RequireService<CameraRig>().Main);
    }

    [Fact]
    public void A_higher_priority_camera_takes_over_with_a_one_second_ease_in_out_blend_and_hands_back_when_deactivated()
    {
        var rig = Build();
        Vector3 from = rig.Brain.Transform.Position;
        Vector3 to = new Vector3(20, 0, 0) + MainOffset;
        Quaternion fromTurn = rig.Brain.Transform.Rotation;

        rig.Focus.GameObject.SetActive(true);
        // Eased: slower than linear at the start and the end, level with it halfway.
        foreach (float eased in new[] { 0.15625f, 0.5f, 0.84375f }) // at 0.25 s, 0.5 s, 0.75 s
        {
            // The expected values follow 3t² − 2t³: at t = 0.25 that is 0.1875 − 0.03125 =
            // 0.15625. With x running from 0 to 20, the camera is then at x = 3.125.
            rig.Host.StepSeconds(0.25f);
            Assert.True(rig.Brain.IsBlending);
            AssertNear(Vector3.Lerp(from, to, eased), rig.Brain.Transform.Position, 0.01f);
        }
        // The pitch goes from 50 to 40 degrees, a 10 degree turn. At 0.75 s it has covered 8.4375
        // of them, so the rotation follows the same easing as the position.
        Assert.InRange(Rotation.Angle(fromTurn, rig.Brain.Transform.Rotation), 10f * 0.84f, 10f * 0.85f);

        rig.Host.StepSeconds(0.25f);
        Assert.False(rig.Brain.IsBlending);
        AssertNear(to, rig.Brain.Transform.Position);
        Assert.Same(rig.Focus, rig.Brain.Following);

        // Deactivated, the focus camera hands back to the main camera, which keeps following the player.
        rig.Focus.GameObject.SetActive(false);
        rig.Player.Position = new Vector3(-5, 0, 0);
        // The hand-back blend aims at the main camera's current pose, not the one it had when it
        // lost the lead: x is halfway from 20 to −5, or 7.5.
        rig.Host.StepSeconds(0.5f);
        Assert.Same(rig.Main, rig.Brain.Following);
        AssertNear(Vector3.Lerp(to, new Vector3(-5, 0, 0) + MainOffset, 0.5f), rig.Brain.Transform.Position, 0.01f);
        rig.Host.StepSeconds(0.5f);
        AssertNear(new Vector3(-5, 0, 0) + MainOffset, rig.Brain.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(MainAngles), rig.Brain.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Between_equal_priorities_the_latest_activated_leads_and_a_blend_cut_short_starts_from_where_the_camera_is()
    {
        var rig = Build();
        // With the priorities level, only the later activation can put the focus camera in front.
        rig.Focus.Priority = rig.Main.Priority;
        rig.Focus.GameObject.SetActive(true);
        rig.Host.StepSeconds(0.5f);
        Assert.Same(rig.Focus, rig.Brain.Following);
        Vector3 halfway = rig.Brain.Transform.Position;

        // Raising the main camera's priority turns it round mid-blend, without a jump.
        rig.Main.Priority = 30;
        rig.Host.Step();
        Assert.Same(rig.Main, rig.Brain.Following);
        // The new blend starts from the halfway pose and eases in slowly, so one frame moves the
        // camera very little. Starting from either virtual camera's own pose would jump by about
        // 10 units.
        Assert.True(Vector3.Distance(halfway, rig.Brain.Transform.Position) < 0.05f);
        // A cut-short blend still gets its full second, counted from the change of lead.
        rig.Host.StepSeconds(1f);
        AssertNear(MainOffset, rig.Brain.Transform.Position);
    }

    [Fact]
    public void Without_an_active_virtual_camera_the_brain_stays_put()
    {
        var rig = Build();
        // The focus camera is inactive from Build, so this leaves no candidate. The player is
        // moved as well, because a brain still following would then leave its place.
        rig.Main.GameObject.SetActive(false);
        rig.Player.Position = new Vector3(9, 0, 9);
        rig.Host.StepSeconds(1f);
        AssertNear(MainOffset, rig.Brain.Transform.Position);
        Assert.Null(rig.Host.World.RequireService<CameraRig>().Leading);
    }

    [Fact]
    public void World_points_map_to_screen_pixels_from_the_bottom_left_and_rays_map_back()
    {
        var rig = Build();
        rig.Host.Input.ScreenSize = new Vector2(1280, 720);
        var brain = rig.Brain;
        brain.Enabled = false; // hold the camera still at a simple pose: at the origin, looking along −z
        brain.Transform.SetPositionAndRotation(Vector3.Zero, Rotation.Euler(0, 180, 0));
        // Half the lens's vertical field of view at its starting setting: a point 10 away and 10 ·
        // tan 30° up lands on the top edge, y = 720.
        float tan30 = MathF.Tan(30f * Rotation.Deg2Rad);

        // The third component is the depth in front of the camera, here 10 units; it turns
        // negative for a point behind, as checked below.
        AssertNear(new Vector3(640, 360, 10), brain.WorldToScreen(new Vector3(0, 0, -10)));
        // Looking along −z, world −x is to the camera's right.
        AssertNear(new Vector3(1280, 360, 10), brain.WorldToScreen(new Vector3(-10 * tan30 * 16f / 9f, 0, -10)), 0.05f);
        AssertNear(new Vector3(640, 720, 10), brain.WorldToScreen(new Vector3(0, 10 * tan30, -10)), 0.05f);
        Assert.True(brain.WorldToScreen(new Vector3(0, 0, 5)).Z < 0);

        var (origin, direction) = brain.ScreenPointToRay(new Vector2(640, 360));
        // The ray starts on the near plane rather than at the camera's position.
        AssertNear(new Vector3(0, 0, -CameraLens.DefaultNear), origin);
        AssertNear(-Vector3.UnitZ, direction);
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(1000, 100), new Vector2(200, 700) })
        {
            // A point anywhere along the ray has to project back onto its pixel; 25 units is an
            // arbitrary distance along it. Off-centre pixels are used so that a swapped or flipped
            // axis shows up.
            var ray = brain.ScreenPointToRay(pixel);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            var back = brain.WorldToScreen(ray.Origin + ray.Direction * 25f);
            Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.05f, $"{pixel} came back as {back}");
        }

        // The lens's field of view is the vertical one: narrowing it pushes the same point up the screen.
        brain.GetBehaviour<CameraLens>()!.FieldOfView = 30f;
        // At distance 10 half the view is 10 · tan 15° ≈ 2.68 high, so a point 2 up lands at 360 +
        // 360 · 2 / 2.68 ≈ 629; with the wider lens it would be about 485.
        float expectedY = 360 + 360 * 2 / (10 * MathF.Tan(15f * Rotation.Deg2Rad));
        Assert.Equal(expectedY, brain.WorldToScreen(new Vector3(0, 2, -10)).Y, 0.05f);
    }
}
