namespace Croptown.Engine;

/// <summary>
/// A sound as PCM samples: one or two channels, interleaved, each sample a float from −1 to 1.
/// Sixteen-bit input is converted once, so every device reads one format.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        Validate(name, samples.Length, sampleRate, channels);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
        : this(name, ToFloat(samples), sampleRate, channels)
    {
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Sample frames: one sample per channel at each point in time.</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>How long the clip plays, in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => Name;

    private static void Validate(string name, int sampleCount, int sampleRate, int channels)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': only mono and stereo are played.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': the sample rate must be positive.");
        if (sampleCount % channels != 0)
            throw new ArgumentException($"Clip '{name}': {sampleCount} samples do not make whole stereo frames.", "samples");
    }

    private static float[] ToFloat(short[] pcm)
    {
        var result = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) result[i] = pcm[i] / 32768f;
        return result;
    }
}
