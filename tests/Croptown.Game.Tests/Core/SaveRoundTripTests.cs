using System.Numerics;
using CsCheck;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Places;

namespace Croptown.Game.Tests.Core;

/// <summary>
/// A world saved, loaded into a fresh world and saved again writes the same bytes: every reader of the
/// record restores exactly what its writer captured.
/// </summary>
public class SaveRoundTripTests
{
    public const int Worlds = 1000;

    // The test clock's time, as the game writes it: no time passes away.
    private static readonly string QuitTime = GameManager.FormatQuitTime(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));

    /// <summary>
    /// Four entries; upgrade lines of goods 1 to 3 with their contents shown, made out of goods order;
    /// stacks of goods 1 to 4 (the field's is 4), shelves of goods 1 to 3: the ids the positional lists need.
    /// </summary>
    private static GoodsWorld World(KeyValueStore store) => new(g =>
    {
        GameFixture.AddUnlockOrder(g.W, g.Game, 4);
        foreach (int id in new[] { 3, 1, 2 })
        {
            var line = g.W.CreateObject("Line " + id);
            g.W.CreateObject("Content", line.Transform);
            line.AddBehaviour(new LevelMangament { goods = GoodsWorld.MakeGoods(id) });
        }
        g.AddSpot(GoodsWorld.Kind.Field, GoodsWorld.MakeGoods(4), 3, Vector3.Zero);
        for (int id = 1; id <= 3; id++)
        {
            g.AddStack(GoodsWorld.MakeGoods(id), 8, 0, new Vector3(-10, 0, 4 * id), tag: "Stack" + id);
            g.AddShelf(GoodsWorld.MakeGoods(id), 8, 0, new Vector3(-20, 0, 4 * id), name: "Shelf " + id);
        }
    }, store);

    private static readonly Gen<GameData> Records =
        Gen.Select(Gen.Float[150f, SaveRecordCheck.MaxMoney],   // a new farm is topped up to 150
            Gen.Int[0, 4], Gen.Float[0.01f, 1f], Gen.Int[1, 30], Gen.Float[0f, 0.99f], Gen.Bool,
            Gen.Select(Gen.Float[0f, GameManager.FreeSpinCooldown], Gen.Float[0f, GameManager.BoostSeconds], Gen.Float[0f, GameManager.BoostSeconds], Gen.Float[0f, 1e7f]),
            Gen.Select(Gen.Int[0, 8].Array[3], Gen.Int[0, 8].Array[4], Gen.Int[0, SaveRecordCheck.MaxUpgradeLevel].Array[3], Gen.Bool),
            (money, entry, owed, level, exp, rolled, timers, lists) => WithItsFarm(new GameData
            {
                money = money, currentUnlocked = entry, unlockMoney = entry < 4 ? MathF.Max(1f, owed * 100f * (entry + 1)) : 0f,
                timeQuit = QuitTime, level = level, exp = exp * GameManager.MaxExpAt(level), firstRolled = rolled,
                freeSpinTime = timers.Item1, speedTime = timers.Item2, incomeTime = timers.Item3, totalPlayTime = timers.Item4,
                productNumbers = [.. lists.Item1], stackNumbers = [.. lists.Item2], levels = [.. lists.Item3],
                status = lists.Item4 ? [-1, 4] : [-1],
            }));

    /// <summary>A record as the game writes it: its farm's part kept in the farm list too.</summary>
    private static GameData WithItsFarm(GameData record)
    {
        record.KeepFarm();
        return record;
    }

    /// <summary>Loads <paramref name="record"/> into a fresh world, lets every reader restore with the clock stopped, and saves.</summary>
    private static string SavedAfterLoading(string record)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, record);
        World(store).Host.Step(3, frameTime: 0f);
        DataManager.instance.SaveGameData();
        return store.GetString(DataManager.Key);
    }

    [Fact]
    public void Random_worlds_saved_loaded_and_saved_again_write_the_same_bytes()
    {
        var corrections = new List<string>();
        int me = Environment.CurrentManagedThreadId;
        void OnLog(LogLevel level, string line) { if (Environment.CurrentManagedThreadId == me && line.StartsWith("The save record: ", StringComparison.Ordinal)) corrections.Add(line); }
        Records.Sample(record =>
        {
            Log.Written += OnLog;
            try
            {
                // The random record is one this world can hold, so its own text comes back from the first
                // world, and the second world's save is the first's.
                string text = JsonFields.ToJson(record);
                string first = SavedAfterLoading(text);
                Assert.Equal(text, first);
                Assert.Equal(first, SavedAfterLoading(first));
                Assert.Empty(corrections);
            }
            finally { Log.Written -= OnLog; }
        }, iter: Worlds, threads: 1);
    }

    [Fact]
    public void Upgrade_levels_saved_from_lines_made_out_of_goods_order_restore_onto_their_own_lines()
    {
        var record = new GameData { currentUnlocked = 3, level = 1, timeQuit = QuitTime, unlockMoney = 400f, levels = [2, 0, 1], status = [-1] };
        string saved = SavedAfterLoading(JsonFields.ToJson(record));
        Assert.Equal([2, 0, 1], JsonFields.FromJson<GameData>(saved).levels);

        var w = World(GameFixture.StoreWith(JsonFields.FromJson<GameData>(saved)));
        w.Step(3);
        var levels = w.W.FindBehaviours<LevelMangament>().ToDictionary(l => l.goods.id, l => l.level);
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 0, [3] = 1 }, levels);
    }

    [Fact]
    public void The_last_entry_saved_half_paid_reloads_half_paid_and_does_not_complete_itself()
    {
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, JsonFields.ToJson(new GameData { money = 50f, currentUnlocked = 3, level = 1, timeQuit = QuitTime, unlockMoney = 400f, status = [-1] }));
        var first = World(store);
        first.Step(3);
        var pad = GameManager.Pad(first.Game.unlockOrder[3])!.GetBehaviour<Unlock>()!;
        pad.remain = 200f;   // half of its 400 paid in
        first.W.NotifyQuit();

        var again = World(store);
        again.StepSeconds(5f);
        var last = GameManager.Pad(again.Game.unlockOrder[3])!.GetBehaviour<Unlock>()!;
        Assert.Equal((200f, false, false, 50f), (last.remain, last.unlocked, again.Game.orderFinished, again.Game.money));
        again.W.NotifyQuit();
        var saved = JsonFields.FromJson<GameData>(store.GetString(DataManager.Key));
        Assert.Equal((3, 200f), (saved.currentUnlocked, saved.unlockMoney));
    }
}
