using System.Globalization;
using System.Text.Json;
using Croptown.Engine;
using Croptown.Game.Places;

namespace Croptown.Game.Core;

/// <summary>
/// Reads the save record once when the world starts, and writes a fresh one: every
/// <see cref="AutosaveSeconds"/> of play, after each purchase and level-up, and on pause, each written
/// in the background; at quit at once. While saving fails, the player sees a notice and the save is
/// tried again every <see cref="RetrySeconds"/>.
/// </summary>
public class DataManager : Behaviour
{
    public const string Key = "GameData";

    /// <summary>Seconds of play between two autosaves: the most a crash or a power cut can lose.</summary>
    public const float AutosaveSeconds = 30f;

    /// <summary>Seconds until the next try after a save failed.</summary>
    public const float RetrySeconds = 10f;

    /// <summary>Seconds between two notices while saving keeps failing.</summary>
    public const float NoticeSeconds = 60f;

    public static DataManager instance = null!;

    /// <summary>The record read at start, or none. Never replaced during the run.</summary>
    public GameData? gameData;

    // One record refilled and written into one kept buffer at each save: the autosave's only garbage is the
    // text of the quit time.
    private readonly GameData captured = new();
    private readonly JsonFields.Utf8Writer json = new();
    private float sinceSave;
    private bool saveAsked;
    private float sinceNotice = float.PositiveInfinity;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame() => gameData = LoadGameData();

    public GameData? LoadGameData()
    {
        var store = World.Store;
        if (!store.HasKey(Key)) return null;
        var record = ReadRecord(store.GetString(Key), PadPrices(), out var error, FarmCount);
        // The next save would overwrite it: keep the damaged text so no progress is lost for good.
        if (error.Length > 0) store.KeepAside(Key, error);
        return record;
    }

    /// <summary>
    /// Reads a stored record field by field and brings its numbers into range for a world whose pads
    /// cost <paramref name="padPrices"/>, logging each field lost or corrected. <paramref name="error"/>
    /// names what could not be read: the whole text (the result is null) or some of its fields (their
    /// values are lost); it is empty when every field was read.
    /// </summary>
    public static GameData? ReadRecord(string text, IReadOnlyList<float> padPrices, out string error, int farmCount = 1)
    {
        var problems = new List<string>();
        var record = JsonFields.FromJsonByField<GameData>(text, problems, out error);
        if (record is null) return null;
        if (problems.Count > 0) error = string.Join("; ", problems);
        problems.AddRange(SaveRecordCheck.Correct(record, padPrices, farmCount));
        foreach (var problem in problems) Log.Warning($"The save record: {problem}.");
        return record;
    }

    private static int FarmCount => GameManager.instance.Exists() ? Math.Max(1, GameManager.instance.farmEntries.Length) : 1;

    /// <summary>
    /// The farm the stored record plays, for the scene to build before the record is read whole: the first farm when
    /// there is no record, it names none, or it cannot be read (the full read then logs what is wrong).
    /// </summary>
    public static int StoredFarm(KeyValueStore store, int farmCount)
    {
        if (!store.HasKey(Key)) return 0;
        try
        {
            using var doc = JsonDocument.Parse(store.GetString(Key));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("farm", out var farm)
                && farm.ValueKind == JsonValueKind.Number && farm.TryGetInt32(out int n) ? SaveRecordCheck.FarmToPlay(n, farmCount) : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }

    private static float[] PadPrices()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return [];
        return gm.unlockOrder.Select(entry => GameManager.Pad(entry)?.GetBehaviour<Unlock>()?.price ?? 0f).ToArray();
    }

    /// <summary>Saves once this frame's steps are done: after a purchase or a level-up.</summary>
    public void SaveSoon() => saveAsked = true;

    protected override void OnLateFrame()
    {
        sinceSave += Time.Delta;
        sinceNotice += Time.Delta;
        bool failing = World.Store.SaveProblem is not null;
        if (saveAsked || sinceSave >= (failing ? RetrySeconds : AutosaveSeconds))
            SaveInBackground(saveAsked ? "after a purchase or level-up" : failing ? "again after a failed save" : "autosave");
        if (failing && sinceNotice >= NoticeSeconds)
        {
            sinceNotice = 0f;
            Views.effects?.SaveFailed();
        }
        else if (!failing) sinceNotice = float.PositiveInfinity;
    }

    /// <summary>Captures the world and writes it to disk before returning (quit, or <paramref name="why"/>).</summary>
    public void SaveGameData(string why = "quit")
    {
        if (Capture(why)) World.Store.Save();
    }

    /// <summary>Captures the world now and writes it on the store's worker, off the frame.</summary>
    private void SaveInBackground(string why)
    {
        if (Capture(why)) World.Store.SaveInBackground();
    }

    /// <summary>
    /// Puts a fresh record in the store. Not before the game has taken the stored record in: a capture
    /// of the untouched world would overwrite the player's progress with a new game.
    /// </summary>
    private bool Capture(string why)
    {
        saveAsked = false;
        sinceSave = 0f;
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.load) return false;
        if (Log.Wants(LogLevel.Debug))
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Saving the game at {gm.totalPlayTime:0.0} s of play ({why})."));
        captured.Capture(World);
        World.Store.SetText(Key, json.Write(captured));
        CloudSave.instance?.RecordSaved();
        return true;
    }

    /// <summary>
    /// Leaves this farm for farm <paramref name="next"/> (from 0): the record, this farm's part kept and the next one's
    /// taken up (<see cref="GameData.SwitchTo"/>), is written before returning, and the game loads again through the loading scene, building that farm.
    /// </summary>
    public void TravelTo(int next, float firstPadPrice, float startMoney)
    {
        if (!Capture("the road to another farm")) return;
        captured.SwitchTo(next, firstPadPrice, startMoney);
        World.Store.SetText(Key, json.Write(captured));
        World.Store.Save();
        Log.Info($"Travelling to farm {next + 1}.");
        PlayStats.CarryOver();
        World.Scenes.Load(0);
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) SaveInBackground("pause");
    }

    protected override void OnAppQuit() => SaveGameData();
}
