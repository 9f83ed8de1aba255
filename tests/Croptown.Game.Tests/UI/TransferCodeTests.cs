/*
 * Checks that a farm can move between computers with a transfer code, using the real backend over
 * HTTP and its own database file. Each "computer" is a HudFixture with a CloudSave and its own
 * KeyValueStore, so two of them sharing one backend address act as two machines. The tests work
 * the panel by taps and typing, step the game until an answer has been delivered, then compare the
 * panel, the local store and the backend's store. A successful restore reloads the game and
 * destroys the panel, so the panel must be opened afresh afterwards.
 */
using System.Text.Json.Nodes;
using Croptown.Backend;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

/// <summary>The transfer-code panel of the settings, against the real backend on a loopback port.</summary>
public sealed class TransferCodeTests : IDisposable
{
    /// <summary>
    /// The longest wait for the backend before a test fails, so a lost answer ends in a message and
    /// not in a hang.
    /// </summary>
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test gets a
    /// folder, and with it a database, of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "croptown-transfer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A store passed in stays in the caller's hands, so a test can plant a farm or a key before
    /// the start and read what the game wrote later.
    /// </summary>
    private static HudFixture Computer(string backend, KeyValueStore? store = null) =>
        new(store ?? KeyValueStore.InMemory(), extra: (w, _) => w.CreateObject("Cloud save").AddBehaviour(new CloudSave { serviceAddress = backend }));

    /// <summary>Opens the settings, then the panel through its button, as the player does.</summary>
    private static TransferCodePanel OpenPanel(HudFixture f)
    {
        // Steps once so the HUD is ready, then waits 1.6 s for the settings to slide in before
        // tapping the button inside them. It also works on a game that has just reloaded.
        f.Step();
        f.Tap(f.ButtonNamed(f.Hud.Canvas.Transform, "Settings button"));
        f.StepSeconds(1.6f);
        f.Tap(f.ButtonNamed(f.Hud.SettingsPanel.Transform, "Transfer code"));
        var panel = f.Hud.TransferCode;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        return panel;
    }

    /// <summary>
    /// Keeps the game stepping while it waits, because answers are delivered to the panel as the
    /// game runs.
    /// </summary>
    private static void AwaitAnswer(HudFixture f, TransferCodePanel panel) =>
        Assert.True(f.Host.StepUntilDelivered(() => !panel.Busy, AnswerLimit), "the backend did not answer");

    private static string Status(TransferCodePanel panel) => panel.status.Text;

    [Fact]
    public async Task A_code_from_one_computer_restores_its_farm_on_another_once_after_the_player_confirms()
    {
        await using var backend = await BackendServer.StartAsync(new BackendOptions { Database = Path.Combine(folder, "backend.db") });
        string address = backend.BaseAddress.ToString();

        // The first computer asks for a code.
        var first = Computer(address);
        var give = OpenPanel(first);
        // Set after the panel is open and just before the request, so the code must carry the farm
        // as it stands now, not an earlier save.
        first.GM.money = 4321;
        first.Tap(give.getCode);
        // Checked before any answer is awaited: the panel has to show the wait and lock the button
        // at once, or a second tap could send a second request.
        Assert.Equal(TextRows.PleaseWait, give.StatusRow);
        Assert.False(give.getCode.Interactable);
        AwaitAnswer(first, give);
        Assert.Matches($"^[{CloudSave.CodeAlphabet}]{{5}} [{CloudSave.CodeAlphabet}]{{5}}$", give.code.Text);
        Assert.True(give.validity.ActiveInHierarchy);
        Assert.Equal("Valid 24 hours", give.validity.GetBehaviour<TextLabel>()!.Text);
        Assert.Equal("", Status(give));
        // The space between the two groups of five is there for reading and is no part of the
        // code.
        string code = give.code.Text.Replace(" ", "");

        // The second computer has a farm of its own, and types the code as a person might.
        var own = KeyValueStore.InMemory();
        own.SetString(DataManager.Key, """{"money":7,"totalPlayTime":12}""");
        var second = Computer(address, own);
        var take = OpenPanel(second);
        Assert.True(take.field.HasFocus);
        Assert.False(take.restore.Interactable);
        // For a code ABCDEFGHJK this types "abcd-EFGHJK!0O". The field has to raise the small
        // letters, drop the dash and take nothing from the tail, leaving the ten characters alone.
        second.Host.Type(code[..4].ToLowerInvariant() + "-" + code[4..] + "!0O");
        second.Step();
        Assert.Equal(code, take.field.Text);
        Assert.True(take.restore.Interactable);

        // Restore asks first; cancelling sends nothing and keeps the typed code.
        second.Tap(take.restore);
        Assert.True(take.confirmation.ActiveInHierarchy);
        Assert.Equal("This replaces the farm on this computer.\nRestore the other farm?",
            take.confirmation.Transform.GetChild(0).GetChild(0).GetChild(0).GameObject.GetBehaviour<TextLabel>()!.Text);
        second.Tap(take.cancelRestore);
        Assert.False(take.confirmation.ActiveInHierarchy);
        Assert.False(take.Busy);
        Assert.Equal(code, take.field.Text);

        second.Tap(take.restore);
        second.Tap(take.confirmRestore);
        Assert.Equal(TextRows.Restoring, take.StatusRow);
        // The panel being destroyed is the sign that the game reloaded with the restored farm.
        Assert.True(second.Host.StepUntilDelivered(() => take.IsDestroyed, AnswerLimit), "the game did not reload");
        Assert.Equal(4321.0, (double)JsonNode.Parse(own.GetString(DataManager.Key))!["money"]!, 2);
        // The replaced farm is kept under a key that starts with the save key and a dot. Exactly
        // one such copy may exist, and it must still hold the 7 money.
        string aside = Assert.Single(own.Keys, k => k.StartsWith(DataManager.Key + ".", StringComparison.Ordinal));
        Assert.Contains("\"money\":7", own.GetString(aside));

        // The reloaded game has its own panel; the same code again is refused.
        var again = OpenPanel(second);
        second.Host.Type(code);
        second.Step();
        second.Tap(again.restore);
        second.Tap(again.confirmRestore);
        AwaitAnswer(second, again);
        // A code works once. The refusal must leave the panel open and the farm restored a moment
        // ago untouched, as the last check shows.
        Assert.Equal(TextRows.CodeRefused, again.StatusRow);
        Assert.Equal("This code was not accepted:\nit is used, expired or mistyped.", Status(again));
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.Equal(4321.0, (double)JsonNode.Parse(own.GetString(DataManager.Key))!["money"]!, 2);
    }

    [Fact]
    public async Task A_restored_farm_with_less_play_than_the_old_one_is_backed_up_from_then_on()
    {
        await using var backend = await BackendServer.StartAsync(new BackendOptions { Database = Path.Combine(folder, "backend.db") });
        string address = backend.BaseAddress.ToString();

        var first = Computer(address);
        var give = OpenPanel(first);
        first.GM.money = 4321;
        first.Tap(give.getCode);
        AwaitAnswer(first, give);
        string code = give.code.Text.Replace(" ", "");

        // The second computer's farm has far more play; it is in the cloud, and a later save of it waits to go up.
        var own = KeyValueStore.InMemory();
        // The 50000 s of play are the point of this test: a backend or game that kept whichever
        // farm was played longer would turn down the restored one.
        own.SetString(DataManager.Key, """{"money":7,"totalPlayTime":50000}""");
        var second = Computer(address, own);
        second.StepSeconds(DataManager.AutosaveSeconds + 1);
        // The farm goes up under a save id of its own, never under the advertising id.
        string device = own.GetString(CloudSave.SaveIdKey);
        Assert.Matches("^[0-9a-f]{32}$", device);
        // The condition is a plain function that cannot await, so it blocks on the lookup each
        // time it is polled.
        Assert.True(second.Host.StepUntilDelivered(() => backend.Store.FindSaveAsync(device).Result is not null, AnswerLimit), "the farm did not go up");
        Assert.Null(await backend.Store.FindSaveAsync(DeviceFacts.AdvertisingId(own)));
        // A second autosave leaves a newer save of the old farm waiting when the restore begins;
        // it must not go up afterwards and overwrite the restored farm.
        second.StepSeconds(DataManager.AutosaveSeconds);

        var take = OpenPanel(second);
        second.Host.Type(code);
        second.Step();
        second.Tap(take.restore);
        second.Tap(take.confirmRestore);
        Assert.True(second.Host.StepUntilDelivered(() => take.IsDestroyed, AnswerLimit), "the game did not reload");
        double restoredPlay = (await backend.Store.FindSaveAsync(device))!.PlayTime;
        // The first computer played for a few seconds, so anything below 1000 can only be its farm
        // and not the old one with 50000.
        Assert.True(restoredPlay < 1000, $"the cloud copy has {restoredPlay} s of play");

        // The restored farm's saves go up, and a new code names it.
        second.StepSeconds((float)CloudSave.UploadInterval + 1);
        // Play time rising above the restored figure shows that new saves are accepted although
        // they remain far below the old farm's 50000.
        Assert.True(second.Host.StepUntilDelivered(() => backend.Store.FindSaveAsync(device).Result!.PlayTime > restoredPlay, AnswerLimit), "the restored farm did not go up");
        var again = OpenPanel(second);
        second.Tap(again.getCode);
        AwaitAnswer(second, again);
        Assert.Equal("", Status(again));
        Assert.Matches($"^[{CloudSave.CodeAlphabet}]{{5}} [{CloudSave.CodeAlphabet}]{{5}}$", again.code.Text);
        Assert.Equal(4321.0, (double)JsonNode.Parse((await backend.Store.FindSaveAsync(device))!.Record)!["money"]!, 2);
    }

    [Fact]
    public void Without_a_server_both_requests_say_it_could_not_be_reached_and_can_be_tried_again()
    {
        // Nothing listens on port 1 of the loopback.
        var f = Computer("http://127.0.0.1:1/");
        var panel = OpenPanel(f);
        f.Tap(panel.getCode);
        AwaitAnswer(f, panel);
        Assert.Equal(TextRows.ServerUnreachable, panel.StatusRow);
        Assert.StartsWith("Could not reach the server.", Status(panel));
        Assert.Equal("", panel.code.Text);
        // The button is unlocked when the panel next updates, so one step passes before it is
        // checked.
        f.Step();
        Assert.True(panel.getCode.Interactable);

        // Ten characters make the restore button usable, so this request goes out too and fails on
        // the connection, not on the code's form.
        panel.field.Text = "ABCDEFGHJK";
        f.Step();
        f.Tap(panel.restore);
        f.Tap(panel.confirmRestore);
        AwaitAnswer(f, panel);
        Assert.Equal(TextRows.ServerUnreachable, panel.StatusRow);
        Assert.True(panel.GameObject.ActiveInHierarchy);

        // Closed and opened again, the panel starts over.
        f.Tap(panel.close);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        f.Tap(f.ButtonNamed(f.Hud.SettingsPanel.Transform, "Transfer code"));
        // A status row of -1 means that no message is shown.
        Assert.Equal(("", -1), (panel.field.Text, panel.StatusRow));
    }

    [Fact]
    public async Task An_installation_from_before_the_save_ids_moves_its_cloud_save_over_and_a_save_held_elsewhere_is_shown()
    {
        string database = Path.Combine(folder, "backend.db");
        await using var backend = await BackendServer.StartAsync(new BackendOptions { Database = database });
        string address = backend.BaseAddress.ToString();

        // An installation of the game from before: a key, an advertising id, and its farm in the cloud under that id.
        var old = KeyValueStore.InMemory();
        string key = new('7', 48);
        old.SetString(CloudSave.DeviceKeyKey, key);
        string advertisingId = DeviceFacts.AdvertisingId(old);
        // The backend has already created the table this writes to. Pooling is off so that the
        // file is let go when the connection closes; a pooled handle could keep the folder from
        // being deleted.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO saves (device_id, key_hash, record, play_time, updated_at) VALUES ($d, $k, '{\"money\":55,\"totalPlayTime\":1}', 1, 0)";
            command.Parameters.AddWithValue("$d", advertisingId);
            // The table holds the SHA-256 hash of the key's UTF-8 bytes. The planted row must
            // carry the hash of the same key the store holds, or the backend would treat this
            // computer as a stranger.
            command.Parameters.AddWithValue("$k", System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key)));
            command.ExecuteNonQuery();
        }

        var f = Computer(address, old);
        var panel = OpenPanel(f);
        f.GM.money = 999;
        f.Tap(panel.getCode);
        AwaitAnswer(f, panel);
        Assert.Equal("", Status(panel));
        string saveId = old.GetString(CloudSave.SaveIdKey);
        // The money is 999 and not the planted 55, so the current farm was uploaded under the new
        // id before the code was made.
        Assert.Equal(999.0, (double)JsonNode.Parse((await backend.Store.FindSaveAsync(saveId))!.Record)!["money"]!, 2);
        Assert.Null(await backend.Store.FindSaveAsync(advertisingId));
        // The save was moved, not copied: nothing is left under the advertising id, and the note
        // of the former id is cleared once the move is done.
        Assert.False(old.HasKey(CloudSave.FormerIdKey));

        // Another key holds the save this computer names: the background upload is refused, and the panel says so.
        var other = KeyValueStore.InMemory();
        // This store names the same save but holds a different key, so the backend must refuse its
        // uploads.
        other.SetString(CloudSave.SaveIdKey, saveId);
        other.SetString(CloudSave.DeviceKeyKey, new string('8', 48));
        var g = Computer(address, other);
        g.StepSeconds(DataManager.AutosaveSeconds + 1);
        Assert.True(g.Host.StepUntilDelivered(() => CloudSave.instance!.HeldUnderAnotherKey, AnswerLimit), "the refusal did not arrive");
        var refused = OpenPanel(g);
        // The message is there as soon as the panel opens, before any request from it, because the
        // background upload has already been refused. Asking for a code then meets the same
        // refusal.
        Assert.Equal(TextRows.HeldUnderAnotherKey, refused.StatusRow);
        Assert.Equal("Another key holds the cloud copy.", Status(refused));
        g.Tap(refused.getCode);
        AwaitAnswer(g, refused);
        Assert.Equal(TextRows.HeldUnderAnotherKey, refused.StatusRow);
    }

    /// <summary>
    /// Game and backend each hold their own alphabet and length. If they drifted apart, the field
    /// could drop characters of a valid code or never accept it as complete.
    /// </summary>
    [Fact]
    public void The_game_takes_exactly_the_codes_the_backend_makes()
    {
        Assert.Equal(TransferCodes.Alphabet, CloudSave.CodeAlphabet);
        Assert.Equal(TransferCodes.Length, CloudSave.CodeLength);
    }
}
