/*
 * Records a scripted run, plays the bytes back in a fresh world and compares what both runs saw.
 * Record and Replay each build a Run, whose Witness writes one journal line per frame and whose
 * StateChecksum goes to the recorder or the player; Run.Frames drives both in the same order:
 * input, commit, BeforeStep or its playback, the world step, AfterStep. Equal journals and a null
 * Desync mean the replay held. Other tests feed HttpService recorded or live answers, or damage
 * the recorded bytes before reading them.
 */
using System.Numerics;
using Croptown.Engine.Tests.Net;

namespace Croptown.Engine.Tests.Replay;

public sealed class ReplayTests
{
    /// <summary>Writes what each frame saw into a journal: the input of every kind, the clock, the network, chance.</summary>
    private sealed class Witness : Behaviour
    {
        public readonly List<string> Journal = new();

        protected internal override void OnFrame()
        {
            var i = Input;
            string keys = string.Join('+', Enum.GetValues<Key>().Where(i.IsHeld));
            // The random draw is part of the line on purpose: it takes a number each frame, so one
            // draw too many or too few earlier on shifts the lines that follow. The frame length
            // is written with "R", which keeps its exact value, and the invariant culture keeps
            // the text the same on every machine.
            Journal.Add(FormattableString.Invariant($"{Time.FrameCount} {Time.UnscaledDelta:R} keys {keys} down {i.FirstPressed()} pointer {i.PointerPosition} {i.PointerHeld} {i.PointerDown} typed '{i.TypedText}' wheel {i.Wheel} stick {Display.Of(World).GamepadStick} screen {i.ScreenSize} paused {World.App.Paused} clock {World.WallClock.Now:O} net {World.App.Reachability} draw {World.Random.Range(0, 1000)}"));
        }
    }

    /// <summary>What a scripted player does on frame <c>f</c>: every kind of input, changing now and then.</summary>
    private static void Play(World world, int f)
    {
        // Depends on the frame number alone, so a recording can be made again exactly. Keys, stick
        // and pause are set on every frame, which is also what releases them: W goes down on frame
        // 10 and up on frame 40.
        var input = world.Input;
        input.SetKey(Key.W, f is >= 10 and < 40);
        input.SetKey(Key.D, f is >= 30 and < 35);
        input.SetKey(Key.F9, f == 50);
        input.SetPointer(new Vector2(f * 3.5f, 700 - f), f is >= 60 and < 90);
        if (f == 70) input.Type("hé");
        input.ScreenSize = f < 100 ? new Vector2(1280, 720) : new Vector2(1920, 1080);
        Display.Of(world).GamepadStick = f is >= 120 and < 140 ? new Vector2(0.5f, -0.25f) : Vector2.Zero;
        world.NotifyPause(f is >= 150 and < 160);
        if (f == 170) world.WallClock.Shift += TimeSpan.FromHours(2);
    }

    private sealed class Run
    {
        /// <summary>
        /// The recording run and the replaying run both start from this seed, the same one Header
        /// writes; with different seeds the draws in the journals would differ from the first
        /// frame.
        /// </summary>
        public readonly TestWorld Host = new(seed: 11);
        public readonly Witness Witness;
        public readonly StateChecksum Checksum;
        public string? Desync;

        public Run(Action<World>? build = null)
        {
            Host.World.AddService(new HttpService());
            Witness = null!;
            // A lambda may not assign a readonly field, even inside the constructor, so the build
            // callback fills this local and the field is set afterwards.
            Witness w = null!;
            Host.Build(_ =>
            {
                w = Host.World.CreateObject("Witness").AddBehaviour<Witness>();
                build?.Invoke(Host.World);
            });
            Witness = w;
            Checksum = new StateChecksum(Host.World);
        }

        public World World => Host.World;

        /// <summary>Frames as a host runs them: recorded, or played back from a recording.</summary>
        public void Frames(int count, RunRecorder? recorder = null, RunPlayer? player = null, Action<World, int>? change = null,
            Func<int, float>? length = null)
        {
            for (int f = 1; f <= count; f++)
            {
                float seconds;
                if (player is not null)
                {
                    // Play is not called on this branch: the input has to come out of the
                    // recording. The player hands the wheel and the pause state back as values, so
                    // they are applied here, the wheel before Commit just as when recording.
                    seconds = player.BeforeStep(out float wheel, out bool paused);
                    if (wheel != 0f) World.Input.TurnWheel(wheel);
                    World.Input.Commit();
                    World.NotifyPause(paused);
                }
                else
                {
                    float wheel = f == 80 ? -2f : 0f;
                    Play(World, f);
                    if (wheel != 0f) World.Input.TurnWheel(wheel);
                    World.Input.Commit();
                    // Called after Commit, when the frame's input is complete. The length callback
                    // runs as an argument, so whatever it changes is in place before the recorder
                    // looks. Without a player a recorder is required.
                    seconds = recorder!.BeforeStep(length?.Invoke(f) ?? 1f / 60f, wheel);
                }
                World.Step(seconds);
                // Runs between the step and AfterStep, so a change made on a frame is already in
                // the state when that frame is closed.
                change?.Invoke(World, f);
                recorder?.AfterStep();
                // Keeps the first message; once there is one, the player's AfterStep is no longer
                // called.
                if (player is not null) Desync ??= player.AfterStep();
            }
        }
    }

    private static RecordingHeader Header(float frameSeconds = 0f) => new() { Version = "1", Build = "1 (test)", Content = "c", Seed = 11, FrameSeconds = frameSeconds, Start = new DateTime(2026, 5, 1, 9, 30, 0) };

    /// <summary>Records <paramref name="frames"/> frames of the scripted player, the network going down on the way.</summary>
    private static (byte[] Bytes, Run Recorded) Record(int frames, Func<int, float>? length = null, Action<World>? build = null, float frameSeconds = 0f)
    {
        var run = new Run(build);
        var file = new MemoryStream();
        var net = Reachability.LocalArea;
        // Read through the closure, so setting net on frame 180 below changes what the world sees
        // from that frame on. Replay sets no such source, so its journal can show the loss only if
        // the recording carried it.
        run.Host.World.App.ReachabilitySource = () => net;
        using (var recorder = new RunRecorder(run.World, new KeepOpen(file), Header(frameSeconds), run.Checksum))
        {
            run.Frames(frames, recorder, length: f =>
            {
                if (f == 180) net = Reachability.NotReachable;
                return length?.Invoke(f) ?? 1f / 60f;
            });
            recorder.End();
        }
        return (file.ToArray(), run);
    }

    private static Run Replay(byte[] bytes, out Recording recording, Action<World, int>? change = null, Action<World>? build = null)
    {
        recording = Recording.Read(bytes, "test.rec");
        var run = new Run(build);
        var player = new RunPlayer(run.World, recording, run.Checksum);
        int n = 0;
        while (!player.Done && n++ < 100_000) run.Frames(1, player: player, change: change is null ? null : (w, _) => change(w, (int)w.Time.FrameCount));
        return run;
    }

    [Fact]
    public void Every_kind_of_input_and_outside_reading_plays_back_frame_for_frame()
    {
        // Frame lengths of a window: uneven, one of them a stall.
        var (bytes, recorded) = Record(700, f => f == 200 ? 0.5f : 1f / 60f + (f % 7) * 0.0011f);
        var replayed = Replay(bytes, out var recording);

        Assert.Equal(700, recording.LastFrame);
        Assert.True(recording.Complete);
        Assert.Null(replayed.Desync);
        Assert.Equal(recorded.Witness.Journal, replayed.Witness.Journal);
        // The script's changes are in the journal: it is no journal of nothing.
        var journal = string.Join('\n', recorded.Witness.Journal);
        // "True True" is the pointer held and just pressed on frame 60. The clock shows hour 11
        // because the run starts at 9:30 and frame 170 adds two hours.
        foreach (string seen in new[] { "keys W+D", "down F9", "True True", "typed 'hé'", "wheel -2", "stick <0.5, -0.25>", "screen <1920, 1080>", "paused True", "2026-05-01T11:", "net NotReachable" })
            Assert.Contains(seen, journal);
    }

    [Fact]
    public void Every_frame_of_equal_length_records_no_lengths_and_plays_the_header_s()
    {
        var (bytes, recorded) = Record(400, frameSeconds: 1f / 60f);
        var replayed = Replay(bytes, out var recording);
        Assert.Empty(recording.Lengths);
        Assert.Null(replayed.Desync);
        Assert.Equal(recorded.Witness.Journal, replayed.Witness.Journal);
    }

    /// <summary>
    /// Each name is the part the desync message must give for its change, so it has to match the
    /// name the checksum uses.
    /// </summary>
    public static TheoryData<string, Action<World>> Changes => new()
    {
        { "chance", w => w.Random.Range(0, 10) },
        { "objects", w => w.CreateObject("Stranger") },
        { "places", w => w.Objects.First(o => o.Name == "Witness").Transform.LocalPosition += Vector3.UnitX },
        { "store", w => w.Store.SetInt("coins", 1) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_state_stops_the_replay_at_the_next_checksum_naming_its_part(string part, Action<World> change)
    {
        var (bytes, _) = Record(StateChecksum.EveryFrames * 3);
        // Checksums are 300 frames apart: the one at 300 still agrees, the change comes at 400,
        // and the one at 600 reports it, which is 600 / 60 = 10 seconds of play.
        var replayed = Replay(bytes, out _, (w, f) => { if (f == 400) change(w); });
        Assert.Equal(
            $"The replay went apart from the recording at frame {StateChecksum.EveryFrames * 2} (10 s of play): '{part}' is the first part of the state that differs.",
            replayed.Desync);
    }

    [Fact]
    public void Http_answers_come_again_on_their_frames_in_their_order_and_nothing_goes_on_the_wire()
    {
        // Two answers in one frame, the later request first; a failure; then a request the recording never made.
        var answers = new[]
        {
            new HttpAnswer(1, 5, "GET", "http://h/b", 200, "bee", null),
            new HttpAnswer(0, 5, "GET", "http://h/a", 200, "ay", null),
            new HttpAnswer(2, 9, "POST", "http://h/c", 503, null, "the service is away"),
        };
        var host = new TestWorld();
        var http = host.World.AddService(new HttpService());
        http.PlayBack(answers);
        var seen = new List<string>();
        // Successes and failures go into one list, so their order relative to each other is
        // checked as well.
        void Watch(HttpCall call) => call.Then(t => seen.Add($"{host.Time.FrameCount} {call.Url} {t}"), e => seen.Add($"{host.Time.FrameCount} {call.Url} {e.StatusCode} {e.Message}"));
        host.Step();
        Watch(http.Get("http://h/a"));
        Watch(http.Get("http://h/b"));
        Watch(http.PostForm("http://h/c", ("x", "1")));
        Watch(http.Get("http://h/d"));
        // The requests are made after frame 1. The unrecorded one fails on the next frame, 2,
        // while the others wait for the frames their answers carry, 5 and 9.
        host.Step(10);
        Assert.Equal(new[]
        {
            "2 http://h/d 0 The recording holds no answer to GET http://h/d.",
            "5 http://h/b bee", "5 http://h/a ay",
            "9 http://h/c 503 the service is away",
        }, seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    public void Headless_answers_reach_the_game_a_set_number_of_frames_after_the_request_however_late_they_come(int delayMs)
    {
        using var server = new LoopbackServer(_ =>
        {
            Thread.Sleep(delayMs);
            return (200, "fine");
        });
        var host = new TestWorld();
        using var http = host.World.AddService(new HttpService { LockstepFrames = 3 });
        var heard = new List<HttpAnswer>();
        http.Answered += heard.Add;
        host.Step(4);
        long? at = null;
        http.Get(server.BaseUrl + "x").Then(_ => at = host.Time.FrameCount);
        // The request goes out after frame 4, so with three lockstep frames its answer is due on
        // frame 7. In the 250 ms case the server is still asleep when quick headless steps get
        // there, so the world has to wait for it.
        host.Step(3);
        Assert.Equal(7, at);
        Assert.Equal(7, Assert.Single(heard).Frame);
    }

    [Fact]
    public void A_damaged_block_is_refused_with_the_frame_it_follows_and_a_cut_one_plays_what_it_holds()
    {
        var (bytes, _) = Record(StateChecksum.EveryFrames * 3);
        int blockStart = IndexOfBlockAfterFrame(bytes, StateChecksum.EveryFrames);
        var damaged = (byte[])bytes.Clone();
        // Flips one bit inside the second block; the file keeps its length, so only the content
        // can give the damage away.
        damaged[blockStart + 12] ^= 0x20;
        var refused = Assert.Throws<RecordingRefused>(() => Recording.Read(damaged, "run.rec"));
        Assert.StartsWith($"run.rec is damaged after frame {StateChecksum.EveryFrames} (byte {blockStart}", refused.Message);

        using var log = new LogCapture();
        // Ends 20 bytes into the second block. Unlike damage this is not refused: the first
        // block's 300 frames stay playable and a warning is logged, which is why the capture is
        // opened before the read.
        var cut = Recording.Read(bytes[..(blockStart + 20)], "cut.rec");
        Assert.False(cut.Complete);
        Assert.Equal(StateChecksum.EveryFrames, cut.LastFrame);
        Assert.Single(log.Matching("cut.rec stops in the middle of a block after frame 300", LogLevel.Warning));

        Assert.Equal("notes.txt is not a Croptown recording.", Assert.Throws<RecordingRefused>(() => Recording.Read("hello"u8.ToArray(), "notes.txt")).Message);
        var header = (byte[])bytes.Clone();
        header[Recording.Mark.Length + 5] ^= 1;
        Assert.Contains("damaged in its header", Assert.Throws<RecordingRefused>(() => Recording.Read(header, "h.rec")).Message);
    }

    /// <summary>Where the block starts that comes after the one ending at <paramref name="frame"/>.</summary>
    private static int IndexOfBlockAfterFrame(byte[] bytes, long frame)
    {
        // Reads ever longer beginnings of the file. One too short for the header is refused and
        // skipped; one that ends inside a block reports the last frame of the block before. The
        // first length that reports the wanted frame is therefore where that block ends and the
        // next begins. Each try reads from the start again, so this suits short recordings only.
        for (int cut = Recording.Mark.Length + 1; cut < bytes.Length; cut++)
        {
            Recording r;
            try { r = Recording.Read(bytes[..cut], "probe"); }
            catch (RecordingRefused) { continue; }
            if (r.LastFrame == frame) return cut;
        }
        throw new InvalidOperationException("no such block");
    }

    /// <summary>A stream the recorder may close while the test keeps its bytes.</summary>
    private sealed class KeepOpen(MemoryStream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        /// <summary>
        /// Nothing to flush: Write passes its bytes to the inner stream at once.
        /// </summary>
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
