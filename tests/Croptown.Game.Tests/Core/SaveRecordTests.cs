using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;

namespace Croptown.Game.Tests.Core;

public class SaveRecordTests
{
    private static Goods G(int id) => new() { id = id, income = 3, productName = "g" + id };

    /// <summary>Stacks, shelves, lines and spots placed out of id order, some inactive; the record tests of other classes use it too.</summary>
    internal static void Stock(World w, GameFixture f)
    {
        foreach (var (id, qty) in new[] { (3, 7), (1, 4), (2, 9) })
            w.CreateObject("Stack " + id).AddBehaviour(new Stack { productToShow = G(id), currentQuantity = qty });
        var hidden = w.CreateObject("Stack 4");
        hidden.AddBehaviour(new Stack { productToShow = G(4), currentQuantity = 99 });
        hidden.SetActive(false);
        foreach (var (id, qty) in new[] { (2, 5), (1, 6) })
            w.CreateObject("Shelf " + id).AddBehaviour(new Shelf { productToShow = G(id), productNeeded = id, currentQuantity = qty });
        foreach (var (id, status) in new[] { (4, 2), (1, 0), (4, 2), (2, 2) })
            w.CreateObject("Farm " + id).AddBehaviour(new FarmSlot { productID = id, farmStatus = status });
        // Lines sit on entries: entry 0 bought (content active), entry 1 on sale (content inactive).
        f.Entries[0].AddBehaviour(new LevelMangament { goods = G(2), level = 1 });
        f.Entries[1].AddBehaviour(new LevelMangament { goods = G(1), level = 2 });
    }

    [Fact]
    public void The_record_keeps_its_keys_in_order_and_sorts_its_lists_by_goods_id()
    {
        var f = new GameFixture(extra: Stock);
        f.Step();
        GameManager.Content(f.Entries[0])!.SetActive(true);
        f.Game.money = 321f;
        f.Game.firstRolled = true;
        // Timers that ran a frame past zero.
        (f.Game.freeSpinTimer, f.Game.speedBoostTime, f.Game.incomeBoostTime) = (-0.0075f, -0.02f, 12f);
        var record = new GameData(f.Host.World);
        Assert.Equal((0f, 0f, 12f), (record.freeSpinTime, record.speedTime, record.incomeTime));
        var json = JsonFields.ToJson(record);

        string[] keys = { "money", "unlockMoney", "timeQuit", "currentUnlocked", "level", "exp", "freeSpinTime", "speedTime", "incomeTime", "firstRolled", "totalPlayTime", "productNumbers", "stackNumbers", "levels", "status" };
        var positions = keys.Select(k => json.IndexOf($"\"{k}\":", StringComparison.Ordinal)).ToArray();
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.OrderBy(p => p), positions);

        Assert.Equal(new[] { 4, 9, 7 }, record.stackNumbers);
        Assert.Equal(new[] { 6, 5 }, record.productNumbers);
        // By goods id: the bought line is goods 2's, and goods 1's line is still for sale.
        Assert.Equal(new[] { 0, 1 }, record.levels);
        Assert.Equal(new[] { -1, 4, 4, 2 }, record.status);
        Assert.Equal(100f, record.unlockMoney);
        Assert.Equal(321f, record.money);
        Assert.Equal(GameManager.FormatQuitTime(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)), record.timeQuit);
        Assert.EndsWith("Z", record.timeQuit); // universal time, so a change of time zone moves no time

        // Captured again, as the autosave does with its one record, it holds the world as it is now and nothing of before.
        f.Game.money = 5f;
        f.Host.World.FindBehaviours<FarmSlot>()[0].farmStatus = 0;
        record.Capture(f.Host.World);
        Assert.Equal(JsonFields.ToJson(new GameData(f.Host.World)), JsonFields.ToJson(record));
        Assert.Equal(new[] { 4, 9, 7 }, record.stackNumbers);
        Assert.Equal(new[] { -1, 4, 2 }, record.status);
    }

    [Fact]
    public void A_farm_never_played_starts_afresh_and_one_played_comes_back_as_kept()
    {
        // Played on the second farm, the record's list lacking the first: it starts afresh, its first pad at full price.
        var record = new GameData { farm = 1, currentUnlocked = 3, unlockMoney = 40f, money = 10f };
        record.SwitchTo(0, firstPadPrice: 100f, startMoney: 50f);
        Assert.Equal((0, 0, 100f, 60f), (record.farm, record.currentUnlocked, record.unlockMoney, record.money));
        record.farms[0].playSeconds = 5f;
        // Back to the second farm, kept as it was; and to the first again, which has been played: no second start money.
        record.SwitchTo(1, firstPadPrice: 999f, startMoney: 50f);
        Assert.Equal((1, 3, 40f, 60f), (record.farm, record.currentUnlocked, record.unlockMoney, record.money));
        record.SwitchTo(0, firstPadPrice: 999f, startMoney: 50f);
        Assert.Equal((0, 100f, 60f), (record.currentUnlocked, record.unlockMoney, record.money));
    }

    [Fact]
    public void A_new_game_saves_on_pause_and_quit_and_keeps_the_record_read_at_start()
    {
        var store = KeyValueStore.InMemory();
        var f = new GameFixture(store: store);
        f.Step();
        f.Host.World.NotifyPause(true);
        var saved = JsonFields.FromJson<GameData>(store.GetString(DataManager.Key));
        Assert.Equal(new[] { -1 }, saved.status);
        Assert.Equal(100f, saved.unlockMoney);
        Assert.Null(f.Data.gameData);

        f.Game.money = 555f;
        f.Host.World.NotifyPause(false);
        f.Host.World.NotifyQuit();
        Assert.Equal(555f, JsonFields.FromJson<GameData>(store.GetString(DataManager.Key)).money);
    }

    [Fact]
    public void A_damaged_record_leaves_a_new_game_and_is_kept_aside_before_the_next_save()
    {
        var dir = Path.Combine(Path.GetTempPath(), "croptown-record-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = KeyValueStore.Open(dir);
            store.SetString(DataManager.Key, "{\"money\": 12, \"level\": ");
            store.Save();

            var f = new GameFixture(store: KeyValueStore.Open(dir));
            f.Step();
            Assert.Null(f.Data.gameData);
            Assert.Equal(1, f.Game.level);
            f.Host.World.NotifyQuit();

            var reopened = KeyValueStore.Open(dir);
            Assert.NotNull(JsonFields.FromJson<GameData>(reopened.GetString(DataManager.Key)));
            var kept = reopened.Keys.Single(k => k.StartsWith("GameData.damaged-", StringComparison.Ordinal));
            Assert.Equal("{\"money\": 12, \"level\": ", reopened.GetString(kept));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_record_with_a_field_that_cannot_be_read_loads_the_rest_and_keeps_its_text_aside()
    {
        string text = RecordCheckTests.With("level", "\"three\"");
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, text);
        var f = new GameFixture(store: store);
        f.Step();
        Assert.Equal((250f, 1), (f.Data.gameData!.money, f.Data.gameData.level));
        var kept = store.Keys.Single(k => k.StartsWith("GameData.damaged-", StringComparison.Ordinal));
        Assert.Equal(text, store.GetString(kept));
        f.Host.World.NotifyQuit();
        Assert.Equal(text, store.GetString(kept));
    }

    [Fact]
    public void Upgrade_lines_restore_only_within_the_first_three_seconds_once_their_content_is_bought()
    {
        var record = new GameData { currentUnlocked = 1, level = 1, levels = new List<int> { 2, 1 }, timeQuit = "", status = new List<int> { -1 } };
        var f = new GameFixture(store: GameFixture.StoreWith(record), extra: Stock);
        f.Step();
        var lines = f.Host.World.FindBehaviours<LevelMangament>();
        var bought = lines.Single(l => l.goods.id == 2);
        var onSale = lines.Single(l => l.goods.id == 1);
        f.Step();
        Assert.Equal(1, bought.level); // element (2 - 1) of levels
        Assert.False(onSale.load); // waits for its content

        f.Host.StepSeconds(3f);
        Assert.True(onSale.load);
        Assert.Equal(2, onSale.level); // kept its authored level: the window has closed
        Assert.Equal(new List<float> { 300f, 1800f }, bought.prices);
    }

    [Fact]
    public void A_late_game_reloads_with_every_shelf_and_stack_holding_what_it_held()
    {
        // Every shelf bought (the jam shelf is entry 30), each with its own count.
        var record = new GameData
        {
            currentUnlocked = 31, level = 14, money = 100f, firstRolled = true, totalPlayTime = 4 * 3600f,
            timeQuit = GameManager.FormatQuitTime(DateTime.Now), status = new() { -1 },
            productNumbers = Enumerable.Range(1, 12).Select(id => 10 + id).ToList(),
            stackNumbers = Enumerable.Range(1, 12).Select(id => 30 + id).ToList(),
        };
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, JsonFields.ToJson(record));
        var host = new TestWorld(seed: 5, store);
        GameScenes.Register(host.World.Scenes, new GameSceneOptions());
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(2f);

        var shelves = host.World.FindBehaviours<Shelf>();
        Assert.Equal(12, shelves.Count);
        Assert.All(shelves, s => Assert.Equal(10 + s.productToShow.id, s.currentQuantity));
        var stacks = host.World.FindBehaviours<Stack>();
        Assert.All(stacks, s => Assert.Equal(30 + s.productToShow.id, s.currentQuantity));
        // And the next save writes them back as they were read.
        var saved = new GameData(host.World);
        Assert.Equal(record.productNumbers, saved.productNumbers);
    }
}
