/*
 * Times a frame of a world in which 2,000 objects each carry one endless tween, and counts the
 * bytes such a frame allocates. The objects take the six tween set-ups in turn, and the number
 * running is checked after the warm-up, before anything is measured.
 */
using System.Numerics;
using Croptown.Engine;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>2,000 endless tweens of every kind on 2,000 objects, a frame at a time.</summary>
    private static IEnumerable<Figure> Tweens2000()
    {
        var host = new TestWorld();
        host.Build(_ => { });
        var world = host.World;
        var tweens = world.Tweens();
        var fills = new float[2000];
        for (int i = 0; i < 2000; i++)
        {
            var t = world.CreateObject("T" + i).Transform;
            // Lays the objects out in rows of 50: i = 123 stands at x 23, z 2.
            t.Position = new Vector3(i % 50, 0, i / 50);
            var far = t.Position + new Vector3(3, 1, 2);
            switch (i % 6)
            {
                case 0: t.MoveTo(far, 0.8f).LoopForever(LoopStyle.Yoyo); break;
                case 1: t.ScaleTo(1.2f, 0.15f).LoopForever(); break;
                case 2: t.RotateTo(new Vector3(0, 360, 0), 1f, Turn.WholeWay).Eased(Ease.Linear).LoopForever(); break;
                case 3: t.MoveAlong([t.Position + new Vector3(1.5f, 3, 1), far], 1.2f).LoopForever(LoopStyle.Yoyo); break;
                case 4: t.JumpTo(far, 1f, 2, 0.9f).LoopForever(LoopStyle.Yoyo); break;
                default:
                    // The loop has a single i that its lambdas would share, and after the loop it
                    // is 2000, past the end of fills. The copy gives each tween its own slot.
                    int k = i;
                    tweens.Value(t, () => fills[k], f => fills[k] = f, 1f, 0.7f).InRealTime().LoopForever(LoopStyle.Yoyo);
                    break;
            }
        }
        // Play a second of wall time first so the measured frames run fully compiled code, as a long session does.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) host.Step();
        // A tween that had ended or never started would make the frame look cheaper than it is.
        if (tweens.Count != 2000) throw new InvalidOperationException($"{tweens.Count} tweens are running, not 2000.");
        Action frame = () => host.Step();
        yield return new Figure("tweens_2000_ms", Measure.MedianMs(frame), "ms");
        yield return new Figure("tweens_2000_alloc_bytes", Measure.AllocatedBytes(frame), "bytes");
    }
}
