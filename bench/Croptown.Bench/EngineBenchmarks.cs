/*
 * Measures what stepping the engine costs by itself, using worlds full of behaviours that do next
 * to nothing. WorldOf builds such a world and settles it, and the benchmarks then measure its
 * step.
 */
using System.Collections;
using Croptown.Engine;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    private sealed class Idle : Behaviour
    {
        protected override void OnFrame() { }
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One instance serves all the loops, and its wait far outlasts the measured frames, so the
        /// routines stay suspended throughout.
        /// </summary>
        private static readonly WaitSeconds longWait = new(1_000_000f);

        protected override void OnFirstFrame() => StartRoutine(Loop());

        private static IEnumerator Loop()
        {
            while (true) yield return longWait;
        }
    }

    private static TestWorld WorldOf<T>(int count) where T : Behaviour, new()
    {
        var host = new TestWorld();
        host.Build(_ =>
        {
            for (int i = 0; i < count; i++) host.World.CreateObject("B" + i).AddBehaviour<T>();
        });
        // Gets first-frame work, such as Waiter starting its routine, done before anything is
        // measured.
        host.Step(2);
        return host;
    }

    private static IEnumerable<Figure> Frame5000()
    {
        var host = WorldOf<Idle>(5000);
        Action frame = () => host.Step();
        yield return new Figure("frame_5000_behaviours_ms", Measure.MedianMs(frame), "ms");
        yield return new Figure("frame_5000_behaviours_alloc_bytes", Measure.AllocatedBytes(frame), "bytes");
    }

    private static IEnumerable<Figure> Routines1000()
    {
        var host = WorldOf<Waiter>(1000);
        yield return new Figure("routines_1000_alloc_bytes", Measure.AllocatedBytes(() => host.Step()), "bytes");
    }
}
