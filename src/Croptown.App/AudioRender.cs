using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Content.Sound;

namespace Croptown.App;

/// <summary>Every clip of the game as a WAV file, so the sound can be checked with any tool and without a sound card.</summary>
internal static class AudioRender
{
    /// <summary>Writes &lt;name&gt;.wav for each clip into <paramref name="folder"/> and prints its length and peak; 1 when a file cannot be written.</summary>
    public static int WriteAll(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var clip in SoundRecipes.AllClips())
            {
                string path = Path.Combine(folder, clip.Name + ".wav");
                using (var file = File.Create(path)) WaveFile.Write(clip, file);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{path}: {clip.Length:0.000} s, peak {PeakDbfs(clip.Samples):0.0} dBFS"));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The sounds cannot be written into {folder}: {e.Message}");
            return 1;
        }
    }

    private static double PeakDbfs(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float v in samples) peak = Math.Max(peak, Math.Abs(v));
        return 20 * Math.Log10(Math.Max(peak, 1e-9f));
    }
}
