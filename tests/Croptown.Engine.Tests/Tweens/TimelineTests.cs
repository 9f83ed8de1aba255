/*
 * Checks how tweens join into a timeline and how that timeline plays, completes, loops and refuses
 * parts. Build makes the two-second timeline that the first two tests share, and its callbacks
 * write a journal of what finished at which time. Each test makes its own Rig, so its clock starts
 * at 0, then steps time forward and compares values or the journal. Expected stamps are multiples
 * of the 0.05 s frame, because callbacks run inside a frame and read that frame's time.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Tweens;

public class TimelineTests
{
    /// <summary>
    /// 0.00-1.00 move to (1,0,0), with a scale 0.00-0.50; an inserted move 0.25-0.75; an action at 1.00;
    /// 0.50 s empty; 1.50-2.00 a move to (1,2,0).
    /// </summary>
    private static Timeline Build(Rig rig, Transform t, Transform side, List<string> journal)
    {
        // Reads the clock when the callback runs, not when the timeline is built, so the stamp
        // tells when a part ended.
        void Note(string what) => journal.Add($"{what}@{rig.Now}");
        return rig.Tweens.Timeline()
            .Then(t.MoveTo(new Vector3(1, 0, 0), 1f).Eased(Ease.Linear).WhenDone(() => Note("first")))
            .With(t.ScaleTo(2f, 0.5f).WhenDone(() => Note("scale")))
            .At(0.25f, side.MoveToY(1f, 0.5f).WhenDone(() => Note("side")))
            .Call(() => Note("call"))
            .Wait(0.5f)
            .Then(t.MoveTo(new Vector3(1, 2, 0), 0.5f).Eased(Ease.Linear).WhenDone(() => Note("second")))
            .WhenDone(() => Note("timeline"));
    }

    [Fact]
    public void A_timeline_plays_its_parts_in_time_order_each_from_where_the_last_left_off()
    {
        var rig = new Rig();
        var t = rig.Make();
        var side = rig.Make();
        var journal = new List<string>();
        var timeline = Build(rig, t, side, journal);
        Assert.Equal(2f, timeline.Duration);

        // 1.25 s falls in the empty stretch from 1.00 to 1.50, so the object must rest at the
        // first end point. The next step, to 1.75 s, is half way through the second move.
        rig.Seconds(1.25f);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        rig.Seconds(0.5f);
        // The second move starts from the end of the first, not from where the object was at the start.
        Rig.Near(new Vector3(1, 1, 0), t.Position);
        rig.Seconds(0.5f);
        Assert.Equal(new Vector3(1, 2, 0), t.Position);
        Assert.Equal(new[] { "scale@0.50", "side@0.75", "first@1.00", "call@1.00", "second@2.00", "timeline@2.00" }, journal);
        Assert.False(timeline.IsAlive);
    }

    [Fact]
    public void Completing_a_timeline_runs_every_remaining_part_in_order()
    {
        var rig = new Rig();
        var t = rig.Make();
        var side = rig.Make();
        var journal = new List<string>();
        var timeline = Build(rig, t, side, journal);
        rig.Seconds(0.6f);
        Assert.True(side.IsTweening());

        // At 0.6 s the scale has ended and keeps its 0.50 stamp, while the rest are stamped 0.60.
        // The result is 1 because the timeline counts once, not once per part. "first" now
        // precedes "side", as it starts at 0.00 against 0.25, although in normal play it ends
        // later.
        Assert.Equal(1, side.CompleteTweens());   // a part's target completes the timeline holding it
        // The rest run in the order the parts start.
        Assert.Equal(new[] { "scale@0.50", "first@0.60", "side@0.60", "call@0.60", "second@0.60", "timeline@0.60" }, journal);
        Assert.Equal(new Vector3(1, 2, 0), t.Position);
        Assert.Equal(new Vector3(0, 1, 0), side.Position);
        Assert.True(timeline.IsCompleted);
    }

    [Fact]
    public void A_timeline_that_loops_forever_restarts_its_parts_from_their_start_values()
    {
        var rig = new Rig();
        var t = rig.Make();
        rig.Tweens.Timeline()
            .Then(t.ScaleTo(2f, 1f).Eased(Ease.InOutQuad))
            .Then(t.ScaleTo(1f, 1f).Eased(Ease.InOutQuad))
            .LoopForever();

        // One pass lasts 2 s, scaling 1 to 2 and back. At 2.5 s the third second is half done, and
        // InOutQuad gives 0.5 there, hence 1.5. The 20 s step is ten more passes, showing that the
        // loop does not run out.
        rig.Seconds(1f);
        Rig.Near(2f, t.LocalScale.X);
        rig.Seconds(1f);
        Rig.Near(1f, t.LocalScale.X);
        rig.Seconds(0.5f);
        Rig.Near(1.5f, t.LocalScale.X);
        rig.Seconds(0.5f);
        Rig.Near(2f, t.LocalScale.X);
        rig.Seconds(20f);
        Assert.True(t.IsTweening());
        rig.Tweens.KillAll();
        Assert.False(t.IsTweening());
    }

    [Fact]
    public void A_timeline_counts_its_parts_delays_and_loops_and_a_restart_loop_replays_them()
    {
        var rig = new Rig();
        var owner = new object();
        float v = 0f;
        var journal = new List<string>();
        var timeline = rig.Tweens.Timeline(owner)
            .Then(rig.Tweens.Value(owner, () => v, x => v = x, 1f, 0.5f).After(0.25f).Loop(2, LoopStyle.Yoyo))
            .Call(() => journal.Add($"call@{rig.Now}"))
            .Loop(2)
            .WhenDone(() => journal.Add($"done@{rig.Now}"));
        // A 0.25 s delay plus two plays of 0.5 s make 1.25 s. The timeline's own Loop(2) is not
        // counted in Duration, yet it doubles the playing time, so the call runs at 1.25 and 2.50
        // but the completion only at 2.50.
        Assert.Equal(1.25f, timeline.Duration);

        rig.Seconds(0.25f);
        Rig.Near(0f, v);
        rig.Seconds(0.5f);
        Rig.Near(1f, v);
        rig.Seconds(0.5f);
        Assert.Equal(0f, v);
        rig.Seconds(1.25f);
        Assert.Equal(new[] { "call@1.25", "call@2.50", "done@2.50" }, journal);
        Assert.False(rig.Tweens.IsTweening(owner));
    }

    [Fact]
    public void A_tween_that_has_started_or_sits_in_a_timeline_cannot_join_another()
    {
        var rig = new Rig();
        var t = rig.Make();
        var running = t.MoveTo(Vector3.One, 1f);
        rig.Seconds(0.1f);
        var inFirst = t.ScaleTo(2f, 1f);
        var first = rig.Tweens.Timeline().Then(inFirst);
        var second = rig.Tweens.Timeline();
        // Three refusals: a tween already running, one held by another timeline, and the timeline
        // itself. Each leaves the duration at 0 and throws nothing, and the chain goes on.
        second.Then(running).Then(inFirst).Then(second);
        Assert.Equal(1f, first.Duration);
        Assert.Equal(0f, second.Duration);

        // A refused tween must keep playing where it was, so both still reach their end values.
        rig.Seconds(1f);
        Assert.Equal(Vector3.One, t.Position);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }
}
