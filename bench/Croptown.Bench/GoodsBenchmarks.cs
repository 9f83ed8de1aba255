using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.UI;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// Forty production spots cycling and ten loads transferring at once: thirty fields each worked by
    /// a character standing in it, ten machines fed by the loads, which fetch from the field stacks and
    /// hand over to the machines' belts, and ten shelves whose counts rise and fall. Reports the
    /// median cost of a frame and the bytes allocated per goods object made, which in steady state
    /// should be the only allocation.
    /// </summary>
    private static IEnumerable<Figure> GoodsSimulation()
    {
        var scene = new GoodsScene();
        scene.Host.Step(2);
        Action frame = scene.Frame;
        double ms = Measure.MedianMs(frame, warmup: 300, samples: 600);

        long objectsBefore = scene.GoodsMade;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1200; i++) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long made = scene.GoodsMade - objectsBefore;

        // With production stopped and shelf counts still moving, nothing may allocate.
        scene.StopProduction();
        Measure.WarmUp(frame, 300);
        double idle = Measure.AllocatedBytes(frame, warmup: 0, samples: 600);

        yield return new Figure("goods_sim_ms", ms, "ms");
        yield return new Figure("goods_alloc_bytes_per_object", made > 0 ? bytes / (double)made : double.NaN, "bytes");
        yield return new Figure("goods_objects_per_second", made / (1200 / 60.0), "objects");
        yield return new Figure("goods_idle_alloc_bytes_per_frame", idle, "bytes");
    }

    /// <summary>
    /// What one unit of each goods weighs: the bytes of building its object (model, shadow, markers) into
    /// a world whose lists already have room for it, as a pool's first fill builds it. The largest too.
    /// </summary>
    private static IEnumerable<Figure> GoodsUnitWeight()
    {
        var host = new TestWorld();
        host.Build(_ => { });
        const int units = 2000;
        var built = new List<GameObject>(units);
        double heaviest = 0;
        foreach (var goods in GoodsCatalog.Load())
        {
            var prefab = GoodsModels.Prefab(goods);
            // The first round grows the world's lists; the second builds into the room they have.
            long bytes = 0;
            for (int round = 0; round < 2; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < units; i++) built.Add(host.World.Instantiate(prefab));
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                foreach (var unit in built) host.World.Destroy(unit);
                built.Clear();
                host.Step();
            }
            double weight = bytes / (double)units;
            heaviest = Math.Max(heaviest, weight);
            yield return new Figure($"goods_unit_bytes[{goods.productName}]", weight, "bytes");
        }
        yield return new Figure("goods_unit_bytes_max", heaviest, "bytes");
    }

    private sealed class GoodsScene
    {
        public readonly TestWorld Host = new();
        private readonly List<FarmSlot> machines = new();
        private readonly List<Stack> fieldStacks = new();
        private readonly List<Cart> loads = new();
        private readonly List<Shelf> shelves = new();
        private int frames;

        /// <summary>Goods objects built so far: every fill, every output flight.</summary>
        public long GoodsMade { get; private set; }

        public GoodsScene()
        {
            var catalog = GoodsCatalog.Load().Select(Counted).ToList();
            var tomato = catalog[0];
            // Quick spots, so that goods come and go all the time.
            var templates = TemplateData.Load();
            (templates.field.plantTime, templates.field.growTime, templates.field.harvestTime) = (0.5f, 1.5f, 0.5f);
            (templates.machine.plantTime, templates.machine.growTime) = (0.5f, 0.6f);
            Host.World.AddService(new PhysicsService());
            Host.Build(_ =>
            {
                var w = Host.World;
                var managers = w.CreateObject("Managers");
                managers.AddBehaviour<GameManager>();
                managers.AddBehaviour<DataManager>();
                Effects(w, managers);

                for (int i = 0; i < 30; i++)
                {
                    var at = new Vector3(i % 6 * 12f, 0, i / 6 * 10f);
                    var field = w.Instantiate(ProductionPrefabs.CropField(tomato, templates), at, Quaternion.Identity);
                    fieldStacks.Add(field.GetBehaviour<FarmSlot>()!.stack);
                    Carrier(w, "Worker " + i, "Player", at, 4);
                }
                for (int i = 0; i < 10; i++)
                {
                    var at = new Vector3(i * 12f, 0, -20f);
                    var machine = w.Instantiate(ProductionPrefabs.Machine(catalog[5], tomato, templates), at, Quaternion.Identity);
                    machines.Add(machine.GetBehaviour<FarmSlot>()!);
                    loads.Add(Carrier(w, "Load " + i, "Shipper", at + new Vector3(0, 0, -8f), 8));
                    var shelf = w.Instantiate(ShelfPrefabs.Shelf(catalog[i]), new Vector3(i * 6f, 0, -40f), Quaternion.Identity);
                    shelves.Add(shelf.GetBehaviour<Shelf>()!);
                }
            });
        }

        private Goods Counted(Goods goods)
        {
            var model = goods.prefab;
            goods.prefab = new Prefab(goods.productName, w =>
            {
                GoodsMade++;
                return w.Instantiate(model);
            });
            return goods;
        }

        /// <summary>One frame: each load fetches from its field stack when empty and hands its goods to its machine otherwise; shelves gain and lose stock.</summary>
        public void Frame()
        {
            for (int i = 0; i < loads.Count; i++)
            {
                var load = loads[i];
                var machine = machines[i];
                if (load.cart.Count == 0) load.Add(fieldStacks[i], 8);
                else load.Remove(load.GameObject.Name, machine.materialsNeeded[0], machine.matPlace, 8, false, null);
            }
            if (++frames % 20 == 0)
                for (int i = 0; i < shelves.Count; i++)
                    shelves[i].currentQuantity = (shelves[i].currentQuantity + 5 + i) % 14;
            Host.Step();
        }

        /// <summary>Spots stop their phases and loads stop asking; shelves keep changing.</summary>
        public void StopProduction()
        {
            foreach (var spot in Host.World.FindBehaviours<FarmSlot>())
                spot.plantTime = spot.growTime = spot.harvestTime = float.MaxValue;
            loads.Clear();
        }

        private static Cart Carrier(World w, string name, string tag, Vector3 at, int slots)
        {
            var obj = w.CreateObject(name);
            obj.Tag = tag;
            obj.Transform.Position = at;
            obj.AddBehaviour(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            obj.AddBehaviour<KinematicBody>();
            var column = w.CreateObject("Column", obj.Transform);
            var pos = new GameObject[slots];
            for (int i = 0; i < slots; i++)
            {
                pos[i] = w.CreateObject("Slot " + i, column.Transform);
                pos[i].Transform.LocalPosition = new Vector3(0, 1f + 0.3f * i, -0.4f);
            }
            return obj.AddBehaviour(new Cart { CartPos = pos });
        }

        /// <summary>The reward flights of production runs, with plain icons.</summary>
        private static void Effects(World w, GameObject managers)
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddBehaviour<Canvas>();
            GameObject Box(string name, string tag = GameObject.Untagged)
            {
                var obj = w.CreateObject(name, canvas.Transform);
                obj.Tag = tag;
                obj.AddBehaviour<RectBox>();
                return obj;
            }
            static Prefab Icon(string name) => new(name, w =>
            {
                var root = w.CreateObject(name);
                root.AddBehaviour<RectBox>();
                w.CreateObject("Glow", root.Transform).AddBehaviour<RectBox>();
                var picture = w.CreateObject("Picture", root.Transform);
                picture.AddBehaviour<Image>();
                return root;
            });
            Box("Exp icons", "MainUI");
            Box("Money icons", "MainUI2");
            managers.AddBehaviour(new EffectManager { star = Icon("star"), money = Icon("coin"), starEXPBar = Box("Star"), MoneyBar = Box("Money") });
        }
    }
}
