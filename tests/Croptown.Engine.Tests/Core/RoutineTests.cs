/*
 * Pins down when routines and delayed calls of a behaviour run, by stepping a TestWorld and
 * counting what they did. Setup gives a fresh world with a Runner that has been through one frame.
 * Many tests start Count, which adds a number to a list before it waits, so until its loop runs
 * out the list is one longer than the number of resumes. The others use small local iterators or
 * the Runner's journal, where late steps and delayed calls leave their marks.
 */
using System.Collections;

namespace Croptown.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Journal = new();
        protected internal override void OnLateFrame() => Journal.Add("late");
        public void Fire() => Journal.Add("fire");
    }

    private static (TestWorld host, Runner runner) Setup()
    {
        var host = new TestWorld();
        Runner runner = null!;
        host.Build(_ => runner = host.World.CreateObject("R").AddBehaviour<Runner>());
        host.Step();
        return (host, runner);
    }

    /// <summary>
    /// Adds the index before yielding, so the first number appears as soon as the routine starts.
    /// The same wait object is yielded on each round, which lets a test change it between rounds.
    /// </summary>
    private static IEnumerator Count(List<int> ticks, Wait wait, int times = 100)
    {
        for (int i = 0; i < times; i++)
        {
            ticks.Add(i);
            yield return wait;
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_resumes_next_frame()
    {
        var (host, runner) = Setup();
        var ticks = new List<int>();
        runner.StartRoutine(Count(ticks, Wait.NextFrame, 3));
        Assert.Equal(new[] { 0 }, ticks);
        host.Step();
        Assert.Equal(new[] { 0, 1 }, ticks);
        host.Step(5);
        Assert.Equal(new[] { 0, 1, 2 }, ticks);
    }

    [Theory]
    [InlineData(1f, true, 1)]    // scaled wait of 0.5 s passes with time moving
    [InlineData(0f, true, 0)]    // and stops while the time scale is 0
    [InlineData(0f, false, 1)]   // a real-time wait goes on
    public void Waits_in_scaled_and_real_seconds(float scale, bool scaled, int resumed)
    {
        var (host, runner) = Setup();
        host.World.Time.Scale = scale;
        var ticks = new List<int>();
        runner.StartRoutine(Count(ticks, scaled ? Wait.Seconds(0.5f) : Wait.RealSeconds(0.5f), 2));
        // 29 frames make about 0.483 s, just short of the wait, and two more make about 0.517 s,
        // so rounding of 1/60 cannot decide the outcome.
        host.Step(29, 1f / 60f);
        Assert.Single(ticks);
        host.Step(2, 1f / 60f);
        Assert.Equal(1 + resumed, ticks.Count);
    }

    [Fact]
    public void A_kept_wait_waits_the_duration_it_has_when_yielded()
    {
        var (host, runner) = Setup();
        var wait = new WaitSeconds(0.5f);
        var ticks = new List<int>();
        runner.StartRoutine(Count(ticks, wait, 3));
        // The first wait was taken at 0.5 s; the next one is 0.25 s.
        wait.Duration = 0.25f;
        // 31 frames are about 0.517 s, so the first wait, still 0.5 s, ends at frame 30 or 31. The
        // next takes 0.25 s, or 15 frames, and ends around frame 45 or 46: not yet after 31 + 13 =
        // 44, but by 46.
        host.Step(31, 1f / 60f);
        Assert.Equal(2, ticks.Count);
        host.Step(13, 1f / 60f);
        Assert.Equal(2, ticks.Count);
        host.Step(2, 1f / 60f);
        Assert.Equal(3, ticks.Count);
    }

    [Fact]
    public void End_of_frame_waits_run_after_the_late_steps()
    {
        var (host, runner) = Setup();
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            runner.Journal.Add("end");
        }
        // Setup has already run a frame, and its late step must not count in the comparison.
        runner.Journal.Clear();
        runner.StartRoutine(Body());
        host.Step();
        Assert.Equal(new[] { "late", "end" }, runner.Journal);
    }

    [Fact]
    public void Until_and_nested_routines()
    {
        var (host, runner) = Setup();
        bool open = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Wait.Until(() => open);
            log.Add("opened");
            yield return Inner();
            log.Add("outer done");
        }
        runner.StartRoutine(Outer());
        host.Step(3);
        Assert.Empty(log);
        open = true;
        // The condition holds now, so the outer routine goes on and the inner one runs at once to
        // its own wait, within the same frame.
        host.Step();
        Assert.Equal(new[] { "opened", "inner" }, log);
        // The end of the inner routine hands control back within the frame, so both last entries
        // appear after one step.
        host.Step();
        Assert.Equal(new[] { "opened", "inner", "inner done", "outer done" }, log);
    }

    [Fact]
    public void Routines_stop_on_deactivation_and_destruction_but_not_on_disable()
    {
        var (host, runner) = Setup();
        var ticks = new List<int>();
        runner.StartRoutine(Count(ticks, Wait.NextFrame));
        runner.Enabled = false;
        host.Step(2);
        // One tick at the start and one in each of two frames: disabling the behaviour left the
        // routine running.
        Assert.Equal(3, ticks.Count);

        runner.GameObject.SetActive(false);
        host.Step(2);
        Assert.Equal(3, ticks.Count);

        runner.GameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(3, ticks.Count); // a stopped routine does not come back

        runner.StartRoutine(Count(ticks, Wait.NextFrame));
        // Destroy takes effect at the end of the next frame, which is why the routine still
        // resumes once.
        host.World.Destroy(runner.GameObject);
        host.Step(3);
        Assert.Equal(5, ticks.Count); // one at start, one in the frame that destroyed it
    }

    [Fact]
    public void Stop_by_handle_and_stop_all()
    {
        var (host, runner) = Setup();
        var a = new List<int>();
        var b = new List<int>();
        var c = new List<int>();
        var first = runner.StartRoutine(Count(a, Wait.NextFrame));
        runner.StartRoutine(Count(b, Wait.NextFrame));
        runner.StartRoutine(Count(c, Wait.NextFrame));
        runner.StopRoutine(first);
        host.Step();
        Assert.True(first.IsDone);
        // The stopped routine keeps the tick from its start, while the other two got one more in
        // the frame.
        Assert.Equal((1, 2, 2), (a.Count, b.Count, c.Count));
        runner.StopAllRoutines();
        host.Step();
        Assert.Equal((1, 2, 2), (a.Count, b.Count, c.Count));
    }

    private static IEnumerator AwaitThen(Routine awaited, List<string> journal)
    {
        yield return awaited;
        journal.Add("resumed");
    }

    [Fact]
    public void A_handle_of_an_ended_routine_neither_stops_nor_waits_for_the_routine_run_in_its_place()
    {
        var (host, runner) = Setup();
        var a = new List<int>();
        var b = new List<int>();
        // With a single round the routine ticks at the start and runs out when it is next resumed,
        // which leaves a handle to something ended.
        var stale = runner.StartRoutine(Count(a, Wait.NextFrame, 1));
        host.Step(2);
        Assert.True(stale.IsDone);

        // The next routine runs where the ended one ran.
        var fresh = runner.StartRoutine(Count(b, Wait.NextFrame));
        var journal = new List<string>();
        runner.StartRoutine(AwaitThen(stale, journal));
        runner.StartRoutine(AwaitThen(fresh, journal));
        // Must have no effect on the fresh routine, whose count reaches 3: one at the start and
        // one in each of two frames.
        runner.StopRoutine(stale);
        host.Step(2);

        Assert.True(stale.IsDone);
        Assert.False(fresh.IsDone);
        Assert.Equal(3, b.Count);
        // The waiter on the ended handle has been let go, while the one on the fresh handle is
        // still held.
        Assert.Equal(new[] { "resumed" }, journal);

        // Stopping a routine counts as its end for those waiting on it, so the second waiter
        // resumes too.
        runner.StopRoutine(fresh);
        host.Step();
        Assert.True(fresh.IsDone);
        Assert.Equal(new[] { "resumed", "resumed" }, journal);
    }

    [Fact]
    public void Delayed_calls_run_each_schedule_while_disabled_and_end_with_the_object()
    {
        var (host, runner) = Setup();
        runner.CallLater(runner.Fire, 0.1f);
        runner.CallLater(runner.Fire, 0.1f);
        runner.Enabled = false;
        // Each mention of runner.Fire creates a new delegate, so pending calls have to be matched
        // by target and method, not by reference.
        Assert.True(runner.IsCalling(runner.Fire));
        host.StepSeconds(0.2f);
        Assert.Equal(2, runner.Journal.Count(s => s == "fire"));
        Assert.False(runner.IsCalling(runner.Fire));

        runner.CallRepeating(runner.Fire, 0.1f, 0.1f);
        // Calls fall due at 0.1, 0.2 and 0.3 s, which adds three to the two before; stopping at
        // 0.35 s stays clear of the fourth.
        host.StepSeconds(0.35f);
        Assert.Equal(5, runner.Journal.Count(s => s == "fire"));
        runner.CancelCalls(runner.Fire);
        host.StepSeconds(0.3f);
        Assert.Equal(5, runner.Journal.Count(s => s == "fire"));

        runner.CallRepeating(runner.Fire, 0.1f, 0.1f);
        // The schedule goes with the object, so its first call, due after 0.1 s, never comes and
        // the count stays at 5.
        host.World.Destroy(runner.GameObject);
        host.StepSeconds(0.5f);
        Assert.Equal(5, runner.Journal.Count(s => s == "fire"));
    }
}
