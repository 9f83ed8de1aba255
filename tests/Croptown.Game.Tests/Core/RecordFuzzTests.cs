using CsCheck;
using Croptown.Engine;
using Croptown.Engine.Tests.Core;
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Core;

/// <summary>
/// Save records made by damaging a real one: every one reads into a record in range or into a clean
/// new game, never an exception; a share of them is loaded into a world with every reader of the
/// record, which must run without an error.
/// </summary>
public class RecordFuzzTests
{
    private static readonly float[] PadPrices = [100f, 200f, 300f, 400f];

    [Fact]
    public void Any_damaged_record_reads_into_a_record_in_range_or_a_new_game_and_loads_into_a_working_world()
    {
        bool terminal = Log.ToStandardError;
        Log.ToStandardError = false;   // ten thousand records make many correction lines
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.Written += OnLog;
        int sample = 0;
        try
        {
            TextDamage.Damaged(RecordCheckTests.SoundRecord(), times: 3).Sample(text =>
            {
                var record = DataManager.ReadRecord(text, PadPrices, out var error);
                if (record is null) Assert.NotEmpty(error);
                else AssertInRange(record);
                // Every 40th through the whole game: the managers, the pads, the spots, the stacks and shelves.
                if (sample++ % 40 != 0) return;
                var store = KeyValueStore.InMemory();
                store.SetString(DataManager.Key, text);
                var w = RecordCheckTests.PlayableWorld(store);
                w.Step(10);
                RecordCheckTests.AssertPlayable(w.Game);
                Assert.Empty(errors);
            }, iter: 10_000, threads: 1);
            Assert.Equal(10_000, sample);
        }
        finally
        {
            Log.Written -= OnLog;
            Log.ToStandardError = terminal;
        }
    }

    [Theory]
    [InlineData("{\"money\":1e39,\"level\":[1],\"status\":[null]}")]
    [InlineData("{\"money\":12,\"money\":\"NaN\",\"status\":{}}")]
    [InlineData("{\"productNumbers\":[1e10,-5],\"levels\":null,\"stackNumbers\":\"\\u0000\"}")]
    [InlineData("{\"level\":-2147483649,\"currentUnlocked\":9999999999,\"exp\":\"-Infinity\"}")]
    public void Each_kind_of_damage_as_a_fixed_case(string text) => AssertInRange(DataManager.ReadRecord(text, PadPrices, out _)!);

    private static void AssertInRange(GameData r)
    {
        Assert.InRange(r.money, 0f, SaveRecordCheck.MaxMoney);
        Assert.InRange(r.level, 1, SaveRecordCheck.MaxLevel);
        Assert.InRange(r.exp, 0f, GameManager.MaxExpAt(r.level));
        // One past the last entry is a finished order, which owes nothing.
        Assert.InRange(r.currentUnlocked, 0, PadPrices.Length);
        Assert.InRange(r.unlockMoney, 0f, r.currentUnlocked == PadPrices.Length ? 0f : PadPrices[r.currentUnlocked]);
        Assert.InRange(r.freeSpinTime, 0f, GameManager.FreeSpinCooldown);
        Assert.InRange(r.speedTime, 0f, SaveRecordCheck.LongestBoostSeconds);
        Assert.InRange(r.incomeTime, 0f, SaveRecordCheck.LongestBoostSeconds);
        Assert.InRange(r.totalPlayTime, 0f, SaveRecordCheck.MaxPlaySeconds);
        Assert.NotNull(r.timeQuit);
        foreach (var list in new[] { r.productNumbers, r.stackNumbers, r.levels })
            Assert.True(list.Count <= PadPrices.Length && list.All(n => n is >= 0 and <= SaveRecordCheck.MaxQuantity));
        Assert.All(r.levels, n => Assert.InRange(n, 0, SaveRecordCheck.MaxUpgradeLevel));
        Assert.Equal(-1, r.status[0]);
        Assert.All(r.status.Skip(1), id => Assert.True(id > 0));
    }
}
