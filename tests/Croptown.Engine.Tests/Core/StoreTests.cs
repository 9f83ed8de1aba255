/*
 * Tests KeyValueStore, chiefly on real files: a test prepares or damages the main file, its .bak
 * or its .tmp, then checks the result through the store, through a second opening, or by reading
 * the JSON directly with LevelIn. Together they pin down a save that writes a temporary file,
 * turns the previous main file into the backup and renames the new one into place, and an opening
 * that falls back to the backup and moves damaged files aside. The BeforeRename and FlushToDisk
 * hooks let a test make a save fail or wait at a chosen point. The tests at the end cover
 * JsonFields, which writes and reads an object's fields as JSON, and need no folder.
 */
namespace Croptown.Engine.Tests.Core;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has a folder of its own. It is not
    /// created here, so a test that opens the store first also covers a missing folder.
    /// </summary>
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
        // JSON has no number for NaN, so this value needs a spelling of its own to survive the
        // file.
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
        // A key that is absent gives the caller's default.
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
        // The exception comes when the new file is written but not yet in place. Save must turn it
        // into a false result instead of letting it out.
        store.BeforeRename = () => throw new IOException("power cut");
        Assert.False(store.Save());

        // A leftover temporary file matters: when the main file is missing, an opening takes its
        // contents for the newest save.
        Assert.False(File.Exists(Main + ".tmp"));
        Assert.Equal(4, KeyValueStore.Open(dir).GetInt("level"));
    }

    [Fact]
    public void A_flush_to_disk_that_fails_fails_the_save_and_keeps_the_file_before_it()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("level", 4);
        store.Save();
        store.SetInt("level", 5);
        // Fails the save at the flush, before the main file has been touched.
        store.FlushToDisk = _ => throw new IOException("Input/output error");
        Assert.False(store.Save());
        Assert.Equal("Input/output error", store.SaveProblem);
        Assert.False(File.Exists(Main + ".tmp"));
        // Read straight from the file, so a recovery done by an opening cannot hide a lost save.
        Assert.Equal(4, LevelIn(Main));

        // Level 5 was not set again, so this save succeeds in writing it only if the failed one
        // was not counted as done. The file with level 4 then becomes the backup.
        store.FlushToDisk = stream => stream.Flush(flushToDisk: true);
        Assert.True(store.Save());
        Assert.Equal((5, 4), (LevelIn(Main), LevelIn(Backup)));
    }

    [Fact]
    public void A_data_folder_removed_while_playing_is_made_again_by_the_next_save_even_an_unchanged_one()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("level", 4);
        Assert.True(store.Save());
        Directory.Delete(dir, recursive: true);
        Assert.True(store.Save());   // nothing changed, but the file is gone: the quit save must write it
        Assert.Equal(4, LevelIn(Main));

        Directory.Delete(dir, recursive: true);
        store.SetInt("level", 5);
        // The same loss on the background path, where a failure shows in SaveProblem and not in a
        // return value.
        store.SaveInBackground();
        store.WaitForBackgroundSaves();
        Assert.Null(store.SaveProblem);
        Assert.Equal(5, KeyValueStore.Open(dir).GetInt("level"));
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
        // Level 5 existed only in the damaged file, so the store goes back one save.
        Assert.Equal(4, reopened.GetInt("level"));
        var aside = Directory.GetFiles(dir, "prefs.json.damaged-*");
        Assert.Single(aside);
        // The moved file keeps its text unchanged, so nothing in it is lost for good.
        Assert.Equal("{ \"ints\": { \"level\": 5 ", File.ReadAllText(aside[0]));
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\":{\"level\":5,\"coins\":2,\"level\":6}}")]   // fails after two keys are read
    public void A_damaged_file_without_a_backup_leaves_an_empty_store(string text)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), text);
        var store = KeyValueStore.Open(dir);
        // In the second case level and coins were already read when the repeated key failed the
        // file; neither may stay.
        Assert.Empty(store.Keys);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void When_both_files_are_damaged_both_are_moved_aside_and_the_next_saves_keep_them()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Main, "{ damaged main");
        // Well-formed JSON, but the repeated key makes it no valid store file.
        File.WriteAllText(Backup, "{\"ints\":{\"level\":3,\"level\":3}}");
        var store = KeyValueStore.Open(dir);
        Assert.Empty(store.Keys);
        Assert.Equal("{ damaged main", File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"))));
        Assert.Equal("{\"ints\":{\"level\":3,\"level\":3}}", File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.bak.damaged-*"))));

        // The first save has no main file to turn into a backup; the second turns level 1 into
        // one. So both places are written again while the files moved aside stay.
        for (int level = 1; level <= 2; level++)
        {
            store.SetInt("level", level);
            Assert.True(store.Save());
        }
        Assert.Equal((2, 1), (LevelIn(Main), LevelIn(Backup)));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.bak.damaged-*"));
    }

    /// <summary>
    /// Each entry puts something at the main file's path that a plain read would handle badly:
    /// /dev/zero and /dev/urandom never end, and a pipe without a writer blocks the open. The maker
    /// takes the path because the folder is known only to the running test.
    /// </summary>
    public static TheoryData<string, Action<string>> NotAFile => new()
    {
        { "a link to /dev/zero", main => File.CreateSymbolicLink(main, "/dev/zero") },
        { "a link to /dev/urandom", main => File.CreateSymbolicLink(main, "/dev/urandom") },
        { "a named pipe", main => Run("mkfifo", main) },
        { "a folder", main => File.WriteAllText(Path.Combine(Directory.CreateDirectory(main).FullName, "inside"), "x") },
        { "a link to a folder", main => File.CreateSymbolicLink(main, Path.GetDirectoryName(main)!) },
        { "a link to nothing", main => File.CreateSymbolicLink(main, main + ".gone") },
        { "a link to itself", main => File.CreateSymbolicLink(main, main) },
    };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task Something_that_is_not_a_regular_file_is_moved_aside_unread_and_the_backup_is_used(string what, Action<string> make)
    {
        // The cases need /dev and mkfifo, so on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        make(Main);
        File.WriteAllText(Backup, StoreText(4));
        var errors = new List<string>();
        // Log.Written is shared by the process, so only lines that name this test's own path are
        // counted.
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error && line.Contains(Main)) errors.Add(line); }
        Log.Written += OnLog;
        KeyValueStore? store;
        try
        {
            // On another thread, so a read that waits for ever fails the test instead of holding it.
            store = await Task.Run(() => KeyValueStore.Open(dir)).WaitAsync(TimeSpan.FromSeconds(20));
        }
        finally { Log.Written -= OnLog; }

        Assert.Equal(4, store.GetInt("level"));
        Assert.True(errors.Exists(line => line.Contains("moved to")), string.Join("\n", errors));
        // GetFiles would leave out a folder, and one of the cases moves a folder aside.
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.damaged-*"));
        // With the place free again, a save must be able to put a regular file there.
        store.SetInt("level", 5);
        Assert.True(store.Save(), what);
        Assert.Equal(5, KeyValueStore.Open(dir).GetInt("level"));
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to another file")]
    public async Task Something_left_in_the_place_of_the_temporary_file_is_replaced_never_written_through(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        // Shows whether the save wrote through the link: if it had opened the .tmp path as it
        // stood, this text would change.
        string other = Path.Combine(dir, "other.txt");
        File.WriteAllText(other, "not the store's");
        if (what == "a named pipe") Run("mkfifo", Main + ".tmp");
        else File.CreateSymbolicLink(Main + ".tmp", other);
        var store = KeyValueStore.Open(dir);
        store.SetInt("level", 3);
        // Opening a pipe to write waits for a reader, so the time limit turns a hang into a
        // failure.
        Assert.True(await Task.Run(store.Save).WaitAsync(TimeSpan.FromSeconds(20)), what);
        Assert.Equal(3, LevelIn(Main));
        Assert.Equal("not the store's", File.ReadAllText(other));
    }

    [Fact]
    public void A_link_to_a_regular_store_file_is_read()
    {
        Directory.CreateDirectory(dir);
        string elsewhere = Path.Combine(dir, "kept.json");
        // Far longer than the link's own text, the path it holds.
        string text = StoreText(7).Replace("\"texts\":{}", $"\"texts\":{{\"GameData\":\"{new string('g', 5000)}\"}}", StringComparison.Ordinal);
        File.WriteAllText(elsewhere, text);
        // What counts is where the link leads: a regular file is read, while the links in NotAFile
        // are moved aside.
        File.CreateSymbolicLink(Main, elsewhere);
        var store = KeyValueStore.Open(dir);
        // All 5000 characters must arrive, which fails if the length read is taken from the link
        // and not from its target.
        Assert.Equal((7, 5000), (store.GetInt("level"), store.GetString("GameData").Length));
        Assert.Empty(Directory.GetFileSystemEntries(dir, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// Waits for the command to end, so what it makes exists on return. A command that cannot start
    /// throws, and an exit code other than zero fails the test.
    /// </summary>
    private static void Run(string command, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(command, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    private string Main => Path.Combine(dir, KeyValueStore.FileName);
    private string Backup => Main + ".bak";

    /// <summary>
    /// Doubled braces are single ones in the result: StoreText(4) is
    /// {"version":1,"floats":{},"ints":{"level":4},"texts":{}}.
    /// </summary>
    private static string StoreText(int level) => $"{{\"version\":1,\"floats\":{{}},\"ints\":{{\"level\":{level}}},\"texts\":{{}}}}";

    /// <summary>
    /// Reads the file without the store, so it shows what is on disk and not what an opening would
    /// recover. It throws when the file or its level is missing.
    /// </summary>
    private static int LevelIn(string file) => System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("ints").GetProperty("level").GetInt32();

    [Fact]
    public void Each_save_turns_the_previous_file_into_the_backup_and_an_unchanged_save_writes_nothing()
    {
        var store = KeyValueStore.Open(dir);
        foreach (int level in new[] { 1, 2, 3 })
        {
            store.SetInt("level", level);
            Assert.True(store.Save());
        }
        Assert.Equal((3, 2), (LevelIn(Main), LevelIn(Backup)));
        // Quit saves after the quit notification saved: the backup must still be the state before.
        Assert.True(store.Save());
        Assert.Equal((3, 2), (LevelIn(Main), LevelIn(Backup)));

        // A store that has just opened has written nothing itself, yet its first save must still
        // keep level 3 as the backup.
        var next = KeyValueStore.Open(dir);
        next.SetInt("level", 4);
        next.Save();
        Assert.Equal((4, 3), (LevelIn(Main), LevelIn(Backup)));
    }

    [Fact]
    public void A_damaged_backup_is_moved_aside_at_open_and_never_overwritten()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Main, StoreText(7));
        File.WriteAllText(Backup, "{ not a store");
        // The backup is checked even though the main file is sound; otherwise the next save would
        // replace it unseen.
        var store = KeyValueStore.Open(dir);
        Assert.Equal(7, store.GetInt("level"));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.bak.damaged-*"));
        Assert.Equal("{ not a store", File.ReadAllText(aside));

        store.SetInt("level", 8);
        Assert.True(store.Save());
        // Level 7, the main file until now, takes the backup's place, and the damaged text stays
        // under its other name.
        Assert.Equal((8, 7), (LevelIn(Main), LevelIn(Backup)));
        Assert.Equal("{ not a store", File.ReadAllText(aside));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_does_not_stop_the_save()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("level", 1);
        store.Save();
        File.Delete(Backup);
        Directory.CreateDirectory(Backup);   // a folder where the backup goes
        // A folder with something in it can be neither replaced by a rename nor deleted as an
        // empty one, so the backup step has to fail.
        File.WriteAllText(Path.Combine(Backup, "inside"), "x");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Main, UnixFileMode.UserRead);   // and a read-only save

        store.SetInt("level", 2);
        Assert.True(store.Save());
        // The lost backup is not reported as a save problem, since the new values did reach the
        // disk.
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, KeyValueStore.Open(dir).GetInt("level"));
        store.SetInt("level", 3);
        Assert.True(store.Save());
        // The read-only mode of the old file must not pass to the one written in its place.
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(Main).HasFlag(UnixFileMode.UserWrite));
    }

    /// <summary>
    /// Each of these fails the file as a whole, unlike one bad value, which costs only its own key.
    /// The leak key comes before the fault, so a loader that filled the store while reading would
    /// show it.
    /// </summary>
    [Theory]
    [InlineData("a key written twice", "{\"ints\":{\"leak\":1,\"level\":5,\"level\":6}}")]
    [InlineData("a key name that is not text", "{\"ints\":{\"leak\":1},\"texts\":{\"\\udc00\":\"x\"}}")]
    [InlineData("a key in two sections", "{\"ints\":{\"level\":5},\"texts\":{\"level\":\"6\"}}")]
    [InlineData("a section twice", "{\"ints\":{\"level\":5},\"ints\":{\"other\":6}}")]
    [InlineData("a section that is not an object", "{\"ints\":[5]}")]
    [InlineData("nesting past the parser's depth", "deep")]
    [InlineData("a cut file", "{\"version\":1,\"ints\":{\"lev")]
    [InlineData("an empty file", "")]
    public void A_file_that_is_not_a_store_falls_back_to_the_backup(string what, string text)
    {
        Directory.CreateDirectory(dir);
        // Stands for 100 nested arrays, more than the 64 levels System.Text.Json reads by default.
        if (text == "deep") text = "{\"texts\":" + new string('[', 100) + new string(']', 100) + "}";
        File.WriteAllText(Main, text);
        File.WriteAllText(Backup, StoreText(4));
        var store = KeyValueStore.Open(dir);
        // Nothing of the file read before it failed stays in the state taken from the backup.
        Assert.True(store.Keys.SequenceEqual(["level"]) && store.GetInt("level") == 4, what);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void An_oversized_file_is_moved_aside_unread_and_the_backup_is_used()
    {
        Directory.CreateDirectory(dir);
        using (var huge = File.Create(Main)) huge.SetLength(KeyValueStore.MaxFileBytes + 1);   // sparse: costs no disk
        File.WriteAllText(Backup, StoreText(4));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var store = KeyValueStore.Open(dir);
        // The count covers this thread alone, which is enough because Open is called on it.
        // Reading the file into managed memory would go past one megabyte.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "the oversized file was read");
        Assert.Equal(4, store.GetInt("level"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void One_unreadable_value_drops_its_key_alone_and_keeps_its_text_aside()
    {
        Directory.CreateDirectory(dir);
        // The numbers fail by range or form: 1e300 is beyond a float, 5000000000 is above the
        // largest int, 2147483647, and 1.5 is not whole. A null and a value of the wrong JSON type
        // fail as well, while one sound value in each section must survive.
        File.WriteAllText(Main, """
            {"version":1,
             "floats":{"music":"abc","sfx":0.5,"huge":1e300,"gone":null},
             "ints":{"level":"x","coins":3,"big":5000000000,"half":1.5},
             "texts":{"name":5,"GameData":"{}"}}
            """);
        var store = KeyValueStore.Open(dir);
        Assert.Equal((0.5f, 3, "{}"), (store.GetFloat("sfx"), store.GetInt("coins"), store.GetString("GameData")));
        foreach (var bad in new[] { "music", "huge", "gone", "level", "big", "half", "name" })
        {
            Assert.False(store.HasKey(bad), bad);
            // The value moves to a key made of the old name, ".damaged-" and a suffix, so HasKey
            // on the old name is false.
            Assert.Single(store.Keys, k => k.StartsWith(bad + ".damaged-"));
        }
        // The file as a whole is a valid store, so it stays where it is.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        // The kept text is the raw JSON, with its quotes.
        Assert.Equal("\"abc\"", store.GetString(store.Keys.Single(k => k.StartsWith("music.damaged-"))));
    }

    [Fact]
    public void A_text_that_cannot_be_decoded_is_a_damaged_value_kept_aside_with_its_bytes_shown_and_taken_from_the_backup()
    {
        Directory.CreateDirectory(dir);
        var file = new List<byte>();
        file.AddRange("{\"version\":1,\"floats\":{\"music\":\"\\udfff\"},\"texts\":{\"bytes\":\"a"u8.ToArray());
        // 0xC3 starts a two-byte character, but 0x28, an opening bracket, cannot continue it, and
        // 0xFF never occurs in UTF-8. The file is built from bytes because a string could not hold
        // these.
        file.AddRange(new byte[] { 0xC3, 0x28, 0xFF });
        file.AddRange("b\",\"half\":\"\\ud800 pair\",\"name\":\"Nâng\"}}"u8.ToArray());
        File.WriteAllBytes(Main, file.ToArray());
        File.WriteAllText(Backup, "{\"version\":1,\"ints\":{\"level\":4},\"texts\":{\"bytes\":\"one save before\"}}");

        var store = KeyValueStore.Open(dir);
        Assert.Equal("Nâng", store.GetString("name"));
        // The backup gives back the value it holds; the others are gone, their texts kept.
        Assert.Equal("one save before", store.GetString("bytes"));
        // Only damaged keys are taken from the backup. The main file never had level, so it stays
        // absent although the backup holds it.
        Assert.False(store.HasKey("level"));
        foreach (var bad in new[] { "music", "half" }) Assert.False(store.HasKey(bad), bad);
        string Kept(string key) => store.GetString(store.Keys.Single(k => k.StartsWith(key + ".damaged-", StringComparison.Ordinal)));
        // Each undecodable byte is shown as \x and two hex digits, while 0x28 is valid alone and
        // appears as the bracket it is.
        Assert.Equal("\"a\\xC3(\\xFFb\"", Kept("bytes"));
        // A half pair written as an escape is kept in that spelling.
        Assert.Equal("\"\\ud800 pair\"", Kept("half"));
        Assert.Equal("\"\\udfff\"", Kept("music"));
        Assert.True(store.Save());
        // A key kept aside is saved like any other text, so a reopening finds it under the same
        // name.
        Assert.Equal(Kept("bytes"), KeyValueStore.Open(dir).GetString(store.Keys.Single(k => k.StartsWith("bytes.damaged-", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_save_cut_between_its_two_renames_is_found_in_the_temporary_file()
    {
        Directory.CreateDirectory(dir);
        // The state after the first rename and before the second: the old file is already the
        // backup, the new one is still .tmp, and there is no main file.
        File.WriteAllText(Backup, StoreText(4));
        File.WriteAllText(Main + ".tmp", StoreText(5));
        Assert.Equal(5, KeyValueStore.Open(dir).GetInt("level"));
        // The opening also finishes the save by putting the temporary file in the main file's
        // place.
        Assert.Equal(5, LevelIn(Main));
    }

    [Fact]
    public void Background_saves_write_one_at_a_time_and_the_latest_capture_wins()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("level", 0);
        store.Save();
        for (int level = 1; level <= 200; level++)
        {
            store.SetInt("level", level);
            store.SaveInBackground();
        }
        store.WaitForBackgroundSaves();
        Assert.Equal(200, LevelIn(Main));
        // How many captures are written depends on timing, so the exact level is open. Level 200
        // here would mean that the same state was written twice and pushed out the one before.
        Assert.True(LevelIn(Backup) < 200);

        // A synchronous save after background ones is the last word.
        store.SetInt("level", 201);
        // This capture may still be waiting or half written when Save runs, and must not land on
        // top of 202.
        store.SaveInBackground();
        store.SetInt("level", 202);
        store.Save();
        store.WaitForBackgroundSaves();
        Assert.Equal(202, KeyValueStore.Open(dir).GetInt("level"));
    }

    /// <summary>
    /// The texts cover what JSON has to escape, such as quotes, backslashes and control characters,
    /// and what an encoder may or may not escape, such as tags, U+2028 and a character pair.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":2,\"name\":\"Nâng cấp\"}")]
    [InlineData("quotes \" and \\ back, <tags> & 'marks'")]
    [InlineData("lines\n\ttabs\u0001 and \u2028, a pair 🍅")]
    [InlineData("")]
    public void A_text_set_as_utf8_saves_the_same_file_as_the_string_and_reads_back_as_it(string text)
    {
        string asString = Path.Combine(dir, "string"), asBytes = Path.Combine(dir, "bytes");
        var first = KeyValueStore.Open(asString);
        var second = KeyValueStore.Open(asBytes);
        foreach (var store in new[] { first, second })
        {
            store.SetFloat("music", 0.5f);
            store.SetString("language", "vni");
        }
        first.SetString("GameData", text);
        // A longer text first: the key's kept buffer then holds more than the text set after it.
        second.SetText("GameData", System.Text.Encoding.UTF8.GetBytes(text + new string('x', 300)));
        second.SetText("GameData", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(text, second.GetString("GameData"));
        Assert.True(first.Save());
        Assert.True(second.Save());

        // Equal bytes show that both setters escape alike, so it does not matter which one a
        // caller uses.
        Assert.Equal(File.ReadAllBytes(Path.Combine(asString, KeyValueStore.FileName)), File.ReadAllBytes(Path.Combine(asBytes, KeyValueStore.FileName)));
        Assert.Equal(text, KeyValueStore.Open(asBytes).GetString("GameData"));
    }

    [Fact]
    public void A_text_that_is_not_utf8_is_refused_and_the_value_before_it_kept()
    {
        var store = KeyValueStore.InMemory();
        store.SetText("GameData", "{}"u8);
        // 0xC3 followed by 0x28 is not valid UTF-8. The check has to come before the old value is
        // overwritten, or the next assertion fails.
        Assert.Throws<ArgumentException>(() => store.SetText("GameData", new byte[] { 0x7B, 0xC3, 0x28, 0x7D }));
        Assert.Equal("{}", store.GetString("GameData"));
    }

    [Fact]
    public void Captures_made_while_a_background_write_is_held_up_end_with_the_newest_on_disk_whole()
    {
        var store = KeyValueStore.Open(dir);
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The hook removes itself first, so only the first write is held and the later ones pass.
        store.BeforeRename = () =>
        {
            store.BeforeRename = null;
            writing.Set();
            release.Wait();
        };
        // The padding grows and then drops, 240 characters at level 6 and none at level 7, so
        // bytes left in a reused buffer would spoil the text.
        static byte[] Record(int level) => System.Text.Encoding.UTF8.GetBytes($"{{\"level\":{level},\"pad\":\"{new string('p', level % 7 * 40)}\"}}");
        store.SetText("GameData", Record(1));
        store.SaveInBackground();
        // Until the worker has reached the rename, the captures below could replace the first one
        // before it is written at all.
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // The worker holds its capture; each of these replaces the one waiting, of another length each time.
        for (int level = 2; level <= 12; level++)
        {
            store.SetText("GameData", Record(level));
            store.SaveInBackground();
        }
        release.Set();
        store.WaitForBackgroundSaves();
        store.SetText("GameData", Record(13));
        store.SaveInBackground();
        store.WaitForBackgroundSaves();

        Assert.Equal(System.Text.Encoding.UTF8.GetString(Record(13)), KeyValueStore.Open(dir).GetString("GameData"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        var backup = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Backup)).RootElement.GetProperty("texts").GetProperty("GameData").GetString();
        // The writes are 1, then 12, the only capture still waiting at the release, then 13. That
        // leaves 12 as the backup.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(Record(12)), backup);
    }

    [Fact]
    public void A_full_disk_fails_the_save_without_harm_and_the_next_save_after_space_returns_is_valid()
    {
        using var disk = SmallDisk.Mount(dir, 256 * 1024);
        var store = KeyValueStore.Open(dir);
        store.SetInt("level", 1);
        store.SetString("GameData", new string('m', 20_000));
        Assert.True(store.Save());

        store.SetInt("level", 2);
        disk.Fill();
        // Where the disk is not a real one of limited size, the hook raises the error that a full
        // disk would.
        if (!disk.IsReal) store.BeforeRename = () => throw new IOException("No space left on device");
        Assert.False(store.Save());
        store.SaveInBackground();
        store.WaitForBackgroundSaves();
        Assert.NotNull(store.SaveProblem);
        // An opening while the disk is full must still read the last good save.
        Assert.Equal(1, KeyValueStore.Open(dir).GetInt("level"));

        disk.Free();
        store.BeforeRename = null;
        // Nothing was set since the failures, so this writes level 2 only if the store did not
        // count the failed saves as done.
        store.SaveInBackground();
        store.WaitForBackgroundSaves();
        Assert.Null(store.SaveProblem);
        var reopened = KeyValueStore.Open(dir);
        Assert.Equal((2, 20_000), (reopened.GetInt("level"), reopened.GetString("GameData").Length));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// The initial values matter to the tests: a field that cannot be read keeps them, so level
    /// falls back to 1 and money to 100.5.
    /// </summary>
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
        // The kept UTF-8 writer gives the same text, record after record.
        var writer = new JsonFields.Utf8Writer();
        // One writer takes all three records, so text left from a longer one would show in the
        // next. The second also covers NaN, quotes, an accent and a null list.
        foreach (var record in new[] { new Record { level = 3, stacks = { 1, 2 } }, new Record { money = float.NaN, timeQuit = "é \"q\"", stacks = null! }, new Record() })
            Assert.Equal(JsonFields.ToJson(record), System.Text.Encoding.UTF8.GetString(writer.Write(record)));
        var back = JsonFields.FromJson<Record>(json);
        Assert.Equal((3, 100.5f), (back.level, back.money));
        Assert.Equal(new[] { 1, 2 }, back.stacks);
        // The Try form reports cut text through its result and error instead of throwing.
        Assert.False(JsonFields.TryFromJson<Record>("{\"level\":", out _, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Each case has exactly one unreadable field. 1e40 does not fit an int, the text "NaN" is
    /// accepted for a float, an unknown field is passed over without a problem, and one bad element
    /// loses the whole list.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":\"abc\",\"money\":7}", 1, 7f, "'level' is unreadable")]
    [InlineData("{\"level\":3,\"money\":null}", 3, 100.5f, "'money' is unreadable")]
    [InlineData("{\"level\":1e40,\"money\":\"NaN\",\"unknown\":[1]}", 1, float.NaN, "'level' is unreadable")]
    [InlineData("{\"level\":2,\"stacks\":[1,\"x\"]}", 2, 100.5f, "'stacks' is unreadable")]
    public void Reading_field_by_field_loses_only_the_unreadable_fields(string json, int level, float money, string problem)
    {
        var problems = new List<string>();
        var record = JsonFields.FromJsonByField<Record>(json, problems, out var error)!;
        // The error is only for a text that fails as a whole; a bad field is listed in problems
        // instead.
        Assert.Equal("", error);
        Assert.Equal((level, money), (record.level, record.money));
        Assert.Contains(problems, p => p.StartsWith(problem));
        Assert.Single(problems);
    }

    /// <summary>
    /// The first two are valid JSON but not objects, and the third is cut short. With no fields to
    /// go through, the result is null and error says why.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"level\":")]
    public void Reading_field_by_field_fails_only_when_the_text_is_not_an_object(string json)
    {
        Assert.Null(JsonFields.FromJsonByField<Record>(json, new List<string>(), out var error));
        Assert.NotEmpty(error);
    }
}
