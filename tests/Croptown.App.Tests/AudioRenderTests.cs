/*
 * Runs the built app to render its sounds into a fresh folder and parses the files byte by byte.
 * The wave reader asserts the header before it hands back samples, so the first test can measure
 * them for peak level and for the step where a loop's end meets its start. The second test gives
 * the app a path that cannot become a folder and expects exit code 1 with a message naming that
 * path.
 */
using System.Buffers.Binary;
using Croptown.Game.Content.Sound;

namespace Croptown.App.Tests;

/// <summary>The game's sound as files, read back as any sound tool would read them.</summary>
public class AudioRenderTests
{
    /// <summary>−1 dBFS as a 16-bit sample: the loudest any clip may get, headroom against clipping.</summary>
    private static readonly int MaxPeak = (int)(short.MaxValue * Math.Pow(10, -1 / 20.0));

    /// <summary>
    /// Returns the samples of a wave file with a plain 44-byte header. The offsets are fixed, so a
    /// file with another chunk before "data" fails here.
    /// </summary>
    private static short[] ReadWave(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the first eight bytes: the tag and the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        // PCM, mono, the recipes' rate, two bytes a sample.
        Assert.Equal((1, 1, SoundRecipes.SampleRate, SoundRecipes.SampleRate * 2, 2, 16),
            (BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)),
             BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)),
             BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34))));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        // The sample data must run to the very end of the file, with nothing after it.
        Assert.Equal(b.Length - 44, bytes);
        var samples = new short[bytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        return samples;
    }

    [Fact]
    public void Every_clip_is_written_without_clipping_and_the_loops_join_without_a_jump()
    {
        string folder = Path.Combine(AppRun.NewDataDir(), "sound");
        var run = AppRun.Start(["--render-audio", folder], logLevel: null);
        Assert.True(run.ExitCode == 0, run.Output);

        var names = SoundRecipes.AllClips().Select(c => c.Name + ".wav").Order().ToArray();
        Assert.Equal(17, names.Length);
        // Comparing whole sorted lists catches a surplus file as well as a missing one.
        Assert.Equal(names, Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray());
        foreach (string name in names)
        {
            var s = ReadWave(Path.Combine(folder, name));
            // Widened to int first, because Math.Abs on a short throws for -32768.
            int peak = s.Max(v => Math.Abs((int)v));
            Assert.True(peak is > 0 and <= short.MaxValue, name);
            // The limit works out at 29203 of 32767.
            Assert.True(peak <= MaxPeak, $"{name} peaks at {20 * Math.Log10(peak / 32767.0):0.00} dBFS");
            Assert.Contains($"{name}: ", run.Output);
        }

        // A loop is heard end to start: that step may be no larger than the steps the sound itself takes there.
        foreach (string loop in new[] { "music.wav", "engine.wav" })
        {
            var s = ReadWave(Path.Combine(folder, loop));
            // A hundredth of a second, in samples, at each end of the loop.
            int near = SoundRecipes.SampleRate / 100;
            int largestStep = 0;
            for (int i = 1; i < near; i++)
                largestStep = Math.Max(largestStep, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[^i] - s[^(i + 1)])));
            int seam = Math.Abs(s[0] - s[^1]);
            Assert.True(seam <= largestStep, $"{loop}: the seam jumps {seam}, the steps beside it at most {largestStep}");
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_clear_error()
    {
        // A plain file takes the folder's name; its parent must be made first, since NewDataDir
        // only returns a path.
        string aFile = Path.Combine(AppRun.NewDataDir(), "taken");
        Directory.CreateDirectory(Path.GetDirectoryName(aFile)!);
        File.WriteAllText(aFile, "");
        var run = AppRun.Start(["--render-audio", aFile], logLevel: null);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"The sounds cannot be written into {aFile}", run.Output);
    }
}
