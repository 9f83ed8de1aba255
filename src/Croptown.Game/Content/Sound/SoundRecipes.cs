using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised from layered partials and filtered noise under attack, decay and
/// release envelopes, so the game ships no audio files. Every clip starts and ends at silence.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 22050;

    /// <summary>The sound list, one clip per <see cref="SoundId"/> in its order.</summary>
    public static AudioClip[] SoundList(int seed = 7)
    {
        var noise = new Random(seed);
        return Enum.GetValues<SoundId>().Select(id => Clip(id.ToString().ToLowerInvariant(), Recipe(id, noise))).ToArray();
    }

    /// <summary>Every clip the game plays: the sound list, the machines' and animals' sounds, and the music loop.</summary>
    public static IEnumerable<AudioClip> AllClips() => SoundList().Concat(new[] { EngineLoop(), Horn(), Moo(), Till(), Music() });

    private static float[] Recipe(SoundId id, Random noise) => id switch
    {
        SoundId.Upgrade => Arpeggio(new[] { 72, 76, 79, 84 }, step: 0.055f, ring: 0.28f, Bell, 0.26f),
        SoundId.Unlock => Mix(Arpeggio(new[] { 67, 72, 76, 79 }, step: 0.07f, ring: 0.4f, Bell, 0.24f),
            Tone(Midi(91), 0.35f, Pluck, 0.08f, Bell, delay: 0.21f)),
        SoundId.Fanfare => Fanfare(),
        SoundId.Spare => Tone(Midi(81), 0.3f, Pluck, 0.25f, Bell),
        SoundId.Click => Mix(Tone(1500f, 0.03f, Tap, 0.22f, Sine, from: 2100f), Noise(noise, 0.012f, Tap, 0.12f, lowPass: 0.9f, highPass: true)),
        SoundId.Money => Coin(noise),
        SoundId.Plant => Mix(Noise(noise, 0.14f, Thud, 0.3f, lowPass: 0.08f), Tone(85f, 0.12f, Thud, 0.3f, Sine, from: 150f)),
        SoundId.Pop => Mix(Noise(noise, 0.03f, Tap, 0.16f, lowPass: 0.45f, highPass: true), Tone(900f, 0.07f, Blip, 0.3f, Sine, from: 380f, sweep: 0.035f)),
        SoundId.Drop => Mix(Tone(260f, 0.09f, Blip, 0.3f, Sine, from: 620f, sweep: 0.09f), Noise(noise, 0.05f, Tap, 0.1f, lowPass: 0.2f)),
        SoundId.Sparkle => Arpeggio(new[] { 93, 97, 100, 105 }, step: 0.035f, ring: 0.26f, Bell, 0.16f),
        SoundId.Tick => Mix(Noise(noise, 0.012f, Tap, 0.2f, lowPass: 0.7f, highPass: true), Tone(2200f, 0.02f, Tap, 0.16f, Sine)),
        SoundId.Door => Mix(Tone(90f, 0.18f, Thud, 0.35f, Sine, from: 170f, sweep: 0.1f), Noise(noise, 0.12f, Thud, 0.2f, lowPass: 0.25f),
            Noise(noise, 0.01f, Tap, 0.15f, lowPass: 0.9f, highPass: true)),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no recipe for this sound"),
    };

    // Envelopes and timbres --------------------------------------------------------------------------

    /// <summary>
    /// Linear attack to full, exponential fall towards <see cref="Sustain"/> over about
    /// <see cref="Decay"/>, and a linear release over the last <see cref="Release"/> seconds to exact silence.
    /// </summary>
    private readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
    {
        public float At(float t, float length)
        {
            float level = t < Attack ? t / Attack : Sustain + (1f - Sustain) * MathF.Exp(-3f * (t - Attack) / Decay);
            float left = length - t;
            return left < Release ? level * Math.Max(0f, left / Release) : level;
        }
    }

    private static readonly Envelope Pluck = new(0.004f, 0.18f, 0f, 0.04f);
    private static readonly Envelope Tap = new(0.001f, 0.01f, 0f, 0.005f);
    private static readonly Envelope Blip = new(0.003f, 0.05f, 0f, 0.02f);
    private static readonly Envelope Thud = new(0.003f, 0.08f, 0f, 0.03f);
    private static readonly Envelope Held = new(0.02f, 0.2f, 0.6f, 0.08f);
    private static readonly Envelope Pad = new(0.12f, 0.8f, 0.55f, 0.3f);
    private static readonly Envelope Lead = new(0.01f, 0.15f, 0.6f, 0.05f);

    /// <summary>One partial: a multiple of the note's frequency, its level, and how much faster it fades.</summary>
    private readonly record struct Partial(float Ratio, float Level, float Fade = 0f);

    private static readonly Partial[] Sine = { new(1f, 1f) };
    // Slightly inharmonic upper partials that die first: a small bell or glockenspiel.
    private static readonly Partial[] Bell = { new(1f, 1f), new(2.01f, 0.45f, 8f), new(3.98f, 0.2f, 16f) };
    private static readonly Partial[] Brass = { new(1f, 1f), new(2f, 0.6f), new(3f, 0.38f), new(4f, 0.22f), new(5f, 0.12f) };
    private static readonly Partial[] Organ = { new(1f, 1f), new(2f, 0.4f), new(3f, 0.15f) };
    private static readonly Partial[] Flute = { new(1f, 1f), new(2f, 0.3f), new(3f, 0.18f, 2f) };
    private static readonly Partial[] Bass = { new(1f, 1f), new(2f, 0.35f, 4f), new(3f, 0.12f, 8f) };

    // Building blocks -------------------------------------------------------------------------------

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// A note of <paramref name="partials"/> at <paramref name="hz"/>, gliding from <paramref name="from"/>
    /// (when given) over <paramref name="sweep"/> seconds, after <paramref name="delay"/> seconds of silence.
    /// </summary>
    private static float[] Tone(float hz, float length, Envelope envelope, float gain, Partial[] partials,
        float delay = 0f, float? from = null, float sweep = 0.02f, float vibrato = 0f)
    {
        int start = (int)(delay * SampleRate);
        int count = (int)(length * SampleRate);
        var s = new float[start + count];
        float begin = from ?? hz;
        Span<double> phase = stackalloc double[partials.Length];
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < sweep ? begin * MathF.Pow(hz / begin, t / sweep) : hz;
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t);
            float sum = 0f;
            for (int p = 0; p < partials.Length; p++)
            {
                var partial = partials[p];
                phase[p] += 2.0 * Math.PI * f * partial.Ratio / SampleRate;
                float level = partial.Fade > 0f ? partial.Level * MathF.Exp(-partial.Fade * t) : partial.Level;
                sum += level * MathF.Sin((float)phase[p]);
            }
            s[start + i] = sum * gain * envelope.At(t, length);
        }
        return s;
    }

    /// <summary>White noise through a one-pole low-pass (0 dark to 1 open), or what that filter takes away when <paramref name="highPass"/>.</summary>
    private static float[] Noise(Random random, float length, Envelope envelope, float gain, float lowPass, bool highPass = false, float delay = 0f)
    {
        int start = (int)(delay * SampleRate);
        int count = (int)(length * SampleRate);
        var s = new float[start + count];
        float y = 0f;
        for (int i = 0; i < count; i++)
        {
            float x = (float)(random.NextDouble() * 2 - 1);
            y += lowPass * (x - y);
            float t = i / (float)SampleRate;
            s[start + i] = (highPass ? x - y : y) * gain * envelope.At(t, length);
        }
        return s;
    }

    private static float[] Arpeggio(int[] notes, float step, float ring, Partial[] timbre, float gain)
    {
        var parts = new float[notes.Length][];
        for (int i = 0; i < notes.Length; i++)
            parts[i] = Tone(Midi(notes[i]), i == notes.Length - 1 ? ring * 1.6f : ring, Pluck, gain, timbre, delay: i * step);
        return Mix(parts);
    }

    /// <summary>Two bright partials that rise a little as they strike, the second a fourth above and ringing longer.</summary>
    private static float[] Coin(Random noise) => Mix(
        Tone(Midi(95), 0.09f, Blip, 0.3f, Bell, from: Midi(95) * 0.94f, sweep: 0.015f),
        Tone(Midi(100), 0.32f, Pluck, 0.26f, Bell, delay: 0.065f, from: Midi(100) * 0.94f, sweep: 0.015f),
        Noise(noise, 0.015f, Tap, 0.06f, lowPass: 0.9f, highPass: true));

    private static float[] Fanfare()
    {
        var notes = new (int Note, float At, float Length)[] { (67, 0f, 0.12f), (72, 0.11f, 0.12f), (76, 0.22f, 0.12f), (79, 0.33f, 0.55f) };
        var parts = new List<float[]>();
        foreach (var (note, at, length) in notes)
        {
            parts.Add(Tone(Midi(note), length, Held, 0.16f, Brass, delay: at));
            parts.Add(Tone(Midi(note + 12), length, Pluck, 0.08f, Bell, delay: at));
        }
        foreach (int chord in new[] { 60, 64 }) parts.Add(Tone(Midi(chord), 0.55f, Held, 0.09f, Brass, delay: 0.33f));
        return Mix(parts.ToArray());
    }

    private static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Max(p => p.Length)];
        foreach (var p in parts) Add(s, p, 0);
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    private static void Add(float[] into, float[] part, int offset)
    {
        for (int i = 0; i < part.Length && offset + i < into.Length; i++) into[offset + i] += part[i];
    }

    // Machines and animals ---------------------------------------------------------------------------

    /// <summary>A throbbing engine hum of whole cycles only, so the loop has no seam.</summary>
    public static AudioClip EngineLoop()
    {
        const int count = SampleRate / 2;
        const float hz = 56f, throb = 8f; // 28 and 4 whole cycles in half a second
        var s = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float w = 2f * MathF.PI * hz * t;
            float tone = MathF.Sin(w) + 0.5f * MathF.Sin(2f * w) + 0.3f * MathF.Sin(3f * w) + 0.15f * MathF.Sin(5f * w);
            s[i] = tone * 0.07f * (0.75f + 0.25f * MathF.Sin(2f * MathF.PI * throb * t));
        }
        return Clip("engine", s);
    }

    public static AudioClip Horn() => Clip("horn", Mix(Tone(392f, 0.45f, Held, 0.16f, Brass), Tone(494f, 0.45f, Held, 0.12f, Brass)));
    public static AudioClip Moo() => Clip("moo", Tone(120f, 0.8f, new Envelope(0.08f, 0.5f, 0.7f, 0.2f), 0.3f, Brass, from: 175f, sweep: 0.6f, vibrato: 0.012f));
    public static AudioClip Till() => Clip("till", Mix(Tone(Midi(86), 0.12f, Pluck, 0.22f, Bell), Tone(Midi(89), 0.35f, Pluck, 0.22f, Bell, delay: 0.1f)));

    // Music ------------------------------------------------------------------------------------------

    private static readonly Lazy<AudioClip> music = new(ComposeMusic, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts composing the music on a worker thread, so it is ready when the game scene asks.</summary>
    public static void ComposeMusicInBackground() => Task.Run(() => music.Value);

    /// <summary>The music loop (composed once; waits for a composition already under way).</summary>
    public static AudioClip Music() => music.Value;

    public const float MusicTempo = 120f;
    private const float Beat = 60f / MusicTempo;
    private const int BeatsPerBar = 4;

    private enum Chord { C, G, Am, F, Dm }

    // Intro, A, B, A, outro: 32 bars. The last bar sits on G, which leads back into the first C.
    private static readonly Chord[] Intro = { Chord.C, Chord.Am, Chord.F, Chord.G };
    private static readonly Chord[] SectionA = { Chord.C, Chord.G, Chord.Am, Chord.F, Chord.C, Chord.G, Chord.F, Chord.G };
    private static readonly Chord[] SectionB = { Chord.F, Chord.C, Chord.G, Chord.Am, Chord.F, Chord.C, Chord.Dm, Chord.G };
    private static readonly Chord[] Outro = { Chord.F, Chord.C, Chord.Dm, Chord.G };

    // Melodies as (note, beats); note 0 is a rest. One line of eight bars for each section.
    private static readonly (int Note, float Beats)[] MelodyA =
    {
        (76, 1), (79, 1), (84, 1.5f), (79, 0.5f), (83, 1), (86, 0.5f), (83, 0.5f), (79, 2),
        (81, 1), (84, 1), (88, 1.5f), (86, 0.5f), (84, 1), (81, 1), (77, 2),
        (76, 0.5f), (77, 0.5f), (79, 1), (76, 1), (72, 1), (74, 1), (79, 1), (83, 1), (86, 1),
        (84, 1.5f), (81, 0.5f), (77, 1), (81, 1), (79, 2), (0, 1), (74, 0.5f), (76, 0.5f),
    };

    private static readonly (int Note, float Beats)[] MelodyB =
    {
        (81, 1), (84, 1), (89, 2), (88, 1), (86, 0.5f), (84, 0.5f), (79, 2),
        (83, 1), (86, 1), (91, 1.5f), (89, 0.5f), (88, 2), (84, 1), (81, 1),
        (77, 0.5f), (81, 0.5f), (84, 1), (81, 1), (77, 1), (79, 1), (76, 1), (84, 2),
        (86, 1), (89, 1), (81, 1), (86, 1), (83, 1.5f), (86, 0.5f), (79, 2),
    };

    private static (int Root, bool Minor) Notes(Chord chord) => chord switch
    {
        Chord.C => (48, false),
        Chord.G => (43, false),
        Chord.Am => (45, true),
        Chord.F => (41, false),
        _ => (50, true),
    };

    /// <summary>
    /// A cheerful loop: plucked off-beat chords over a soft pad, a walking bass, a flute-like melody in the
    /// middle sections, and kick, snare and hat. Whole bars, and every tail that runs past the end is
    /// folded onto the start, so the loop joins without a click.
    /// </summary>
    private static AudioClip ComposeMusic()
    {
        var bars = Intro.Concat(SectionA).Concat(SectionB).Concat(SectionA).Concat(Outro).ToArray();
        int barSamples = (int)(Beat * BeatsPerBar * SampleRate);
        var s = new float[bars.Length * barSamples];
        var noise = new Random(11);
        var cache = new Dictionary<(string, int, float), float[]>();
        float[] Cached(string kind, int note, float length, Func<float[]> make)
        {
            if (!cache.TryGetValue((kind, note, length), out var part)) cache[(kind, note, length)] = part = make();
            return part;
        }

        var kick = Tone(48f, 0.28f, new Envelope(0.002f, 0.12f, 0f, 0.05f), 0.5f, Sine, from: 140f, sweep: 0.06f);
        var snare = Mix(Noise(noise, 0.18f, new Envelope(0.001f, 0.07f, 0f, 0.05f), 0.22f, lowPass: 0.5f, highPass: true),
            Tone(190f, 0.1f, Blip, 0.14f, Sine));
        var hat = Noise(noise, 0.04f, new Envelope(0.001f, 0.015f, 0f, 0.01f), 0.09f, lowPass: 0.6f, highPass: true);

        for (int bar = 0; bar < bars.Length; bar++)
        {
            int at = bar * barSamples;
            var (root, minor) = Notes(bars[bar]);
            int[] triad = { root, root + (minor ? 3 : 4), root + 7 };
            int[] voiced = triad.Select(n => { while (n < 55) n += 12; return n; }).ToArray();

            foreach (int n in voiced)
            {
                AddWrapped(s, Cached("pad", n, 4, () => Tone(Midi(n), Beat * 4.5f, Pad, 0.045f, Organ)), at);
                foreach (float offBeat in new[] { 0.5f, 1.5f, 2.5f, 3.5f })
                    AddWrapped(s, Cached("pluck", n, 0, () => Tone(Midi(n), 0.22f, Pluck, 0.06f, Bell)), at + Samples(offBeat));
            }

            int bassRoot = root >= 48 ? root - 12 : root;
            foreach (var (note, beat, beats) in new[] { (bassRoot, 0f, 0.9f), (bassRoot, 1.5f, 0.4f), (bassRoot + 7, 2f, 0.9f), (bassRoot + 12, 3.5f, 0.4f) })
                AddWrapped(s, Cached("bass", note, beats, () => Tone(Midi(note), Beat * beats, Pluck with { Decay = 0.35f, Sustain = 0.3f }, 0.28f, Bass)), at + Samples(beat));

            AddWrapped(s, kick, at);
            AddWrapped(s, kick, at + Samples(2f));
            if (bar % 4 == 3) AddWrapped(s, kick, at + Samples(2.5f));
            bool full = bar >= Intro.Length;
            if (full)
            {
                AddWrapped(s, snare, at + Samples(1f));
                AddWrapped(s, snare, at + Samples(3f));
            }
            for (int eighth = 0; eighth < 8; eighth++)
                if (eighth % 2 == 1 || full) AddWrapped(s, hat, at + Samples(eighth * 0.5f));
        }

        int aStart = Intro.Length, bStart = aStart + SectionA.Length, a2Start = bStart + SectionB.Length;
        foreach (var (line, firstBar) in new[] { (MelodyA, aStart), (MelodyB, bStart), (MelodyA, a2Start) })
        {
            int at = firstBar * barSamples;
            foreach (var (note, beats) in line)
            {
                if (note != 0)
                    AddWrapped(s, Cached("lead", note, beats, () => Tone(Midi(note), Beat * beats * 0.92f, Lead, 0.13f, Flute, vibrato: 0.004f)), at);
                at += Samples(beats);
            }
        }

        Normalise(s, peak: 0.8f);
        return Clip("music", s);
    }

    private static int Samples(float beats) => (int)(beats * Beat * SampleRate);

    /// <summary>Adds a part; what runs past the end continues from the start, as it sounds in the loop.</summary>
    private static void AddWrapped(float[] into, float[] part, int offset)
    {
        for (int i = 0; i < part.Length; i++) into[(offset + i) % into.Length] += part[i];
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = Math.Max(max, Math.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
