/*
 * Checks the values tweens produce on their way: ease curves, paths, flights, glides, jumps,
 * turns, single-axis moves and value tweens driven by a getter and setter. Most tests start a
 * tween on a fresh Rig, step to a moment whose value can be worked out by hand, then step to the
 * end. Points on the way are compared within a tolerance through Rig.Near, while end positions are
 * mostly compared exactly, since a tween has to land on its target without rounding drift. Linear
 * easing is set where the expected value depends on the fraction of time passed.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Tweens;

public class TransitionTests
{
    /// <summary>
    /// InOutQuad is probed on both sides of its middle, since each half has its own formula: 2 ×
    /// 0.25² = 0.125, and 1 − 2 × 0.25² = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutFlash, 0.5f, 0.3125f)]
    public void Eases_give_their_curve(Ease ease, float t, float expected) => Rig.Near(expected, ease.Evaluate(t), 1e-6f);

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_never_turns_back_and_the_flash_ends_fast()
    {
        // Walks the enum itself, so a newly added ease is tested without a change here. It must
        // then start at exactly 0, end at exactly 1 and never fall in between.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, ease.Evaluate(0f));
            Assert.Equal(1f, ease.Evaluate(1f));
            // The running sum of 0.01f is not exact, so the last probe can lie slightly above 1,
            // and the curve must not fall there either.
            for (float t = 0f; t < 1f; t += 0.01f)
                Assert.True(ease.Evaluate(t + 0.01f) >= ease.Evaluate(t), $"{ease} turns back at {t}");
        }
        // Average slope over the last hundredth of the curve. OutQuad comes to 0.0001 / 0.01 =
        // 0.01, nearly at rest, while the flash must still be moving at more than 1.9.
        float endSlope(Ease e) => (1f - e.Evaluate(0.99f)) / 0.01f;
        Assert.True(endSlope(Ease.OutFlash) > 1.9f);
        Assert.True(endSlope(Ease.OutQuad) < 0.1f);
        Assert.True(Ease.OutFlash.Evaluate(0.1f) > Ease.InQuad.Evaluate(0.1f) * 3f, "the flash sets off at once");
    }

    [Fact]
    public void A_path_through_three_points_passes_through_the_middle_and_lands_on_the_end()
    {
        var rig = new Rig();
        var t = rig.Make(Vector3.Zero);
        var middle = new Vector3(1, 2, 0);
        var end = new Vector3(2, 0, 0);
        t.MoveAlong([middle, end], 1f).Eased(Ease.Linear);

        rig.Seconds(0.25f);
        // On straight legs a quarter of the length would be (0.5, 1, 0), so a Y strictly above 1
        // shows that the path is curved.
        Assert.True(t.Position.Y > 1f, $"the path curves up towards the middle point: {t.Position}");
        rig.Seconds(0.25f);
        // The path is symmetric, so half its length is the middle point.
        Rig.Near(middle, t.Position);
        rig.Seconds(0.5f);
        Assert.Equal(end, t.Position);
    }

    [Fact]
    public void A_flight_played_by_an_ended_one_follows_its_own_path_and_a_killed_one_neither_lands_nor_moves()
    {
        var rig = new Rig();
        var first = rig.Make(Vector3.Zero, "First");
        var log = new List<string>();
        first.FlyAlong([new Vector3(1, 2, 0), new Vector3(2, 0, 0), new Vector3(3, 1, 0), new Vector3(5, 0, 0)], 0.5f, Ease.Linear, () => log.Add("first"));
        // 0.6 s is past the 0.5 s flight, so it has landed and its path can be used again by the
        // next one.
        rig.Seconds(0.6f);
        Assert.Equal(new Vector3(5, 0, 0), first.Position);

        // Its move is played again, shorter, on another object; then killed, and played a third time.
        var second = rig.Make(new Vector3(0, 0, 9), "Second");
        var middle = new Vector3(1, 2, 9);
        // Differs from the first flight in number of points, depth and duration, so anything left
        // over from that one would show in the position half way.
        second.FlyAlong([middle, new Vector3(2, 0, 9)], 1f, Ease.Linear, () => log.Add("second"));
        // No spare is left because the second flight took the one the first gave back.
        Assert.Equal(0, rig.Tweens.SparePaths);
        rig.Seconds(0.5f);
        Rig.Near(middle, second.Position);
        second.KillTweens();
        var third = rig.Make(Vector3.Zero, "Third");
        third.FlyAlong([new Vector3(0, 0, 4)], 0.5f, Ease.OutQuad, () => log.Add("third"));
        // Long enough for the second flight to have landed had it not been killed. Its position
        // and the missing "second" in the log prove that it stopped.
        rig.Seconds(1f);

        Rig.Near(middle, second.Position);
        Assert.Equal(new Vector3(0, 0, 4), third.Position);
        Assert.Equal(new[] { "first", "third" }, log);
        // The killed flight gives back its path as well as the landed third one. Had a single path
        // served all three, the count would be 1.
        Assert.Equal(2, rig.Tweens.SparePaths);
    }

    [Fact]
    public void A_glide_played_by_an_ended_one_drives_its_own_vector_from_where_that_stands_and_a_killed_one_neither_arrives_nor_moves()
    {
        var rig = new Rig();
        var parent = rig.Make(new Vector3(10, 0, 0), "Slot");
        var first = rig.Make(new Vector3(12, 0, 0), "First");
        first.SetParent(parent);
        var log = new List<string>();
        first.GlideToLocal(Vector3.Zero, 0.5f, Ease.Linear, () => log.Add("first"));
        rig.Seconds(0.6f);
        // The glide's target is the parent's origin in local space, which is (10, 0, 0) in the
        // world.
        Assert.Equal(new Vector3(10, 0, 0), first.Position);

        // Its move is played again as a scale of another object, half way, then killed; a third plays it once more.
        var second = rig.Make(Vector3.Zero, "Second");
        second.LocalScale = new Vector3(2);
        // Reuses a move that last drove a local position to drive a scale. A getter, setter or
        // start value kept from before would move the first object or spoil the 3 expected half
        // way from 2 to 4.
        second.GlideScale(new Vector3(4), 1f, Ease.Linear, () => log.Add("second"));
        Assert.Equal(0, rig.Tweens.SpareVectors);
        rig.Seconds(0.5f);
        Rig.Near(new Vector3(3), second.LocalScale);
        second.KillTweens();
        var third = rig.Make(new Vector3(0, 5, 0), "Third");
        third.GlideToLocal(new Vector3(0, 1, 0), 0.5f, Ease.OutQuad, () => log.Add("third"));
        rig.Seconds(1f);

        // The first object must not have moved while its old move was played for others.
        Assert.Equal(new Vector3(10, 0, 0), first.Position);
        Rig.Near(new Vector3(3), second.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), third.Position);
        Assert.Equal(new[] { "first", "third" }, log);
        Assert.Equal(2, rig.Tweens.SpareVectors);
    }

    [Fact]
    public void An_uneven_3d_path_meets_its_middle_point_between_two_frames()
    {
        var rig = new Rig();
        var t = rig.Make(Vector3.Zero);
        var middle = new Vector3(1, 3, 2);
        var end = new Vector3(4, 0, -1);
        // The legs differ in length and the point count is low, so the middle point need not fall
        // on a frame or on a sampled point of the path.
        t.MoveAlong([middle, end], 1f, PathAxes.Full3D, resolution: 10);

        float nearest = float.MaxValue, longestStep = 0f;
        Vector3 last = t.Position;
        for (int i = 0; i < 240; i++)
        {
            // Steps the host directly, because Rig.Seconds works in 0.05 s frames and would round
            // 1/240 s to no frames at all.
            rig.Host.Step(1, 1f / 240f);
            nearest = MathF.Min(nearest, Vector3.Distance(middle, t.Position));
            longestStep = MathF.Max(longestStep, Vector3.Distance(last, t.Position));
            last = t.Position;
        }
        // If the path runs through the middle point between two frames, one of those frames lies
        // within a single step of it, so the longest step is the fair limit.
        Assert.True(nearest <= longestStep, $"came within {nearest} of the middle, frames move up to {longestStep}");
        Assert.Equal(end, t.Position);
    }

    [Fact]
    public void A_side_scroller_path_keeps_its_depth()
    {
        var rig = new Rig();
        var t = rig.Make(new Vector3(0, 0, 5));
        // The points have Z 0 and the object has Z 5. With SideScroller2D the Z of the points is
        // ignored, which is checked on each frame and not just at the end.
        t.MoveAlong([new Vector3(100, 50, 0), new Vector3(200, 0, 0)], 1f, PathAxes.SideScroller2D);
        for (int i = 0; i < 20; i++)
        {
            rig.Seconds(Rig.Frame);
            Assert.Equal(5f, t.Position.Z);
        }
        Assert.Equal(new Vector3(200, 0, 5), t.Position);
    }

    [Fact]
    public void A_jump_hops_over_the_line_and_ends_exactly_on_its_end()
    {
        var rig = new Rig();
        var t = rig.Make(Vector3.Zero);
        var end = new Vector3(3, 1, 0.3f);
        // Two hops in 1 s take 0.5 s each. The height is added to the straight line: at 0.25 s the
        // line is at Y 0.25 and the hop at its top of 2, giving 2.25, and at 0.5 s only the line's
        // 0.5 is left.
        t.JumpTo(end, power: 2f, hops: 2, seconds: 1f).Eased(Ease.Linear);

        rig.Seconds(0.25f);
        Rig.Near(new Vector3(0.75f, 0.25f + 2f, 0.075f), t.Position); // top of the first hop
        rig.Seconds(0.25f);
        Rig.Near(new Vector3(1.5f, 0.5f, 0.15f), t.Position);         // landed between the hops
        rig.Seconds(0.5f);
        Assert.Equal(end, t.Position);

        // Frame times that do not divide the duration land exactly too.
        t.JumpTo(Vector3.Zero, 1f, 1, 0.7f);
        rig.Host.Step(50, 1f / 60f);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void A_whole_way_turn_keeps_its_full_turn(float startYaw)
    {
        var rig = new Rig();
        var spin = rig.Make();
        spin.EulerAngles = new Vector3(0, startYaw, 0);
        var shortWay = rig.Make();
        shortWay.EulerAngles = new Vector3(0, startYaw, 0);
        var start = spin.Rotation;
        // Start and end are the same rotation, so only WholeWay tells the tween to go round. The
        // other object, with the default turn, must stay still.
        spin.RotateTo(new Vector3(0, startYaw + 360f, 0), 1f, Turn.WholeWay).Eased(Ease.Linear);
        shortWay.RotateTo(new Vector3(0, startYaw + 360f, 0), 1f).Eased(Ease.Linear);

        // Checks the quarters on the way, as the end alone could not tell a full turn from none. A
        // start of 30 passes 120, 210 and 300.
        for (int quarter = 1; quarter <= 3; quarter++)
        {
            rig.Seconds(0.25f);
            var expected = Rotation.Forward(Rotation.Euler(0, startYaw + 90f * quarter, 0));
            Rig.Near(expected, spin.Forward);
            Assert.True(Rotation.Angle(start, shortWay.Rotation) < 0.01f, "the short way to the same rotation does not turn");
        }
        rig.Seconds(0.25f);
        Assert.True(Rotation.Angle(start, spin.Rotation) < 0.01f);
        Assert.False(spin.IsTweening());
    }

    [Fact]
    public void A_short_turn_takes_the_short_way_round()
    {
        var rig = new Rig();
        var t = rig.Make();
        // From 350 to 10 the short way is 20 degrees through 0, so half way is the identity. The
        // long way would be at 180 there.
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        t.RotateToLocal(new Vector3(0, 10, 0), 1f).Eased(Ease.Linear);
        rig.Seconds(0.5f);
        Rig.Near(0f, Rotation.Angle(t.LocalRotation, Quaternion.Identity), 0.01f);
        rig.Seconds(0.5f);
        Rig.Near(Rotation.Forward(Rotation.Euler(0, 10, 0)), t.Forward);
    }

    [Fact]
    public void One_axis_moves_leave_the_other_axes_to_other_tweens()
    {
        var rig = new Rig();
        var parent = rig.Make(new Vector3(10, 0, 0));
        var t = rig.Make(new Vector3(0, 0, 7));
        t.MoveToX(3f, 1f);
        t.MoveToY(4f, 0.5f);
        // The child starts at local (0, 5, 0), and its Y and Z moves run together. Ending at local
        // (0, 0, 2) shows that neither wrote back an old value of the other's axis.
        var child = rig.World.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 5, 0);
        child.MoveToLocalY(0f, 0.5f);
        child.MoveToLocalZ(2f, 0.5f);

        rig.Seconds(1f);
        Assert.Equal(new Vector3(3, 4, 7), t.Position);
        Assert.Equal(new Vector3(0, 0, 2), child.LocalPosition);
        Rig.Near(new Vector3(10, 0, 2), child.Position);
    }

    [Fact]
    public void A_later_tween_on_the_same_value_wins_where_they_overlap()
    {
        // A hop up with a move back that starts before the hop ends: the object ends where it started.
        var rig = new Rig();
        var p = new Vector3(1, 0, 1);
        var t = rig.Make(p);
        t.JumpTo(p + new Vector3(0, 0.5f, 0), 1f, 1, 0.6f);
        t.MoveTo(p, 0.4f).After(0.48f);
        // Both tweens are writing now: the hop is at its end, Y 0.5, and the move back has run
        // since 0.48 s. A Y under 0.45 is possible only if the later tween writes last.
        rig.Seconds(0.6f);
        // The hop's last frame puts it at its top end, but the move back, made later, has the last word.
        Assert.True(t.Position.Y < 0.45f, $"{t.Position}");
        rig.Seconds(1f);
        Assert.Equal(p, t.Position);
    }

    [Fact]
    public void Value_tweens_drive_any_owner_through_its_getter_and_setter()
    {
        var rig = new Rig();
        var owner = new object();
        var colour = Colour.White;
        float fill = 0f;
        var size = Vector2.Zero;
        // One owner holds three tweens of different value types, and it counts as tweening until
        // the last of them ends. White to red half way keeps R at 1 and halves G and B.
        rig.Tweens.Value(owner, () => colour, c => colour = c, Colour.Red, 1f).Eased(Ease.Linear);
        rig.Tweens.Value(owner, () => fill, f => fill = f, 1f, 1f).Eased(Ease.Linear);
        rig.Tweens.Value(owner, () => size, s => size = s, new Vector2(100, 50), 1f).Eased(Ease.Linear);
        Assert.True(rig.Tweens.IsTweening(owner));

        rig.Seconds(0.5f);
        Rig.Near(new Vector3(1, 0.5f, 0.5f), new Vector3(colour.R, colour.G, colour.B));
        Rig.Near(0.5f, fill);
        rig.Seconds(0.5f);
        Assert.Equal(Colour.Red, colour);
        Assert.Equal(1f, fill);
        Assert.Equal(new Vector2(100, 50), size);
        Assert.False(rig.Tweens.IsTweening(owner));
    }
}
