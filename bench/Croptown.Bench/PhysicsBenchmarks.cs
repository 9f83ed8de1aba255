using System.Numerics;
using Croptown.Engine;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>Walks a circle through the yard, one piece per fixed step.</summary>
    private sealed class Circler : Behaviour
    {
        public Vector3 Centre;
        public float Radius;
        public float Phase;

        protected override void OnFixedStep()
        {
            Phase += Time.Delta * 0.8f;
            Transform.Position = Centre + new Vector3(MathF.Cos(Phase), 0f, MathF.Sin(Phase)) * Radius;
        }
    }

    private sealed class EventCounter : Behaviour
    {
        public static long Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnTriggerStay(Collider other) => Count++;
        protected override void OnTriggerLeave(Collider other) => Count++;
    }

    /// <summary>
    /// 900 still colliders over a 60 m square (trigger pads, turned solid shelves, posts) and 100 bodies
    /// with trigger capsules walking circles through them.
    /// </summary>
    private static TestWorld Yard(bool withPhysics)
    {
        var host = new TestWorld();
        if (withPhysics) host.World.AddService(new PhysicsService());
        var random = new Random(3);
        Vector3 Spot() => new(random.NextSingle() * 60f, 0f, random.NextSingle() * 60f);
        host.Build(_ =>
        {
            var w = host.World;
            for (int i = 0; i < 900; i++)
            {
                var obj = w.CreateObject("Still" + i);
                obj.Transform.Position = Spot();
                obj.Transform.Rotation = Rotation.Euler(0f, random.NextSingle() * 360f, 0f);
                switch (i % 3)
                {
                    case 0:
                        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2.5f, 1f, 2.5f) });
                        obj.AddBehaviour<EventCounter>();
                        break;
                    case 1:
                        obj.AddBehaviour(new BoxCollider { Size = new Vector3(3f, 1.5f, 0.8f) });
                        break;
                    default:
                        obj.AddBehaviour(new SphereCollider { Radius = 0.6f, IsTrigger = i % 2 == 0 });
                        break;
                }
            }
            for (int i = 0; i < 100; i++)
            {
                var obj = w.CreateObject("Walker" + i);
                obj.AddBehaviour<KinematicBody>();
                obj.AddBehaviour(new CapsuleCollider { IsTrigger = true, Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
                obj.AddBehaviour(new Circler { Centre = Spot(), Radius = 2f + random.NextSingle() * 8f, Phase = random.NextSingle() * 6f });
                obj.AddBehaviour<EventCounter>();
            }
        });
        host.Step(2, 0.02f);
        return host;
    }

    private const int LongWarmup = 3000;

    /// <summary>
    /// Runs the call, then idles, twice: the JIT promotes hot methods only after a quiet spell, which a
    /// tight measuring loop never gives it, so without this the figure is that of unfinished code.
    /// </summary>
    private static void Settle(Action call)
    {
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < LongWarmup; i++) call();
            Thread.Sleep(250);
        }
    }

    private static IEnumerable<Figure> Triggers1000()
    {
        // One frame of exactly one fixed step, with and without the service, side by side. Settling also
        // lets every walker finish a lap, so each grid cell it visits exists.
        var host = Yard(withPhysics: true);
        var bare = Yard(withPhysics: false);
        Action step = () => host.Step(1, 0.02f);
        Action bareStep = () => bare.Step(1, 0.02f);
        Settle(step);
        Settle(bareStep);
        double withService = Measure.MedianMs(step);
        double without = Measure.MedianMs(bareStep);
        yield return new Figure("triggers_1000_colliders_ms", withService, "ms");
        yield return new Figure("triggers_1000_colliders_frame_without_physics_ms", without, "ms");
        yield return new Figure("triggers_1000_colliders_alloc_bytes", Measure.AllocatedBytes(step), "bytes");

        long before = EventCounter.Count;
        for (int i = 0; i < 100; i++) step();
        yield return new Figure("triggers_1000_colliders_events_per_step", (EventCounter.Count - before) / 100.0, "events");

        // A character walking through the same yard: one move among the 1,000 colliders.
        var mover = host.World.CreateObject("Mover").AddBehaviour(new CharacterMover());
        mover.Transform.Position = new Vector3(30f, 0f, 30f);
        int n = 0;
        Action move = () =>
        {
            float heading = n++ * 0.01f;
            mover.Move(new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * 0.1f);
        };
        Settle(move);
        yield return new Figure("mover_move_1000_colliders_us", Measure.MedianMs(move) * 1000.0, "us");
        yield return new Figure("mover_move_1000_colliders_alloc_bytes", Measure.AllocatedBytes(move), "bytes");
    }
}
