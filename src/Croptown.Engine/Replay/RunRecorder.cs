using System.IO.Compression;
using System.Text;

namespace Croptown.Engine;

/// <summary>
/// Writes a run as it goes: each frame's input and (unless every frame is as long) its length, every
/// HTTP outcome on the frame it reached the game, the wall clock's moves and the network's state as the
/// game read them, and a checksum of the state every <see cref="StateChecksum.EveryFrames"/> frames.
/// </summary>
/// <remarks>
/// Attach it before the first frame and after the world's <see cref="HttpService"/> is in place. The
/// wall clock is made to follow the run from the header's start. Frames go to the file in blocks, one
/// at each checksum, so what is on disk is always whole blocks.
/// </remarks>
public sealed class RunRecorder : IDisposable
{
    private readonly World world;
    private readonly Stream output;
    private readonly StateChecksum checksum;
    private readonly bool recordLengths;
    private MemoryStream events = new();
    private BinaryWriter w;
    private long blockFirst;
    private long lastEventFrame;
    private long lastFrame;
    private FrameInput lastInput;
    private int lastMicro;
    private TimeSpan lastShift;
    private Reachability? lastReach;
    private long reachFrame = -1;
    private Reachability reach;
    private bool ended;

    public RunRecorder(World world, Stream output, RecordingHeader header, StateChecksum checksum)
    {
        this.world = world;
        this.output = output;
        this.checksum = checksum;
        recordLengths = header.FrameSeconds <= 0f;
        header.ChecksumParts = checksum.Names.ToList();
        output.Write(Recording.Mark);
        Recording.WriteBlock(output, Recording.HeaderBlock, header.ToJson());
        output.Flush();
        w = new BinaryWriter(events, Encoding.UTF8, leaveOpen: true);
        blockFirst = lastEventFrame = world.Time.FrameCount;
        // Both ends start from nothing, so the first frame's input is written whole.
        lastInput = new FrameInput { Typed = "" };

        world.WallClock.FollowRun(world.Time, header.Start);
        lastShift = world.WallClock.Shift;
        var readReach = world.App.ReachabilitySource;
        world.App.ReachabilitySource = () => Reach(readReach);
        if (world.GetService<HttpService>() is { } http) http.Answered += Answer;
    }

    /// <summary>
    /// Records the input of the frame about to run (committed already; <paramref name="wheel"/> is the notches
    /// of the mouse wheel the host applied) and gives back the frame's length as the game will see it: rounded to whole
    /// microseconds, so the replay's frame is exactly as long.
    /// </summary>
    public float BeforeStep(float seconds, float wheel)
    {
        long frame = world.Time.FrameCount + 1;
        var input = FrameInput.Capture(world, wheel);
        var shift = world.WallClock.Shift;
        if (shift != lastShift)
        {
            Event(frame, Recording.ShiftEvent);
            w.Write(shift.Ticks);
            lastShift = shift;
        }
        long mark = events.Position, before = lastEventFrame;
        Event(frame, Recording.InputEvent);
        if (input.WriteChanges(w, lastInput)) lastInput = input;
        else
        {
            events.SetLength(mark);
            lastEventFrame = before;
        }
        if (!recordLengths) return seconds;
        int micro = (int)Math.Round(Math.Clamp(seconds, 0f, Clock.MaxFrame) * 1e6);
        Event(frame, Recording.LengthEvent);
        // As a change from the frame before: paced frames differ by little, and small numbers pack well.
        w.Write7BitEncodedInt(Recording.ZigZag(micro - lastMicro));
        lastMicro = micro;
        return micro / 1e6f;
    }

    /// <summary>After the frame: its checksum when one is due, and then the block goes to the file.</summary>
    public void AfterStep()
    {
        lastFrame = world.Time.FrameCount;
        if (lastFrame % StateChecksum.EveryFrames == 0) Sum();
    }

    /// <summary>The frames so far go to the file, for a copy taken now (a bug report's).</summary>
    public void Flush()
    {
        if (ended) return;
        w.Flush();
        if (events.Length == 0 && blockFirst == lastFrame) return;
        var block = new MemoryStream();
        var head = new BinaryWriter(block);
        head.Write7BitEncodedInt64(blockFirst);
        head.Write7BitEncodedInt64(lastFrame);
        head.Flush();
        using (var deflate = new DeflateStream(block, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(events.GetBuffer(), 0, (int)events.Length);
        Recording.WriteBlock(output, Recording.FramesBlock, block.ToArray());
        output.Flush();
        events = new MemoryStream();
        w = new BinaryWriter(events, Encoding.UTF8, leaveOpen: true);
        blockFirst = lastEventFrame = lastFrame;
    }

    /// <summary>Closes the recording with a checksum of the last frame and the end; before the quit, which changes the state.</summary>
    public void End()
    {
        if (ended) return;
        if (lastFrame % StateChecksum.EveryFrames != 0) Sum();
        Flush();
        var end = new MemoryStream();
        new BinaryWriter(end).Write7BitEncodedInt64(lastFrame);
        Recording.WriteBlock(output, Recording.EndBlock, end.ToArray());
        output.Flush();
        ended = true;
    }

    public void Dispose()
    {
        if (world.GetService<HttpService>() is { } http) http.Answered -= Answer;
        try { End(); }
        finally { output.Dispose(); }
    }

    private void Sum()
    {
        Event(lastFrame, Recording.ChecksumEvent);
        foreach (ulong part in checksum.Take()) w.Write(part);
        Flush();
    }

    private Reachability Reach(Func<Reachability> read)
    {
        // Read once a frame, so the replay can give every read of a frame the same answer.
        long frame = world.Time.FrameCount;
        if (frame == reachFrame) return reach;
        reachFrame = frame;
        reach = read();
        if (reach != lastReach && !ended)
        {
            Event(frame, Recording.ReachEvent);
            w.Write((byte)reach);
            lastReach = reach;
        }
        return reach;
    }

    private void Answer(HttpAnswer a)
    {
        if (ended) return;
        Event(a.Frame, Recording.AnswerEvent);
        w.Write7BitEncodedInt64(a.Call);
        w.Write(a.Method);
        w.Write(a.Url);
        w.Write7BitEncodedInt(a.Status);
        w.Write(a.Failure is not null);
        w.Write(a.Failure ?? a.Text ?? "");
    }

    private void Event(long frame, byte tag)
    {
        w.Write7BitEncodedInt64(frame - lastEventFrame);
        w.Write(tag);
        lastEventFrame = frame;
    }
}
