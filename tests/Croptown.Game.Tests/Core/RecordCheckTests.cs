/*
 * Checks that saved records with impossible values are corrected on loading, with a warning for
 * each corrected field, and that sound ones pass unchanged. With damages one field of SoundRecord,
 * PlayableWorld loads the text into a world whose parts read the record, and AssertPlayable tests
 * the limits a running game needs. RecordFuzzTests uses the same sound record, world and limits,
 * so a change to any of them alters that test too. The record must be in the store before the
 * world is built.
 */
using System.Text.Json.Nodes;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Tests.Places;
using System.Numerics;

namespace Croptown.Game.Tests.Core;

/// <summary>Records that parse but are absurd: each loads into a playable game with the sane value.</summary>
public class RecordCheckTests
{
    /// <summary>A sound record of the four-entry fixture, as the game writes it.</summary>
    internal static string SoundRecord() => JsonFields.ToJson(new GameData
    {
        money = 250f, unlockMoney = 150f, timeQuit = "01/01/2026 11:59:00", currentUnlocked = 1, level = 3, exp = 40f,
        freeSpinTime = 100f, speedTime = 20f, incomeTime = 30f, firstRolled = true, totalPlayTime = 900f,
        productNumbers = [6, 5], stackNumbers = [4, 9, 7], levels = [1], status = [-1, 4, 2],
    });

    /// <summary>The sound record with one field's JSON replaced.</summary>
    internal static string With(string field, string json)
    {
        // The replacement is parsed as JSON, so a caller passes a text value with its own quotes,
        // such as "NaN" in quotes, while a bare number or null goes in as it is.
        var root = JsonNode.Parse(SoundRecord())!.AsObject();
        root[field] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    /// <summary>
    /// Each row holds a field, its damaged JSON, a reader for the result and the value expected.
    /// The two are compared as objects, so they need the same type; where only a limit is known,
    /// the reader returns a bool. Finite numbers that are too large are cut to the maximum, even
    /// 1e308, but named infinities and NaN fall back to the default. An integer beyond its type
    /// does too: level 1e40 gives 1, while 2147483647 gives MaxLevel. For status [4, -9, 0], the
    /// leading -1 is put in and only positive ids stay, giving -1,4.
    /// </summary>
    public static TheoryData<string, string, Func<GameManager, GameData, object>, object> Absurd => new()
    {
        { "money", "\"NaN\"", (gm, _) => gm.money, 0f },
        { "money", "\"Infinity\"", (gm, _) => gm.money, 0f },
        { "money", "\"-Infinity\"", (gm, _) => gm.money, 0f },
        { "money", "-1e30", (gm, _) => gm.money, 0f },
        { "money", "1e30", (gm, _) => gm.money, SaveRecordCheck.MaxMoney },
        { "money", "1e308", (gm, _) => gm.money, SaveRecordCheck.MaxMoney },
        { "money", "-1e308", (gm, _) => gm.money, 0f },
        { "money", "\"abc\"", (gm, _) => gm.money, 0f },
        { "level", "-5", (gm, _) => gm.level, 1 },
        { "level", "2147483647", (gm, _) => gm.level, SaveRecordCheck.MaxLevel },
        { "level", "1e40", (gm, _) => gm.level, 1 },
        { "exp", "\"NaN\"", (gm, _) => gm.currentExp, 0f },
        { "exp", "1e30", (gm, _) => gm.maxExp >= 0f && float.IsFinite(gm.maxExp), true },
        { "speedTime", "1e30", (gm, _) => gm.speedBoostTime <= SaveRecordCheck.LongestBoostSeconds, true },
        { "incomeTime", "\"-Infinity\"", (gm, _) => gm.incomeBoostTime, 0f },
        { "freeSpinTime", "1e30", (gm, _) => gm.freeSpinTimer <= GameManager.FreeSpinCooldown, true },
        { "timeQuit", "\"12/31/9999 23:59:59\"", (gm, _) => gm.freeSpinTimer <= GameManager.FreeSpinCooldown, true },
        { "totalPlayTime", "-7", (gm, _) => gm.totalPlayTime >= 0f, true },
        { "currentUnlocked", "99", (gm, _) => gm.currentUnlocked, 3 },
        { "unlockMoney", "\"NaN\"", (_, r) => r.unlockMoney, 200f },
        { "unlockMoney", "1e30", (_, r) => r.unlockMoney, 200f },
        { "status", "null", (_, r) => string.Join(",", r.status), "-1" },
        { "status", "[4, -9, 0]", (_, r) => string.Join(",", r.status), "-1,4" },
        { "stackNumbers", "[-3, 1000000000, 2, 2, 2, 2]", (_, r) => string.Join(",", r.stackNumbers), "0,9999,2,2,2,2" },
        { "stackNumbers", "[" + string.Join(",", Enumerable.Repeat(1, Goods.MostKinds + 3)) + "]", (_, r) => r.stackNumbers.Count, Goods.MostKinds },
        { "productNumbers", "null", (_, r) => r.productNumbers.Count, 0 },
        { "levels", "[7]", (_, r) => string.Join(",", r.levels), "2" },
        { "awayPerMinute", "1e38", (_, r) => r.awayPerMinute, SaveRecordCheck.MaxMoney },
        { "awayPerMinute", "-3", (_, r) => r.awayPerMinute, 0f },
        { "awayPending", "3e38", (_, r) => r.awayPending, SaveRecordCheck.MaxMoney },
        { "awayPending", "1e39", (_, r) => r.awayPending, SaveRecordCheck.MaxMoney },
        { "awayPending", "\"Infinity\"", (_, r) => r.awayPending, 0f },
        { "farm", "7", (gm, r) => (gm.farm, r.farm), (0, 0) },
        { "farm", "-2", (gm, r) => (gm.farm, r.farm), (0, 0) },
        { "farms", "\"lost\"", (_, r) => r.farms.Count, 0 },
        { "farms", "[null, {}, {}]", (_, r) => r.farms.Count, 1 },
        { "farms", "[{ \"playSeconds\": \"NaN\", \"customersServed\": -4 }]", (_, r) => (r.farms[0].playSeconds, r.farms[0].customersServed), (0f, 0) },
    };

    /// <summary>
    /// A row passes only if the value is corrected, the game stays playable, a warning names the
    /// field, and no error is logged. Dropping the warning check would let a silent correction
    /// through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Absurd))]
    public void An_absurd_value_loads_as_a_sane_one_into_a_playable_game(string field, string json, Func<GameManager, GameData, object> read, object sane)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, With(field, json));
        var errors = new List<string>();
        var warnings = new List<string>();
        // The log is shared by the whole process and other tests may write to it at the same time.
        // Lines from other threads are ignored so that they cannot fail this test.
        int me = Environment.CurrentManagedThreadId;
        void OnLog(LogLevel level, string line)
        {
            if (Environment.CurrentManagedThreadId != me) return;
            if (level == LogLevel.Error) errors.Add(line);
            if (level == LogLevel.Warning && line.StartsWith("The save record: ")) warnings.Add(line);
        }
        Log.Written += OnLog;
        try
        {
            var w = PlayableWorld(store);
            w.StepSeconds(4f);   // past the restore window, where every spot reads the record
            // Some rows read the running game and others the record it keeps, since fields such as
            // status are checked in the record itself.
            Assert.Equal(sane, read(w.Game, DataManager.instance.gameData!));
            AssertPlayable(w.Game);
            Assert.Contains(warnings, w => w.Contains($"'{field}'"));
        }
        finally { Log.Written -= OnLog; }
        // A correction is reported as a warning, so even the worst row may not produce an error
        // line.
        Assert.Empty(errors);
    }

    /// <summary>
    /// Both durations lie within the allowed range and must come back uncut. About 4 s run before
    /// the check, so 150 may have fallen to 146, and the 5 s margin covers that.
    /// </summary>
    [Theory]
    [InlineData("speedTime", 150f)]
    [InlineData("incomeTime", 900f)]
    public void A_boost_saved_while_running_comes_back_with_what_was_left_of_it(string field, float seconds)
    {
        var store = KeyValueStore.InMemory();
        // The invariant culture keeps the decimal mark a point on every machine; a comma would
        // break the JSON.
        store.SetString(DataManager.Key, With(field, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var w = PlayableWorld(store);
        w.StepSeconds(4f);
        float left = field == "speedTime" ? w.Game.speedBoostTime : w.Game.incomeBoostTime;
        Assert.InRange(left, seconds - 5f, seconds);
    }

    /// <summary>A four-entry unlock order with a field and a pen of goods 4 and 2, stacks and shelves of goods 1 to 3: every reader of the record.</summary>
    internal static GoodsWorld PlayableWorld(KeyValueStore store) => new(g =>
    {
        // Four entries match the sound record, whose position 1 has to lie inside the order.
        GameFixture.AddUnlockOrder(g.W, g.Game, 4);
        g.AddSpot(GoodsWorld.Kind.Field, GoodsWorld.MakeGoods(4), 3, Vector3.Zero);
        g.AddSpot(GoodsWorld.Kind.Pen, GoodsWorld.MakeGoods(2), 2, new Vector3(10, 0, 0));
        // Goods 1 to 3 get one stack and one shelf each, and the sound record likewise carries
        // three stack numbers.
        for (int id = 1; id <= 3; id++)
        {
            g.AddStack(GoodsWorld.MakeGoods(id), 8, 0, new Vector3(-10, 0, 4 * id), tag: "Stack" + id);
            g.AddShelf(GoodsWorld.MakeGoods(id), 8, 0, new Vector3(-20, 0, 4 * id), name: "Shelf " + id);
        }
    }, store);

    /// <summary>Numbers a game can go on from: money to spend, a level on the curve, a load to carry.</summary>
    internal static void AssertPlayable(GameManager gm)
    {
        Assert.True(float.IsFinite(gm.money) && gm.money >= 0f, $"money {gm.money}");
        // A loaded level is at most MaxLevel, but the world has been running since and may have
        // gained one more.
        Assert.InRange(gm.level, 1, SaveRecordCheck.MaxLevel + 1);
        Assert.True(float.IsFinite(gm.maxExp) && gm.maxExp > 0f, $"maxExp {gm.maxExp}");
        Assert.True(float.IsFinite(gm.currentExp) && gm.currentExp >= 0f, $"exp {gm.currentExp}");
        // An empty order has a length of 0, and without Math.Max the upper limit would be -1,
        // which no position could meet.
        Assert.InRange(gm.currentUnlocked, 0, Math.Max(0, gm.unlockOrder.Length - 1));
        Assert.InRange(gm.maxCart, 10, 200);
    }

    /// <summary>
    /// With two farms, number 5 does not exist and becomes 0. The fields of farm 0 then replace
    /// those at the top of the record: position 2 instead of 1, 60 instead of 150, and stacks 3,1
    /// instead of 4,9,7.
    /// </summary>
    [Fact]
    public void A_record_whose_farm_is_none_plays_the_first_farm_as_the_record_kept_it()
    {
        var record = JsonNode.Parse(SoundRecord())!.AsObject();
        record["farm"] = 5;
        record["farms"] = JsonNode.Parse("""[{ "currentUnlocked": 2, "unlockMoney": 60, "stackNumbers": [3, 1], "status": [-1, 2] }, { "currentUnlocked": 4 }]""");
        var read = DataManager.ReadRecord(record.ToJsonString(), [100f, 200f, 300f, 400f], out _, farmCount: 2)!;
        Assert.Equal((0, 2, 60f, "3,1", "-1,2"), (read.farm, read.currentUnlocked, read.unlockMoney, string.Join(",", read.stackNumbers), string.Join(",", read.status)));
        Assert.Equal(4, read.farms[1].currentUnlocked); // the other farm is kept
    }

    /// <summary>
    /// Guards against checks that are too strict: a valid record must come back as the same text,
    /// with an empty error and no correction logged. A new field whose valid values get altered
    /// would show up here.
    /// </summary>
    [Fact]
    public void A_sound_record_loads_without_a_correction()
    {
        var warnings = new List<string>();
        int me = Environment.CurrentManagedThreadId;
        void OnLog(LogLevel level, string line) { if (Environment.CurrentManagedThreadId == me && line.StartsWith("The save record: ")) warnings.Add(line); }
        Log.Written += OnLog;
        try
        {
            var record = DataManager.ReadRecord(SoundRecord(), [100f, 200f, 300f, 400f], out var error)!;
            Assert.Equal("", error);
            Assert.Equal(SoundRecord(), JsonFields.ToJson(record));
        }
        finally { Log.Written -= OnLog; }
        Assert.Empty(warnings);
    }

    /// <summary>
    /// JSON has no number for NaN or infinity, so the report must write them as text. The casts to
    /// string fail if it writes anything else.
    /// </summary>
    [Fact]
    public void The_run_report_writes_non_finite_numbers_as_named_literals()
    {
        var f = new GameFixture();
        f.Step();
        // The fields are set directly and captured without another step, so no game code runs on
        // the broken numbers first.
        f.Game.money = float.NaN;
        f.Game.currentExp = float.PositiveInfinity;
        var json = JsonNode.Parse(RunReport.Capture(f.Host.World).ToJson())!;
        Assert.Equal("NaN", (string)json["money"]!);
        Assert.Equal("Infinity", (string)json["currentExp"]!);
    }
}
