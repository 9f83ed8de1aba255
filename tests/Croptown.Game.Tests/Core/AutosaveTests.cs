using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Tests.UI;

namespace Croptown.Game.Tests.Core;

/// <summary>Saving while playing: on a timer, after progress, never over a record not yet taken in, and a notice when the disk refuses.</summary>
public sealed class AutosaveTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "croptown-autosave-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>The record on disk, as a new start would read it; null when none was written.</summary>
    private GameData? OnDisk(KeyValueStore store)
    {
        store.WaitForBackgroundSaves();
        var disk = KeyValueStore.Open(dir);
        return disk.HasKey(DataManager.Key) ? JsonFields.FromJson<GameData>(disk.GetString(DataManager.Key)) : null;
    }

    [Fact]
    public void The_game_is_written_every_30_seconds_of_play_and_after_a_level_up_or_an_upgrade()
    {
        var store = KeyValueStore.Open(dir);
        var f = new GameFixture(store: store);
        f.Host.StepSeconds(DataManager.AutosaveSeconds - 1f);
        Assert.Null(OnDisk(store));
        f.Host.StepSeconds(1.5f);
        Assert.InRange(OnDisk(store)!.totalPlayTime, DataManager.AutosaveSeconds - 0.1f, DataManager.AutosaveSeconds + 0.1f);

        f.Game.StartRoutine(f.Game.GetLevelUpRewardAdsCoroutine(10f, 5f, reward: false));
        f.Step();
        Assert.Equal(2, OnDisk(store)!.level);

        f.Entries[0].AddBehaviour(new LevelMangament { goods = new Game.Core.Goods { id = 1 } });
        f.Step();
        GameManager.Content(f.Entries[0])!.SetActive(true);
        f.Entries[0].GetBehaviour<LevelMangament>()!.Upgrade();
        f.Step();
        Assert.Equal([1], OnDisk(store)!.levels);

        // Quit writes once more, at once: the backup is the state before it, not a copy.
        f.Game.money = 777f;
        f.Host.World.NotifyQuit();
        store.Save();
        Assert.Equal(777f, OnDisk(store)!.money);
        Assert.NotEqual(File.ReadAllText(store.FilePath!), File.ReadAllText(store.BackupPath));
    }

    [Fact]
    public void Nothing_is_saved_before_the_game_has_taken_in_the_stored_record()
    {
        var store = KeyValueStore.Open(dir);
        store.SetString(DataManager.Key, JsonFields.ToJson(new GameData { money = 5000f, level = 7, currentUnlocked = 2, timeQuit = "" }));
        store.Save();
        var f = new GameFixture(store: store);
        f.Host.World.NotifyPause(true);   // before the first frame: the world still holds a new game
        f.Host.World.NotifyQuit();
        Assert.Equal((5000f, 7), (OnDisk(store)!.money, OnDisk(store)!.level));
        f.Step();
        Assert.Equal(5000f, f.Game.money);
    }

    [Fact]
    public void While_saving_fails_the_player_sees_a_notice_and_the_save_is_tried_again_until_it_works()
    {
        var store = KeyValueStore.Open(dir);
        string blocker = store.FilePath + ".tmp";
        Directory.CreateDirectory(blocker);   // the temporary file cannot be written
        var hud = new HudFixture(store: store);
        hud.StepSeconds(DataManager.AutosaveSeconds + 0.5f);
        store.WaitForBackgroundSaves();
        Assert.NotNull(store.SaveProblem);
        hud.Step();
        var notice = hud.World.Objects.Single(o => o.Name == "Save failed" && !o.IsDestroyed);
        Assert.Equal("Progress not saved, trying again", notice.GetBehaviourInChildren<TextLabel>()!.Text);

        // Not a notice on every try: one a minute at most.
        hud.StepSeconds(DataManager.RetrySeconds + 3.5f);
        Assert.DoesNotContain(hud.World.Objects, o => o.Name == "Save failed" && !o.IsDestroyed);

        Directory.Delete(blocker);
        hud.StepSeconds(DataManager.RetrySeconds + 0.5f);
        store.WaitForBackgroundSaves();
        Assert.Null(store.SaveProblem);
        Assert.NotNull(OnDisk(store));
    }
}
