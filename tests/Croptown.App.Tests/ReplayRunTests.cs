/*
 * Runs the app through AppRun and judges it from outside, by exit code, printed output and the
 * files it leaves. The usual path is a live run that writes a recording, a second run that replays
 * it, and a comparison of their reports once WithoutTiming has taken out the fields that vary with
 * the machine. SlowBackend delays the answers the game gets, Busy loads the processors, and Flip
 * and WithHeader spoil the stored session. The tests read that session but do not write to it;
 * what they write goes into fresh folders.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Croptown.Backend;
using Croptown.Engine;
using Croptown.Engine.Tests.Net;

namespace Croptown.App.Tests;

/// <summary>Runs recorded and played again by the real app: the test session, repeats under load, refusals, bug reports.</summary>
public partial class ReplayRunTests
{
    private static string Session => Path.Combine(AppContext.BaseDirectory, "Data", "session.rec");

    /// <summary>A file in a fresh folder of its own.</summary>
    private static string Temp(string name)
    {
        // The suffix makes a sibling of the new data folder, so test files stay out of the folders
        // the app keeps its own data in.
        string folder = AppRun.NewDataDir() + "-files";
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    [Fact]
    public void The_recorded_session_plays_again_to_every_one_of_its_checksums()
    {
        var run = AppRun.Start(["--headless", "--replay", Session]);
        Assert.True(run.ExitCode == 0,
            "The session in tests/Croptown.App.Tests/Data no longer plays to the same state. If the change is meant to move the simulation, " +
            "record it again with scripts/record-session.\n" + run.Output);
        // If the app exits with 0 but prints no match line, the group is empty and the parse
        // throws, so that case fails too.
        int checksums = int.Parse(Matched().Match(run.Output).Groups[1].Value);
        Assert.True(checksums >= 6, run.Output);
    }

    [Fact]
    public async Task A_balance_run_gives_the_same_report_on_a_busy_machine_with_a_slow_backend_and_when_replayed()
    {
        string quiet = Temp("quiet.json"), busy = Temp("busy.json"), replayed = Temp("replayed.json");
        string quietRecording = Temp("quiet.rec"), busyRecording = Temp("busy.rec");
        // Both live runs share these arguments, so the delay of the backend and the load on the
        // machine are what sets them apart.
        string[] run = ["--headless", "--autoplay", "--sim-seconds", "400", "--seed", "4"];
        await using (var backend = await SlowBackend.Start(TimeSpan.Zero))
            Assert.Equal(0, AppRun.Start([.. run, "--backend", backend.Address, "--report", quiet, "--record", quietRecording]).ExitCode);
        await using (var backend = await SlowBackend.Start(TimeSpan.FromMilliseconds(300)))
        using (Busy())
            Assert.Equal(0, AppRun.Start([.. run, "--backend", backend.Address, "--report", busy, "--record", busyRecording]).ExitCode);
        // The replay is told no seed, length, autoplay or backend, so an equal report shows that
        // the recording carries enough by itself.
        var replay = AppRun.Start(["--headless", "--replay", quietRecording, "--report", replayed]);
        Assert.True(replay.ExitCode == 0, replay.Output);

        // Every answer reached the game on the same frame, however late it came.
        static List<string> Deliveries(string file) =>
            Recording.Read(file).Answers.Select(a => $"{a.Call} {a.Method} {new Uri(a.Url).PathAndQuery} on frame {a.Frame}").ToList();
        // Deliveries keeps the path and query of each URL and drops host and port, which belong to
        // the one SlowBackend the run talked to.
        var delivered = Deliveries(quietRecording);
        // Two empty lists would compare equal and prove nothing, hence the floor of five answers.
        Assert.True(delivered.Count >= 5, string.Join('\n', delivered));
        Assert.Equal(delivered, Deliveries(busyRecording));

        string expected = WithoutTiming(quiet);
        Assert.Contains("\"purchases\"", expected);
        Assert.Equal(expected, WithoutTiming(busy));
        Assert.Equal(expected, WithoutTiming(replayed));
    }

    /// <summary>
    /// Each row gives a label, a way to spoil the session's bytes, the exit code and a pattern for
    /// the message. Code 3 is a refusal before play. The seed row has its check recomputed, so it
    /// gets past the header and is caught by the state at frame 300, with code 5. A row with a code
    /// other than 3 is also held to "Ran 300 frames" by the test below.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int, string> Refusals => new()
    {
        { "a changed byte", b => Flip(b, b.Length / 2), 3, @"is damaged after frame \d+ \(byte \d+: the block's check does not match\); it is not replayed\." },
        { "another version", b => WithHeader(b, h => h["version"] = "0.0.9"), 3, @"was recorded by Croptown .* with content \w+; this is Croptown .*\. Another version cannot replay it\." },
        { "other content", b => WithHeader(b, h => h["content"] = "0123456789abcdef"), 3, @"Other content cannot replay it\." },
        { "another seed, checks made good", b => WithHeader(b, h => h["seed"] = 8), 5, @"The replay went apart from the recording at frame 300 \([\d.]+ s of play\): '\w+' is the first part of the state that differs\." },
        { "no recording at all", _ => "hello"u8.ToArray(), 3, @"is not a Croptown recording\." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_that_cannot_be_played_is_refused_with_a_clear_line(string what, Func<byte[], byte[]> spoil, int exitCode, string line)
    {
        string file = Temp("spoilt.rec");
        File.WriteAllBytes(file, spoil(File.ReadAllBytes(Session)));
        var run = AppRun.Start(["--headless", "--replay", file]);
        Assert.True(run.ExitCode == exitCode, $"{what}: {run.Output}");
        Assert.Matches(line, run.Output);
        // Refused before anything started, or stopped at the frame that differs.
        if (exitCode == 3) Assert.DoesNotContain("Starting with seed", run.Output);
        else Assert.Contains("Ran 300 frames", run.Output);
    }

    [Fact]
    public void F9_writes_a_bug_report_with_the_recording_so_far_the_log_the_save_without_the_cloud_identity_and_the_facts()
    {
        string recording = Temp("run.rec");
        // The key goes down at 6 s of an 8 s run, so two seconds of play follow that must not be
        // in the report's recording.
        var run = AppRun.Start(["--headless", "--seed", "3", "--sim-seconds", "8", "--record", recording, "--script-keys", "F9:6-6.1"]);
        Assert.True(run.ExitCode == 0, run.Output);
        string report = Assert.Single(Directory.GetFiles(Path.Combine(run.DataDir, "bug-reports"), "*.zip"));
        Assert.Contains($"Bug report written to {report}.", run.Output);
        Assert.Matches(@"\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.zip$", report);

        using var zip = ZipFile.OpenRead(report);
        // The list is exact: a headless run has no screenshot.png, which the window test expects.
        // Sorting makes the order inside the zip irrelevant.
        Assert.Equal(["croptown.log", "facts.txt", "recording.rec", "save.json"], zip.Entries.Select(e => e.FullName).Order());
        string Text(string entry) => new StreamReader(zip.GetEntry(entry)!.Open()).ReadToEnd();

        var bytes = new MemoryStream();
        zip.GetEntry("recording.rec")!.Open().CopyTo(bytes);
        var kept = Recording.Read(bytes.ToArray(), "recording.rec");
        // The copy was taken while the run was still recording, so it has no proper end, yet it
        // must still be readable.
        Assert.False(kept.Complete);
        // At 60 frames a second the key falls on frame 360 and the run ends at 480. The range lets
        // the copy lag the key by up to 60 frames and rejects the whole run.
        Assert.InRange(kept.LastFrame, 300, 361);   // the frames up to the key, not the rest of the run
        Assert.Contains("Starting with seed 3", Text("croptown.log"));
        string save = Text("save.json");
        // A key that must stay shows that the save has content, so the missing identity keys below
        // are not missing from an empty text.
        Assert.Contains("device.advertisingId", save);
        string onDisk = File.ReadAllText(Path.Combine(run.DataDir, "prefs.json"));
        // Each key is looked for on disk as well: its absence from the report counts only if the
        // run really had it.
        foreach (string identity in new[] { "cloud.deviceKey", "cloud.saveId" })
        {
            Assert.Contains(identity, onDisk);
            Assert.DoesNotContain(identity, save);
        }
        Assert.Matches(@"version: Croptown \d+\.\d+\.\d+.*\nsystem: .+\nruntime: .+\ngraphics renderer: none\nwindow: none \(headless\)", Text("facts.txt"));
    }

    [WindowFact]
    public void A_window_run_records_itself_keeping_the_last_few_and_its_recording_replays_headless()
    {
        string data = AppRun.NewDataDir();
        string folder = Path.Combine(data, "recordings");
        Directory.CreateDirectory(folder);
        // Fills the folder to its limit, so the new run's recording is one too many and the
        // oldest, day 01, has to go.
        for (int i = 0; i < RunRecording.KeptRuns; i++) File.WriteAllText(Path.Combine(folder, $"run-2020-01-0{i + 1}_00-00-00.rec"), "old");
        string windowReport = Temp("window.json"), replayReport = Temp("replay.json");
        var window = AppRun.Start(["--seconds", "12", "--autoplay", "--seed", "6", "--report", windowReport, "--script-keys", "F9:7-7.1"], XServer.Display, dataDir: data);
        Assert.True(window.ExitCode == 0, window.Output);

        // The date in the name makes name order the order of age, so the last entry is the
        // recording of this run, which is replayed below.
        var kept = Directory.GetFiles(folder).Order().ToList();
        Assert.Equal(RunRecording.KeptRuns, kept.Count);
        Assert.DoesNotContain(kept, f => f.EndsWith("run-2020-01-01_00-00-00.rec"));
        using (var zip = ZipFile.OpenRead(Assert.Single(Directory.GetFiles(Path.Combine(data, "bug-reports")))))
        {
            string picture = Temp("screenshot.png");
            // Png.Read takes a path, so the picture is unpacked first; ExtractToFile throws if the
            // target exists, which a fresh folder rules out.
            zip.GetEntry("screenshot.png")!.ExtractToFile(picture);
            var (width, height, _) = Png.Read(picture);
            Assert.Equal((1280, 720), (width, height));
            Assert.Contains("window: 1280x720", new StreamReader(zip.GetEntry("facts.txt")!.Open()).ReadToEnd());
        }

        var replay = AppRun.Start(["--headless", "--replay", kept[^1], "--report", replayReport]);
        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.Contains("The replay matched its recording", replay.Output);
        Assert.Equal(WithoutTiming(windowReport), WithoutTiming(replayReport));
    }

    /// <summary>The report without the fields of wall-clock time and speed, which a busy machine changes.</summary>
    private static string WithoutTiming(string file)
    {
        var report = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // Each field must be present, in headless reports too. One renamed in the app fails here
        // by name instead of slipping into the comparison.
        foreach (string timing in new[] { "wallSeconds", "updateMsMean", "updateMsP99", "allocatedBytesPerFrame", "renderMsMean", "swapMsMean", "drawCalls", "frameIntervalMsP99", "firstGameFrameMs" })
            Assert.True(report.Remove(timing), $"the report has no {timing}");
        // The rest is compared as text, so the order of the fields counts as well as their values.
        return report.ToJsonString();
    }

    /// <summary>A real backend behind a door that holds every answer back a while, as a far or busy one would.</summary>
    private sealed class SlowBackend : IAsyncDisposable
    {
        private readonly BackendServer server;
        private readonly LoopbackServer door;
        private readonly HttpClient client;

        /// <summary>
        /// Private because the server has to be started asynchronously first; Start awaits that and
        /// hands it over, and this object then disposes it.
        /// </summary>
        private SlowBackend(BackendServer server, TimeSpan delay)
        {
            this.server = server;
            client = new HttpClient { BaseAddress = server.BaseAddress };
            door = new LoopbackServer(request =>
            {
                // The wait comes before the request is passed on, so the backend sees it late as
                // well. The handler returns a plain tuple, hence the blocking calls.
                Thread.Sleep(delay);
                // Without its leading slash the path is relative and joins the client's
                // BaseAddress: "/a/b" is sent as "a/b" under the real server.
                using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Path.TrimStart('/'));
                if (request.Method == "POST") message.Content = new StringContent(request.Body, Encoding.UTF8, "application/x-www-form-urlencoded");
                using var answer = client.Send(message);
                return ((int)answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
            });
        }

        public string Address => door.BaseUrl;

        /// <summary>
        /// Each backend gets a database in a folder of its own, so nothing one run stored can
        /// change the answers of the next.
        /// </summary>
        public static async Task<SlowBackend> Start(TimeSpan delay) =>
            new(await BackendServer.StartAsync(new BackendOptions { Database = Path.Combine(AppRun.NewDataDir(), "backend.db") }), delay);

        public async ValueTask DisposeAsync()
        {
            // The door closes first, since its handler uses the client, and the client in turn
            // needs the server.
            door.Dispose();
            client.Dispose();
            await server.DisposeAsync();
        }
    }

    /// <summary>Keeps every processor busy until disposed.</summary>
    private static IDisposable Busy()
    {
        var stop = new CancellationTokenSource();
        // One spinning thread per processor makes the app compete for time; as background threads
        // they do not keep the test process alive.
        for (int i = 0; i < Environment.ProcessorCount; i++)
            new Thread(() => { while (!stop.IsCancellationRequested) Thread.SpinWait(1000); }) { IsBackground = true, Priority = ThreadPriority.Highest }.Start();
        return stop;
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // The caller's array stays as it was. The XOR turns over one bit, so the byte is sure to
        // differ: 0x41 becomes 0x51.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>The recording with its header edited and its block's check made good again, as a careful forger would.</summary>
    private static byte[] WithHeader(byte[] bytes, Action<JsonObject> edit)
    {
        // The layout read here is a first line ending in a newline, then a block: one leading
        // byte, a 7-bit encoded length, that many bytes of UTF-8 JSON and an 8-byte check.
        int at = Array.IndexOf(bytes, (byte)'\n') + 1;
        var r = new BinaryReader(new MemoryStream(bytes, at + 1, bytes.Length - at - 1));
        int length = r.Read7BitEncodedInt();
        // The reader's position is now the size of the length field. A header of 300 bytes needs
        // two, so its body starts at at + 3.
        int body = at + 1 + (int)r.BaseStream.Position;
        var header = JsonNode.Parse(Encoding.UTF8.GetString(bytes, body, length))!.AsObject();
        edit(header);
        var block = new MemoryStream();
        var w = new BinaryWriter(block);
        w.Write(bytes[at]);
        // The length counts UTF-8 bytes of the edited text, since an edit can make the header
        // longer or shorter.
        w.Write7BitEncodedInt(Encoding.UTF8.GetByteCount(header.ToJsonString()));
        w.Write(Encoding.UTF8.GetBytes(header.ToJsonString()));
        w.Flush();
        var made = block.ToArray();
        // The check is the first 8 bytes of the SHA-256 over the leading byte, length and body
        // together. The old check is skipped by the + 8, and all that follows it is kept byte for
        // byte.
        return [.. bytes[..at], .. made, .. SHA256.HashData(made)[..8], .. bytes[(body + length + 8)..]];
    }

    [GeneratedRegex(@"The replay matched its recording: (\d+) checksums")]
    private static partial Regex Matched();
}
