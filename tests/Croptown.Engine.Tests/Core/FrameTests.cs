/*
 * Pins down the order in which the world runs behaviour steps, and how it clamps, scales and
 * divides frame time. The tests attach recorders that write a line such as "a.frame" to a shared
 * journal, step the world by hand and compare the journal with the expected sequence. Smaller
 * tests cover errors thrown in a step, pause and quit notices, event listeners and seeded random
 * draws.
 */
namespace Croptown.Engine.Tests.Core;

public class FrameTests
{
    [Fact]
    public void A_loaded_scene_runs_all_creation_steps_then_all_first_frame_steps_then_frames()
    {
        var journal = new List<string>();
        var host = new TestWorld();
        host.Build(scene =>
        {
            var a = host.World.CreateObject("A");
            a.Record(journal, "a");
            var b = host.World.CreateObject("B", a.Transform);
            b.Record(journal, "b");
            // Made inactive while building: no steps at all until it is switched on.
            var c = host.World.CreateObject("C");
            c.Record(journal, "c");
            c.SetActive(false);
        });
        // Build alone runs the creation steps, with each behaviour enabled before the next is
        // created; first-frame steps wait for a frame.
        Assert.Equal(new[] { "a.create", "a.enabled", "b.create", "b.enabled" }, journal);

        host.Step();
        // The steps go phase by phase over both objects, not object by object. No fixed step shows
        // up in a behaviour's first frame.
        Assert.Equal(new[] { "a.create", "a.enabled", "b.create", "b.enabled", "a.first", "b.first", "a.frame", "b.frame", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void First_frame_step_waits_for_the_behaviour_to_be_enabled()
    {
        var journal = new List<string>();
        var host = new TestWorld();
        Recorder r = null!;
        host.Build(_ =>
        {
            r = host.World.CreateObject("A").Record(journal, "a");
            // Switched off during the build, the behaviour is still created, but its enabled step
            // waits too: the final journal has one a.enabled and no a.disabled.
            r.Enabled = false;
        });
        host.Step(3);
        Assert.DoesNotContain("a.first", journal);
        Assert.DoesNotContain("a.frame", journal);

        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "a.create", "a.enabled", "a.first", "a.frame", "a.late" }, journal);
    }

    [Theory]
    [InlineData(1f / 60f, 1f, new[] { 1, 2, 3, 4, 5, 5 })] // 60 fps: a fixed step most frames
    [InlineData(0.05f, 1f, new[] { 3, 5, 8, 10, 13, 15 })] // 20 fps: two or three per frame
    [InlineData(1f / 3f, 1f, new[] { 5, 10, 15, 20, 25, 30 })] // a stall catches up at most 0.1 s
    [InlineData(0.1f, 0f, new[] { 0, 0, 0, 0, 0, 0 })] // time scale 0 freezes them
    public void Fixed_steps_follow_scaled_time(float frameTime, float scale, int[] expectedTotals)
    {
        var journal = new List<string>();
        var host = new TestWorld();
        host.Build(_ => host.World.CreateObject("A").Record(journal, "a"));
        host.World.Time.Scale = scale;
        // The totals fit a fixed step of 0.02 s with the remainder carried over. At 0.05 s, this
        // first frame uses up two steps the recorder does not see and leaves 0.01 s; the next
        // frame then has 0.06 s, hence 3.
        host.Step(1, frameTime); // the behaviour's first frame: fixed steps wait for it
        var totals = new List<int>();
        for (int i = 0; i < expectedTotals.Length; i++)
        {
            host.Step(1, frameTime);
            totals.Add(journal.Count(s => s == "a.fixed"));
        }
        Assert.Equal(expectedTotals, totals);
        // Per-frame steps still run while frozen, with a frame time of 0.
        Assert.Equal(expectedTotals.Length + 1, journal.Count(s => s == "a.frame"));
    }

    [Fact]
    public void A_frame_longer_than_a_third_of_a_second_counts_as_a_third()
    {
        var host = new TestWorld();
        host.Step(1, 5f);
        // The clamp applies before the clock advances, so the total time grows by a third of a
        // second too, not by 5.
        Assert.Equal(1f / 3f, host.Time.UnscaledDelta, 5);
        Assert.Equal(1f / 3f, host.Time.SinceStart, 5);
    }

    [Fact]
    public void A_throwing_step_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        var host = new TestWorld();
        host.Build(_ =>
        {
            // Bad is created before Good, so its exception comes before Good's step in the same
            // frame.
            host.World.CreateObject("Bad").AddBehaviour<Throws>();
            host.World.CreateObject("Good").Record(journal, "good");
        });
        var errors = new List<string>();
        int me = Environment.CurrentManagedThreadId;
        // Log.Written is shared by the whole process and tests may run in parallel, so only errors
        // raised on this test's thread are kept.
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error && Environment.CurrentManagedThreadId == me) lock (errors) errors.Add(line); }
        Log.Written += OnLog;
        // The handler is removed even if the step throws; left on the static event, it would go on
        // receiving other tests' lines.
        try { host.Step(); }
        finally { Log.Written -= OnLog; }
        Assert.Contains("good.frame", journal);
        // The message has to name the step, the behaviour and the object, which is what lets a
        // reader find the failing code.
        lock (errors) Assert.Contains(errors, e => e.Contains("per-frame step of Throws on Bad"));
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_live_behaviour_once()
    {
        var journal = new List<string>();
        var host = new TestWorld();
        host.Build(_ =>
        {
            host.World.CreateObject("A").Record(journal, "a");
            var off = host.World.CreateObject("Off");
            off.Record(journal, "off");
            off.SetActive(false);
        });
        host.World.NotifyPause(true);
        host.World.NotifyPause(true);
        host.World.NotifyPause(false);
        host.World.NotifyQuit();
        host.World.NotifyQuit();
        // Repeated notices of the same state add nothing, and the object made inactive during the
        // build hears none of them.
        Assert.Equal(new[] { "a.pause", "a.resume", "a.quit" }, journal.Where(s => !s.EndsWith("create") && !s.EndsWith("enabled")));
    }

    [Fact]
    public void Events_call_listeners_added_by_reference_and_forget_removed_ones()
    {
        var e = new GameEvent();
        int a = 0, b = 0;
        // The delegates are kept in variables so that RemoveListener gets the same one that was
        // added.
        Action first = () => a++;
        Action second = () => b++;
        e.AddListener(first);
        e.AddListener(second);
        e.Invoke();
        e.RemoveListener(first);
        e.Invoke();
        // The first listener ran only before its removal, the second on both calls.
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_ranges_hold()
    {
        var one = new GameRandom(7);
        var two = new GameRandom(7);
        for (int i = 0; i < 1000; i++)
        {
            // The whole-number range leaves out its upper end, so Range(0, 3) gives 0, 1 or 2.
            int whole = one.Range(0, 3);
            Assert.Equal(whole, two.Range(0, 3));
            Assert.InRange(whole, 0, 2);
            float f = one.Range(-2f, 2f);
            Assert.Equal(f, two.Range(-2f, 2f));
            Assert.InRange(f, -2f, 2f);
            // Both generators make the three kinds of draw in the same order; an extra draw on one
            // side would shift its later results.
            var p = one.InsideUnitCircle();
            Assert.Equal(p, two.InsideUnitCircle());
            Assert.True(p.Length() <= 1f);
        }
    }
}
