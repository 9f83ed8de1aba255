namespace Croptown.Engine.Tests.Core;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "croptown-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_save_and_a_reopen()
    {
        var store = KeyValueStore.Open(dir);
        store.SetFloat("music", 0.5f);
        store.SetInt("count", 3);
        store.SetString("GameData", "{\"level\":2,\"name\":\"Nâng cấp\"}");
        store.SetFloat("broken", float.NaN);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var again = KeyValueStore.Open(dir);
        Assert.Equal(0.5f, again.GetFloat("music"));
        Assert.Equal(3, again.GetInt("count"));
        Assert.Equal("{\"level\":2,\"name\":\"Nâng cấp\"}", again.GetString("GameData"));
        Assert.True(float.IsNaN(again.GetFloat("broken")));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // A key holds one kind: an integer is not read as a float.
        Assert.Equal(-1f, again.GetFloat("count", -1f));
    }

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_rename_leaves_the_last_save_readable()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("level", 4);
        store.Save();
        store.SetInt("level", 5);
        store.BeforeRename = () => throw new IOException("power cut");
        Assert.False(store.Save());

        Assert.Equal(4, KeyValueStore.Open(dir).GetInt("level"));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_used()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("level", 4);
        store.Save();
        store.SetInt("level", 5);
        store.Save(); // the backup now holds level 4
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), "{ \"ints\": { \"level\": 5 ");

        var reopened = KeyValueStore.Open(dir);
        Assert.Equal(4, reopened.GetInt("level"));
        var aside = Directory.GetFiles(dir, "prefs.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal("{ \"ints\": { \"level\": 5 ", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_leaves_an_empty_store()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), "[1, 2]");
        var store = KeyValueStore.Open(dir);
        Assert.False(store.HasKey("level"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }

    private sealed class Record
    {
        public int level = 1;
        public float money = 100.5f;
        public string timeQuit = "";
        public List<int> stacks = new();
    }

    [Fact]
    public void The_field_serialiser_writes_fields_in_declaration_order_and_reads_them_back()
    {
        var json = JsonFields.ToJson(new Record { level = 3, stacks = { 1, 2 } });
        Assert.Equal("{\"level\":3,\"money\":100.5,\"timeQuit\":\"\",\"stacks\":[1,2]}", json);
        var back = JsonFields.FromJson<Record>(json);
        Assert.Equal((3, 100.5f), (back.level, back.money));
        Assert.Equal(new[] { 1, 2 }, back.stacks);
        Assert.False(JsonFields.TryFromJson<Record>("{\"level\":", out _, out var error));
        Assert.NotEmpty(error);
    }
}
