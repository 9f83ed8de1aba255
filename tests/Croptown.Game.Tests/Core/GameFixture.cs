/*
 * Builds the smallest world in which the managers can run, without loading the real game scene.
 * The constructor creates the managers, the unlock order and the starting money in one scene
 * build; tests then call Step to run frames. StoreWith prepares a saved record to pass in as the
 * store.
 */
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;

namespace Croptown.Game.Tests.Core;

/// <summary>A small game world: the two managers and an unlock order of plain entries.</summary>
internal sealed class GameFixture
{
    public readonly TestWorld Host;
    public readonly List<GameObject> Entries = new();
    /// <summary>
    /// Read from the static instance on each access, so it follows whichever world set that last.
    /// </summary>
    public GameManager Game => GameManager.instance;
    public DataManager Data => DataManager.instance;

    public GameFixture(int entries = 4, KeyValueStore? store = null, Action<World, GameFixture>? extra = null)
    {
        Host = new TestWorld(store: store);
        Host.Build(_ =>
        {
            var w = Host.World;
            var managers = w.CreateObject("Managers");
            var gm = managers.AddBehaviour<GameManager>();
            managers.AddBehaviour<DataManager>();
            Entries.AddRange(AddUnlockOrder(w, gm, entries));
            gm.money = 100;
            // Runs last, so the callback can already use the managers and the entries.
            extra?.Invoke(w, this);
        });
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Plain entries, each a content (every other one an area) and a pad costing 100 × its place.</summary>
    public static GameObject[] AddUnlockOrder(Engine.World w, GameManager gm, int entries)
    {
        var order = new GameObject[entries];
        for (int i = 0; i < entries; i++)
        {
            var entry = w.CreateObject($"Entry {i}");
            var content = w.CreateObject("Content", entry.Transform);
            // Entries 0, 2 and so on become areas.
            if (i % 2 == 0) content.Tag = "Area";
            var pad = w.CreateObject("Pad", entry.Transform);
            pad.Tag = "Unlock";
            // Entry 2 costs 300, with all of it still to pay.
            pad.AddBehaviour(new Unlock { price = 100 * (i + 1), remain = 100 * (i + 1) });
            order[i] = entry;
        }
        gm.unlockOrder = order;
        return order;
    }

    public static KeyValueStore StoreWith(GameData record)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, JsonFields.ToJson(record));
        return store;
    }
}
