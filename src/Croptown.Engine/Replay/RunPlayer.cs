namespace Croptown.Engine;

/// <summary>
/// Plays a <see cref="Recording"/> back into a world started as the recorded one was: each frame gets the
/// recorded input and length, the HTTP service the recorded answers (nothing goes on the wire), the wall
/// clock and the network the recorded readings; each recorded checksum is compared with the world's own.
/// </summary>
public sealed class RunPlayer
{
    private readonly World world;
    private readonly Recording recording;
    private readonly StateChecksum checksum;
    private int nextInput, nextLength, nextShift, nextReach, nextSum;
    private FrameInput input;
    private Reachability reach = Reachability.LocalArea;

    /// <summary>Attach before the first frame, with the world's <see cref="HttpService"/> in place.</summary>
    public RunPlayer(World world, Recording recording, StateChecksum checksum)
    {
        this.world = world;
        this.recording = recording;
        this.checksum = checksum;
        input = new FrameInput { Typed = "" };
        world.WallClock.FollowRun(world.Time, recording.Header.Start);
        world.App.ReachabilitySource = Reach;
        (world.GetService<HttpService>() ?? world.AddService(new HttpService())).PlayBack(recording.Answers);
    }

    /// <summary>The recording's last frame has run.</summary>
    public bool Done => world.Time.FrameCount >= recording.LastFrame;

    /// <summary>Checksums compared so far.</summary>
    public int Compared { get; private set; }

    /// <summary>
    /// Writes the recorded input of the frame about to run (the host commits it) and gives its length and
    /// what the host applies around it (the wheel's notches, the background state).
    /// </summary>
    public float BeforeStep(out float wheel, out bool paused)
    {
        long frame = world.Time.FrameCount + 1;
        input = input.Held();
        while (nextInput < recording.Inputs.Count && recording.Inputs[nextInput].Frame <= frame) input = recording.Inputs[nextInput++].Input;
        while (nextShift < recording.Shifts.Count && recording.Shifts[nextShift].Frame <= frame) world.WallClock.Shift = recording.Shifts[nextShift++].Shift;
        input.Apply(world);
        wheel = input.Wheel;
        paused = input.Paused;
        if (recording.Header.FrameSeconds > 0f) return recording.Header.FrameSeconds;
        while (nextLength < recording.Lengths.Count && recording.Lengths[nextLength].Frame < frame) nextLength++;
        if (nextLength < recording.Lengths.Count && recording.Lengths[nextLength].Frame == frame) return recording.Lengths[nextLength++].Seconds;
        Log.Warning($"The recording has no length for frame {frame}; it runs 1/60 s.");
        return 1f / 60f;
    }

    /// <summary>After the frame: null while the run matches the recording, else where they went apart.</summary>
    public string? AfterStep()
    {
        long frame = world.Time.FrameCount;
        while (nextSum < recording.Checksums.Count && recording.Checksums[nextSum].Frame < frame) nextSum++;
        if (nextSum >= recording.Checksums.Count || recording.Checksums[nextSum].Frame != frame) return null;
        var expected = recording.Checksums[nextSum++].Parts;
        var actual = checksum.Take();
        Compared++;
        var names = recording.Header.ChecksumParts;
        for (int i = 0; i < Math.Max(expected.Length, actual.Length); i++)
        {
            if (i < expected.Length && i < actual.Length && expected[i] == actual[i]) continue;
            string part = i < names.Count ? names[i] : i < checksum.Names.Count ? checksum.Names[i] : $"part {i}";
            return FormattableString.Invariant(
                $"The replay went apart from the recording at frame {frame} ({world.Time.RealSinceStart:0.##} s of play): '{part}' is the first part of the state that differs.");
        }
        return null;
    }

    private Reachability Reach()
    {
        long frame = world.Time.FrameCount;
        while (nextReach < recording.Reach.Count && recording.Reach[nextReach].Frame <= frame) reach = recording.Reach[nextReach++].Value;
        return reach;
    }
}
