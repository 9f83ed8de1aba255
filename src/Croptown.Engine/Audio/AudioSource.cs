namespace Croptown.Engine;

/// <summary>
/// Plays sounds from a scene object: its own clip (one at a time, optionally looping) and any number
/// of overlapping one-shots. Sound stops when the source is disabled, its object becomes inactive or
/// it is destroyed. No position or distance is applied: every source sounds the same everywhere.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(int Voice, float Scale)> oneShots = new();
    private AudioService? service;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private int voice;

    /// <summary>Repeat the clip without end. Read when the clip starts.</summary>
    public bool Loop;

    /// <summary>Start the clip as soon as the source comes alive, and again whenever it is re-enabled.</summary>
    public bool PlayOnCreate;

    /// <summary>The source's own clip. Changing it stops the clip that plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopClip();
            clip = value;
        }
    }

    /// <summary>
    /// Speed and pitch of what starts next, 1 as recorded (kept within <see cref="MinPitch"/> and
    /// <see cref="MaxPitch"/>). Read when the clip or a one-shot starts.
    /// </summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    public const float MinPitch = 0.25f, MaxPitch = 4f;

    /// <summary>0 (silent) to 1 (full). Applies at once to the clip and to one-shots still playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (voice != 0) Device.SetVolume(voice, volume);
            foreach (var (v, scale) in oneShots) Device.SetVolume(v, Scaled(scale));
        }
    }

    /// <summary>The clip or a one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (voice != 0 && Device.IsPlaying(voice)) return true;
            ForgetEndedOneShots();
            return oneShots.Count > 0;
        }
    }

    /// <summary>Starts the clip from its beginning, cutting it off if it was playing already.</summary>
    public void Play()
    {
        if (!CanSound(clip)) return;
        StopClip();
        voice = Device.Start(clip!, volume, Loop, pitch);
    }

    /// <summary>Silences the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopClip();
        foreach (var (v, _) in oneShots) Device.Stop(v);
        oneShots.Clear();
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once beside whatever else this source plays, at the source's
    /// volume times <paramref name="volumeScale"/>.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanSound(oneShot)) return;
        ForgetEndedOneShots();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int v = Device.Start(oneShot!, Scaled(scale), loop: false, pitch);
        if (v != 0) oneShots.Add((v, scale));
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnCreate && clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    private IAudioDevice Device => (service ??= AudioService.Of(World)).Device;

    private float Scaled(float scale) => Math.Min(1f, volume * scale);

    private bool CanSound(AudioClip? what)
    {
        if (what is null)
        {
            Log.Warning($"{this} was asked to play without a clip.");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this} cannot play '{what.Name}' while it is disabled or its object is inactive.");
            return false;
        }
        return true;
    }

    private void StopClip()
    {
        if (voice == 0) return;
        Device.Stop(voice);
        voice = 0;
    }

    private void ForgetEndedOneShots()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!Device.IsPlaying(oneShots[i].Voice)) oneShots.RemoveAt(i);
    }
}
