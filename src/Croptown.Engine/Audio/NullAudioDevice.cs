namespace Croptown.Engine;

/// <summary>
/// A device that makes no sound but keeps time like a real one: a voice plays for its clip's length of
/// real time and then ends, unless it loops. Used for headless runs and when no sound card opens.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>A voice as the device sees it: which clip, how loud, at what pitch, and how far into it (in seconds of the clip).</summary>
    public readonly record struct Voice(int Id, AudioClip Clip, float Volume, bool Loop, float Pitch, float Position);

    private readonly List<Voice> voices = new();
    private int lastId;

    /// <summary>The voices still playing, in the order they started.</summary>
    public IReadOnlyList<Voice> Voices => voices;

    public int Start(AudioClip clip, float volume, bool loop, float pitch)
    {
        int id = ++lastId;
        voices.Add(new Voice(id, clip, volume, loop, pitch, 0f));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        int i = IndexOf(voice);
        if (i >= 0) voices[i] = voices[i] with { Volume = volume };
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) voices.RemoveAt(i);
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void Update(float realDelta)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            float length = v.Clip.Length;
            // A higher pitch plays the clip faster, as a real device does.
            float position = v.Position + realDelta * v.Pitch;
            if (position < length) voices[i] = v with { Position = position };
            // An empty clip cannot loop: it ends like a finished one.
            else if (v.Loop && length > 0f) voices[i] = v with { Position = position % length };
            else voices.RemoveAt(i);
        }
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == voice) return i;
        return -1;
    }
}
