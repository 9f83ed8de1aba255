using Croptown.Engine;

namespace Croptown.Game.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised at start from short envelopes over sine, square and noise,
/// so the game ships no audio files.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 22050;

    /// <summary>The sound list, by the index other parts use.</summary>
    public static AudioClip[] SoundList(int seed = 7)
    {
        var noise = new Random(seed);
        return new[]
        {
            Clip("upgrade", Notes((660, 0.06f), (880, 0.06f), (1320, 0.12f))),        // 0
            Clip("unlock", Notes((523, 0.08f), (659, 0.08f), (784, 0.18f))),          // 1
            Clip("fanfare", Notes((523, 0.1f), (659, 0.1f), (784, 0.1f), (1047, 0.35f))), // 2
            Clip("spare", Tone(440, 0.1f, Wave.Sine, 0.3f)),                                 // 3
            Clip("click", Tone(1200, 0.035f, Wave.Square, 0.25f)),                            // 4
            Clip("money", Mix(Tone(1568, 0.07f, Wave.Sine, 0.35f), Tone(2093, 0.12f, Wave.Sine, 0.25f, delay: 0.05f))), // 5
            Clip("plant", Noise(noise, 0.12f, 0.25f, lowPass: 0.15f)),                        // 6
            Clip("pop", Sweep(500, 900, 0.05f, 0.3f)),                                        // 7
            Clip("drop", Sweep(700, 350, 0.06f, 0.3f)),                                       // 8
            Clip("sparkle", Mix(Tone(1760, 0.1f, Wave.Sine, 0.25f), Tone(2637, 0.14f, Wave.Sine, 0.18f, delay: 0.04f))), // 9
            Clip("tick", Noise(noise, 0.02f, 0.3f, lowPass: 0.6f)),                           // 10
            Clip("door", Mix(Sweep(200, 120, 0.15f, 0.35f), Noise(noise, 0.1f, 0.15f, lowPass: 0.3f))), // 11
        };
    }

    /// <summary>A calm eight-bar loop of a melody over a bass line.</summary>
    public static AudioClip Music()
    {
        int[] melody = { 72, 76, 79, 76, 74, 77, 81, 77, 72, 76, 79, 84, 83, 79, 74, 71 };
        int[] bass = { 48, 48, 53, 53, 48, 48, 55, 55 };
        const float beat = 0.4f;
        var samples = new float[(int)(SampleRate * beat * melody.Length)];
        for (int i = 0; i < melody.Length; i++)
            Add(samples, Tone(Midi(melody[i]), beat * 0.9f, Wave.Sine, 0.18f), (int)(i * beat * SampleRate));
        for (int i = 0; i < bass.Length; i++)
            Add(samples, Tone(Midi(bass[i]), beat * 1.9f, Wave.Triangle, 0.16f), (int)(i * 2 * beat * SampleRate));
        return Clip("music", samples);
    }

    public static AudioClip EngineLoop() => Clip("engine", Loop(Tone(55, 0.5f, Wave.Square, 0.12f, envelope: false)));
    public static AudioClip Horn() => Clip("horn", Mix(Tone(392, 0.45f, Wave.Square, 0.2f), Tone(494, 0.45f, Wave.Square, 0.15f)));
    public static AudioClip Moo() => Clip("moo", Sweep(180, 120, 0.8f, 0.3f, Wave.Triangle));
    public static AudioClip Till() => Clip("till", Notes((2349, 0.06f), (2794, 0.2f)));

    private enum Wave { Sine, Square, Triangle }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Osc(Wave wave, float phase) => wave switch
    {
        Wave.Square => MathF.Sin(phase) >= 0 ? 1f : -1f,
        Wave.Triangle => 2f / MathF.PI * MathF.Asin(MathF.Sin(phase)),
        _ => MathF.Sin(phase),
    };

    /// <summary>Quick attack, exponential release: the shape of every short sound here.</summary>
    private static float Envelope(float t, float length)
    {
        float attack = Math.Min(0.005f, length * 0.1f);
        if (t < attack) return t / attack;
        return MathF.Exp(-4f * (t - attack) / length);
    }

    private static float[] Tone(float hz, float length, Wave wave, float gain, float delay = 0f, bool envelope = true)
    {
        int start = (int)(delay * SampleRate);
        var s = new float[start + (int)(length * SampleRate)];
        for (int i = 0; i < s.Length - start; i++)
        {
            float t = i / (float)SampleRate;
            s[start + i] = Osc(wave, 2f * MathF.PI * hz * t) * gain * (envelope ? Envelope(t, length) : 1f);
        }
        return s;
    }

    private static float[] Sweep(float fromHz, float toHz, float length, float gain, Wave wave = Wave.Sine)
    {
        var s = new float[(int)(length * SampleRate)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hz = fromHz + (toHz - fromHz) * (t / length);
            phase += 2f * MathF.PI * hz / SampleRate;
            s[i] = Osc(wave, phase) * gain * Envelope(t, length);
        }
        return s;
    }

    private static float[] Noise(Random random, float length, float gain, float lowPass)
    {
        var s = new float[(int)(length * SampleRate)];
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += lowPass * ((float)(random.NextDouble() * 2 - 1) - y);
            s[i] = y * gain * Envelope(i / (float)SampleRate, length) * 3f;
        }
        return s;
    }

    private static float[] Notes(params (float Hz, float Length)[] notes)
    {
        float total = notes.Sum(n => n.Length);
        var s = new float[(int)(total * SampleRate) + SampleRate / 20];
        float at = 0f;
        foreach (var (hz, length) in notes)
        {
            Add(s, Tone(hz, length * 1.4f, Wave.Sine, 0.3f), (int)(at * SampleRate));
            at += length;
        }
        return s;
    }

    private static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Max(p => p.Length)];
        foreach (var p in parts) Add(s, p, 0);
        return s;
    }

    /// <summary>Fades both ends so the clip loops without a click.</summary>
    private static float[] Loop(float[] s)
    {
        int fade = Math.Min(s.Length / 4, SampleRate / 100);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
        return s;
    }

    private static void Add(float[] into, float[] part, int offset)
    {
        for (int i = 0; i < part.Length && offset + i < into.Length; i++)
            into[offset + i] = Math.Clamp(into[offset + i] + part[i], -1f, 1f);
    }
}
