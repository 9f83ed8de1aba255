using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Sound through raylib: each clip becomes one sound the first time it plays, and each voice an alias of
/// it, so one clip can play over itself at different volumes. Looping voices start again when they end.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<int, (Sound Alias, bool Loop)> voices = new();
    private readonly List<int> ended = new();
    private int lastId;

    private RaylibAudioDevice() { }

    /// <summary>Opens the default output, or returns null (with a log line) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (NoSoundCardReason() is { } reason)
        {
            Log.Info($"{reason}; the game runs without sound.");
            return null;
        }
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioDevice();
        Log.Warning("No audio device could be opened; the game runs without sound.");
        return null;
    }

    /// <summary>
    /// Why there is surely no output on this machine, or null when there may be one. Asking the audio
    /// library anyway on a Linux machine without a sound card prints dozens of lines of ALSA errors.
    /// </summary>
    public static string? NoSoundCardReason(string procCards = "/proc/asound/cards", string devices = "/dev/snd")
    {
        if (!OperatingSystem.IsLinux()) return null;
        // A sound server elsewhere plays without a local card.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        if (!Directory.Exists(devices)) return $"There is no sound card ({devices} is missing)";
        try
        {
            if (File.Exists(procCards) && File.ReadAllText(procCards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase))
                return $"There is no sound card ({procCards} lists none)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    public int Start(AudioClip clip, float volume, bool loop, float pitch)
    {
        if (clip.FrameCount == 0) return 0;
        var alias = LoadSoundAlias(SoundOf(clip));
        SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(alias, pitch > 0f ? pitch : 1f);
        PlaySound(alias);
        int id = ++lastId;
        voices[id] = (alias, loop);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopSound(v.Alias);
        UnloadSoundAlias(v.Alias);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update(float realDelta)
    {
        foreach (var (id, v) in voices)
        {
            if (IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) PlaySound(v.Alias);
            else ended.Add(id);
        }
        foreach (var id in ended) Stop(id);
        ended.Clear();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = (uint)clip.Channels,
        };
        // raylib copies the samples into its own buffer, so pinning for the call is enough.
        fixed (float* data = samples)
        {
            wave.Data = data;
            sound = LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToList()) Stop(id);
        foreach (var sound in sounds.Values) UnloadSound(sound);
        sounds.Clear();
        CloseAudioDevice();
    }
}
