using Croptown.Engine;
using Croptown.Game.Backend;

namespace Croptown.Game.Core;

/// <summary>Reads the save record once when the world starts and writes a fresh one on pause and quit.</summary>
public class DataManager : Behaviour
{
    public const string Key = "GameData";

    public static DataManager instance = null!;

    /// <summary>The record read at start, or none. Never replaced during the run.</summary>
    public GameData? gameData;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame() => gameData = LoadGameData();

    public GameData? LoadGameData()
    {
        var store = World.Store;
        if (!store.HasKey(Key)) return null;
        string text = store.GetString(Key);
        if (JsonFields.TryFromJson<GameData>(text, out var record, out var error)) return record;
        // The next save would overwrite it: keep the damaged text so no progress is lost for good.
        store.KeepAside(Key, error);
        return null;
    }

    public void SaveGameData()
    {
        string record = JsonFields.ToJson(new GameData(World));
        World.Store.SetString(Key, record);
        World.Store.Save();
        CloudSave.instance?.RecordSaved(record);
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) SaveGameData();
    }

    protected override void OnAppQuit() => SaveGameData();
}
