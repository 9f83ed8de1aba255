using System.Collections;

namespace Croptown.Engine;

/// <summary>Advances every timed routine at its wait's place in the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> routines = new();
    private int finished;

    public RoutineScheduler(World world) => this.world = world;

    public int Count => routines.Count - finished;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine cannot start on {owner}: its object is inactive.");
            routine.IsDone = true;
            return routine;
        }
        routine.Top = body;
        owner.RunningRoutines++;
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        Finish(routine);
    }

    public void StopAll(Behaviour owner)
    {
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
            if (r.IsDone || r.YieldFrame >= clock.FrameCount) continue;
            bool ready = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledTime => clock.SinceStart + 1e-6 >= r.ResumeAt,
                Routine.WaitKind.RealTime => clock.RealSinceStart + 1e-6 >= r.ResumeAt,
                Routine.WaitKind.Until => Check(r),
                Routine.WaitKind.Other => r.Awaited!.IsDone,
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
            if (!r.IsDone && r.Kind == Routine.WaitKind.EndOfFrame) Advance(r);
        }
    }

    public void Compact()
    {
        if (finished == 0) return;
        routines.RemoveAll(static r => r.IsDone);
        finished = 0;
    }

    private static bool Check(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            Log.Exception(e, $"wait condition of a routine of {r.Owner}");
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Advance(Routine r)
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
                if (!r.Unnest()) { Finish(r); return; }
                continue; // the outer routine goes on at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records the yielded wait; false when it is a nested routine to run at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        var clock = world.Time;
        r.YieldFrame = clock.FrameCount;
        switch (yielded)
        {
            case null:
            case WaitNextFrame:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                // Waiting for the end of the frame is not a frame wait: the frame check must not hold it.
                r.YieldFrame = long.MinValue;
                return true;
            case WaitSeconds s:
                r.Kind = s.Scaled ? Routine.WaitKind.ScaledTime : Routine.WaitKind.RealTime;
                r.ResumeAt = (s.Scaled ? clock.SinceStart : clock.RealSinceStart) + s.Duration;
                return true;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = u.Condition;
                return true;
            case Routine other:
                r.Kind = Routine.WaitKind.Other;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Nest(nested);
                return false;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.ClearBodies();
        r.Condition = null;
        r.Awaited = null;
        r.Owner.RunningRoutines--;
        finished++;
    }
}
