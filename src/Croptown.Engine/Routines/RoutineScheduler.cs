/*
 * Starts routines, resumes them when their waits are over and recycles their run objects. Start
 * runs a body at once up to its first wait; after that RunFrameWaits and RunEndOfFrame resume it
 * through Advance, which steps the body and lets SetWait record what it yielded. Finish only marks
 * a run as ended, leaving it in the list so that indexes stay valid during a pass. Compact later
 * moves ended runs to the spare stack, so it must not be called while a pass is under way.
 */
using System.Collections;

namespace Croptown.Engine;

/// <summary>Advances every timed routine at its wait's place in the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<RoutineRun> routines = new();
    // Ended runs, taken out of the list, to run later routines in.
    private readonly Stack<RoutineRun> spare = new();
    /// <summary>
    /// Ended runs still in the list; Count subtracts them and Compact resets this to zero.
    /// </summary>
    private int finished;

    public RoutineScheduler(World world) => this.world = world;

    public int Count => routines.Count - finished;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine cannot start on {owner}: its object is inactive.");
            return default;
        }
        if (!spare.TryPop(out var run)) run = new RoutineRun();
        run.Begin(owner, body);
        owner.RunningRoutines++;
        routines.Add(run);
        // Made before Advance, because a body that ends in its first step raises the run's
        // Version. A handle taken afterwards would match the next routine to reuse this run.
        var handle = new Routine(run);
        Advance(run);
        return handle;
    }

    public void Stop(Routine routine)
    {
        if (routine.Live is { } run) Finish(run);
    }

    public void StopAll(Behaviour owner)
    {
        // The owner's own counter spares a walk through the whole list when it has nothing
        // running.
        if (owner.RunningRoutines == 0) return;
        foreach (var r in routines)
            if (!r.IsDone && r.Owner == owner) Finish(r);
    }

    public void RunFrameWaits()
    {
        var clock = world.Time;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            // A routine resumes in a later frame than the one it yielded in, however short its
            // wait: Seconds(0) yielded in frame 10 resumes in frame 11.
            if (r.IsDone || r.YieldFrame >= clock.FrameCount) continue;
            bool ready = r.Kind switch
            {
                RoutineRun.WaitKind.NextFrame => true,
                RoutineRun.WaitKind.ScaledTime => clock.SinceStart + 1e-6 >= r.ResumeAt,
                RoutineRun.WaitKind.RealTime => clock.RealSinceStart + 1e-6 >= r.ResumeAt,
                RoutineRun.WaitKind.Until => Check(r),
                RoutineRun.WaitKind.Other => r.Awaited.IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
    }

    public void RunEndOfFrame()
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.Kind == RoutineRun.WaitKind.EndOfFrame) Advance(r);
        }
    }

    /// <summary>
    /// Slides the live runs forward in order and cuts off the tail: with A and C ended, A B C D
    /// becomes B D and two entries are removed.
    /// </summary>
    public void Compact()
    {
        if (finished == 0) return;
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone) spare.Push(r);
            else routines[kept++] = r;
        }
        routines.RemoveRange(kept, routines.Count - kept);
        finished = 0;
    }

    private static bool Check(RoutineRun r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            Log.Exception(e, $"wait condition of a routine of {r.Owner}");
            // A condition that throws counts as not yet met, so it is logged and tried again next
            // frame.
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Advance(RoutineRun r)
    {
        while (!r.IsDone)
        {
            var top = r.Top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.Owner}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                // The end of a nested body resumes the one that yielded it, within the same frame;
                // only the end of the outermost body finishes the run.
                if (!r.Unnest()) { Finish(r); return; }
                continue; // the outer routine goes on at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records the yielded wait; false when it is a nested routine to run at once.</summary>
    private bool SetWait(RoutineRun r, object? yielded)
    {
        var clock = world.Time;
        r.YieldFrame = clock.FrameCount;
        switch (yielded)
        {
            case null:
            case WaitNextFrame:
                r.Kind = RoutineRun.WaitKind.NextFrame;
                return true;
            case WaitEndOfFrame:
                r.Kind = RoutineRun.WaitKind.EndOfFrame;
                // Waiting for the end of the frame is not a frame wait: the frame check must not hold it.
                r.YieldFrame = long.MinValue;
                return true;
            case WaitSeconds s:
                r.Kind = s.Scaled ? RoutineRun.WaitKind.ScaledTime : RoutineRun.WaitKind.RealTime;
                // The duration is read here, once, so changing a kept WaitSeconds afterwards
                // affects only later yields.
                r.ResumeAt = (s.Scaled ? clock.SinceStart : clock.RealSinceStart) + s.Duration;
                return true;
            case WaitUntil u:
                r.Kind = RoutineRun.WaitKind.Until;
                r.Condition = u.Condition;
                return true;
            case Routine other:
                r.Kind = RoutineRun.WaitKind.Other;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Nest(nested);
                return false;
            default:
                // A yielded value of an unknown type waits one frame, just as null does.
                r.Kind = RoutineRun.WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(RoutineRun r)
    {
        r.End();
        r.Owner.RunningRoutines--;
        finished++;
    }
}
