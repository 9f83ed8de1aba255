/*
 * Checks how tweens are steered and ended: by real or scaled time, delays, loops, completing,
 * killing, a destroyed object, a throwing setter and bad settings. Tests set up tweens whose
 * callbacks raise a counter or add to a journal, step the Rig, act on a target or on the whole
 * engine, and often step on to show that nothing more happens. Completing runs the completions and
 * killing does not, and both return how many tweens they ended, a timeline counting as one.
 */
using System.Collections;
using System.Numerics;

namespace Croptown.Engine.Tests.Tweens;

public class TweenControlTests
{
    [Fact]
    public void Real_time_tweens_move_at_time_scale_0_and_scaled_ones_wait()
    {
        var rig = new Rig();
        rig.World.Time.Scale = 0f;
        var real = rig.Make();
        var scaled = rig.Make();
        real.MoveTo(Vector3.One, 0.5f).InRealTime();
        scaled.MoveTo(Vector3.One, 0.5f);

        rig.Seconds(1f);
        Assert.Equal(Vector3.One, real.Position);
        Assert.Equal(Vector3.Zero, scaled.Position);
        Assert.True(scaled.IsTweening());

        // At scale 2, 0.25 s of frames give 0.5 s of scaled time, the full length of the move. It
        // arrives just then only if the stopped second before added nothing.
        rig.World.Time.Scale = 2f;
        rig.Seconds(0.25f);
        Assert.Equal(Vector3.One, scaled.Position);
    }

    [Fact]
    public void A_tween_takes_its_start_value_when_its_delay_is_over()
    {
        var rig = new Rig();
        var t = rig.Make();
        t.MoveTo(new Vector3(1, 0, 0), 0.5f).After(1f).Eased(Ease.Linear);
        rig.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, t.Position);
        t.Position = new Vector3(0, 2, 0);   // moved during the delay
        rig.Seconds(0.5f);
        Rig.Near(new Vector3(0, 2, 0), t.Position);
        // Half way from (0, 2, 0) to (1, 0, 0) is (0.5, 1, 0). A start value taken when the tween
        // was made would give Y 0 here.
        rig.Seconds(0.25f);
        Rig.Near(new Vector3(0.5f, 1, 0), t.Position);
        rig.Seconds(0.25f);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
    }

    /// <summary>
    /// Starts a tween and a routine of the same length in one frame and notes the frame in which
    /// each ends. The value −1 means not ended yet.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public long TweenDone = -1, WaitDone = -1;
        private bool started;

        protected internal override void OnFrame()
        {
            // OnFrame is called again on later frames, and without this guard each call would
            // start another tween and another wait.
            if (started) return;
            started = true;
            Transform.MoveTo(Vector3.One, 0.5f).WhenDone(() => TweenDone = Time.FrameCount);
            StartRoutine(Wait());
        }

        private IEnumerator Wait()
        {
            // The name needs its Engine prefix because inside this class a plain Wait means the
            // method above.
            yield return Engine.Wait.Seconds(0.5f);
            WaitDone = Time.FrameCount;
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_ends_on_the_frame_a_wait_of_the_same_length_does()
    {
        var rig = new Rig();
        var starter = rig.World.CreateObject("S").AddBehaviour<Starter>();
        rig.Host.Step(40, 1f / 60f);
        // 0.5 s is thirty frames of 1/60 s, counted from frame 1. The fixed number also keeps the
        // next check honest, as two callbacks that never ran would both be −1 and equal.
        Assert.Equal(31, starter.TweenDone);
        Assert.Equal(starter.WaitDone, starter.TweenDone);
    }

    [Theory]
    [InlineData(LoopStyle.Restart, 2.5f, 10f)]
    [InlineData(LoopStyle.Yoyo, 7.5f, 0f)]
    public void Loops_restart_from_the_start_value_or_play_back(LoopStyle style, float inSecondPlay, float atEnd)
    {
        var rig = new Rig();
        var owner = new object();
        float v = 0f;
        int done = 0;
        rig.Tweens.Value(owner, () => v, x => v = x, 10f, 1f).Eased(Ease.Linear).Loop(2, style).WhenDone(() => done++);

        // A quarter into the second play, Restart is at 2.5 on the way up again and Yoyo at 7.5 on
        // the way back. The completion has not run yet, as it belongs to the whole tween and not
        // to each play.
        rig.Seconds(1.25f);
        Rig.Near(inSecondPlay, v);
        Assert.Equal(0, done);
        rig.Seconds(0.75f);
        Assert.Equal(atEnd, v);
        Assert.Equal(1, done);
        Assert.False(rig.Tweens.IsTweening(owner));
    }

    [Fact]
    public void Completing_a_target_jumps_its_tweens_to_the_end_and_runs_their_completions()
    {
        var rig = new Rig();
        var t = rig.Make();
        var other = rig.Make();
        int done = 0, otherDone = 0;
        t.MoveTo(new Vector3(4, 0, 0), 1f).WhenDone(() => done++);
        t.ScaleTo(2f, 0.25f).LoopForever(LoopStyle.Yoyo).WhenDone(() => done++);
        t.MoveToZ(3f, 1f).After(5f).WhenDone(() => done++);      // still in its delay
        other.MoveTo(Vector3.One, 1f).WhenDone(() => otherDone++);

        rig.Seconds(0.6f);
        Assert.True(t.IsTweening());
        // Asking through the GameObject reaches the tweens made on its Transform, whether running,
        // looping or still delayed.
        Assert.Equal(3, t.GameObject.CompleteTweens());
        // The order of completion matters: the move sets Z to 0 and MoveToZ, made later, then sets
        // it to 3. The other way round, Z would end at 0.
        Assert.Equal(new Vector3(4, 0, 3), t.Position);
        Assert.Equal(new Vector3(2f), t.LocalScale);   // a tween that loops forever ends at its end value
        Assert.Equal(3, done);
        Assert.False(t.IsTweening());
        Assert.True(other.IsTweening());

        // Steps on past the original end times to show that completed tweens neither write nor
        // call back a second time.
        rig.Seconds(1f);
        Assert.Equal(3, done);
        Assert.Equal(new Vector3(4, 0, 3), t.Position);
        Assert.Equal(1, otherDone);
    }

    [Fact]
    public void Queries_by_target_see_the_tweens_inside_timelines_and_forget_them_when_they_end()
    {
        var rig = new Rig();
        var a = rig.Make();
        var b = rig.Make();
        var holder = new object();
        int done = 0;
        // A timeline held by its own target, with two parts on a and one on b.
        rig.Tweens.Timeline(holder)
            .Then(a.MoveTo(Vector3.One, 0.5f))
            .Then(b.MoveTo(Vector3.One, 0.5f))
            .Then(a.ScaleTo(2f, 0.5f))
            .WhenDone(() => done++);
        a.MoveToZ(5f, 0.25f).WhenDone(() => done++);
        // At 0.1 s only the first part on a is playing. b already counts as tweening, since its
        // part is waiting in the timeline.
        rig.Seconds(0.1f);
        Assert.True(rig.Tweens.IsTweening(holder));
        Assert.True(b.IsTweening());

        // The timeline counts once for a, beside a's own tween, and completes in the order they were made.
        Assert.Equal(2, a.GameObject.CompleteTweens());
        Assert.Equal(2, done);
        Assert.False(rig.Tweens.IsTweening(holder));
        Assert.False(a.IsTweening());
        Assert.False(b.IsTweening());
        Assert.Equal(0, b.GameObject.KillTweens());

        // A new tween on b must be found and forgotten again, so the ended timeline may leave
        // nothing behind that hides it or keeps it listed.
        rig.Seconds(0.2f);
        b.MoveTo(Vector3.Zero, 0.2f);
        Assert.True(b.IsTweening());
        rig.Seconds(0.5f);
        Assert.False(b.IsTweening());
        Assert.Equal(0, rig.Tweens.Count);
    }

    [Fact]
    public void Killing_stops_tweens_where_they_are_and_kill_all_runs_no_completion()
    {
        var rig = new Rig();
        var t = rig.Make();
        int done = 0;
        t.MoveTo(new Vector3(4, 0, 0), 1f).WhenDone(() => done++);
        rig.Seconds(0.5f);
        // Taken from the object and not worked out, because the move uses the default ease and the
        // test only asks that it stays put.
        var halfway = t.Position;
        Assert.Equal(1, t.KillTweens());
        rig.Seconds(1f);
        Assert.Equal(halfway, t.Position);

        var owner = new object();
        float v = 0f;
        t.ScaleTo(3f, 1f).LoopForever().WhenDone(() => done++);
        rig.Tweens.Value(owner, () => v, x => v = x, 1f, 1f).WhenDone(() => done++);
        rig.Tweens.Timeline().Then(rig.Make().MoveTo(Vector3.One, 1f).WhenDone(() => done++)).Call(() => done++).WhenDone(() => done++);
        rig.Seconds(0.5f);
        float vNow = v;
        // Three are ended: the looping scale, the value tween and the timeline, whose inner move
        // is not counted on its own. A done of 0 then covers the callbacks of the parts too.
        Assert.Equal(3, rig.Tweens.KillAll());
        rig.Seconds(2f);
        Assert.Equal(0, done);
        Assert.Equal(vNow, v);
        Assert.Equal(0, rig.Tweens.Count);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_quietly()
    {
        var rig = new Rig();
        var t = rig.Make();
        var kept = rig.Make();
        var journal = new List<string>();
        t.MoveTo(Vector3.One, 1f).WhenDone(() => journal.Add("move"));
        rig.Tweens.Timeline()
            .Then(t.ScaleTo(2f, 0.5f).WhenDone(() => journal.Add("scale")))
            .With(kept.ScaleTo(2f, 0.5f).WhenDone(() => journal.Add("kept")))
            .Call(() => journal.Add("call"))
            .WhenDone(() => journal.Add("timeline"));
        rig.Seconds(0.2f);
        // Both the lone move and one timeline part lose their object at 0.2 s, so "move" and
        // "scale" must never appear. The timeline itself goes on with its other part, its call and
        // its completion.
        rig.World.Destroy(t.GameObject);
        rig.Seconds(1f);
        Assert.Equal(new[] { "kept", "call", "timeline" }, journal);
        Assert.Equal(0, rig.Tweens.Count);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_ends_its_tween_while_others_go_on()
    {
        var rig = new Rig();
        var owner = new object();
        int calls = 0;
        // The setter throws on its third call. The count staying at 3 over twenty frames shows
        // that the tween was dropped, while the move beside it still arrives.
        rig.Tweens.Value(owner, () => 0f, _ => { if (++calls == 3) throw new InvalidOperationException("gone"); }, 1f, 1f);
        var t = rig.Make();
        t.MoveTo(Vector3.One, 1f);
        rig.Seconds(1f);
        Assert.Equal(3, calls);
        Assert.False(rig.Tweens.IsTweening(owner));
        Assert.Equal(Vector3.One, t.Position);
    }

    [Fact]
    public void Bad_settings_fall_back_to_safe_values()
    {
        var rig = new Rig();
        var t = rig.Make();
        int done = 0;
        // A negative duration and a NaN delay both act as zero, and Loop(0) still plays once, so
        // the move ends and calls back within a single frame.
        t.MoveTo(Vector3.One, -1f).After(float.NaN).Loop(0).WhenDone(() => done++);
        // A path without points must not throw or pull the object away from where the move put it,
        // and it has to end like any other tween.
        t.MoveAlong([], 1f, resolution: 0);
        rig.Seconds(Rig.Frame);
        Assert.Equal(Vector3.One, t.Position);
        Assert.Equal(1, done);
        rig.Seconds(1f);
        Assert.Equal(Vector3.One, t.Position);
        Assert.False(t.IsTweening());
    }
}
