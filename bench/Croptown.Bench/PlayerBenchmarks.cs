using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// The farmer walking a square with the movement keys through a meadow of forty unlock pads with
    /// their rings and labels: the median cost of a frame and the bytes allocated per frame while it
    /// walks past them, which should be none.
    /// </summary>
    private static IEnumerable<Figure> PlayerWalk()
    {
        var host = new TestWorld();
        host.World.AddService(new PhysicsService());
        PlayerControl player = null!;
        host.Build(_ =>
        {
            var w = host.World;
            var managers = w.CreateObject("Managers");
            var gm = managers.AddBehaviour<GameManager>();
            managers.AddBehaviour<DataManager>();
            var stick = w.CreateObject("Stick").AddBehaviour<Joystick>();
            player = PlayerPrefabs.Player(w);
            player._joystick = stick;
            var entries = new List<GameObject>();
            for (int i = 0; i < 40; i++)
            {
                var entry = w.CreateObject("Entry " + i);
                entry.Transform.Position = new Vector3(i % 8 * 6f - 21f, 0f, i / 8 * 6f + 20f);
                var content = w.CreateObject("Content", entry.Transform);
                PadPrefabs.Pad(entry.Transform, 1000f + i, 10f).GetBehaviour<Unlock>()!.unlock = content;
                entries.Add(entry);
            }
            gm.unlockOrder = entries.ToArray();
        });
        host.Step(2);
        // Every pad on sale at once, as the order would never have them, so that all of them run.
        foreach (var pad in host.World.Objects.Where(o => o.Name.StartsWith("Entry "))) pad.SetActive(true);

        var keys = new[] { Key.W, Key.A, Key.S, Key.D };
        int frame = 0;
        Action step = () =>
        {
            var key = keys[frame / 60 % 4];
            foreach (var k in keys) host.Input.SetKey(k, k == key);
            host.Step();
            frame++;
        };
        double ms = Measure.MedianMs(step, warmup: 300, samples: 600);
        double bytes = Measure.AllocatedBytes(step, warmup: 0, samples: 600);
        yield return new Figure("player_walk_frame_ms", ms, "ms");
        yield return new Figure("player_walk_alloc_bytes_per_frame", bytes, "bytes");
        yield return new Figure("player_walk_metres", Vector3.Distance(Vector3.Zero, player.Transform.Position), "m");
    }
}
