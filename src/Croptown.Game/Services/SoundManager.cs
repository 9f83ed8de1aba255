using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>Music, the shared interface-sound source, and the sound list that other parts address by index.</summary>
public class SoundManager : Behaviour
{
    public static SoundManager instance = null!;

    public AudioSource music = null!;
    public AudioSource sound = null!;
    public AudioClip[] sounds = Array.Empty<AudioClip>();

    protected override void OnCreate() => instance = this;

    protected override void OnFrame()
    {
        var store = World.Store;
        music.Volume = store.GetFloat("music", 1f) == 1f ? 0.5f * store.GetFloat(PlayerSettings.MusicVolumeKey, 1f) : 0f;
        sound.Volume = store.GetFloat("sound", 1f) * store.GetFloat(PlayerSettings.SoundVolumeKey, 1f);
    }

    /// <summary>Plays a clip on the shared source, cutting off what played there.</summary>
    public void PlaySound(AudioClip clip)
    {
        sound.Stop();
        sound.Clip = clip;
        sound.Play();
    }

    /// <summary>Plays a clip once as an object of its own at a world position, so several can overlap.</summary>
    public void CreateSound(AudioClip clip, Vector3 position, float volume)
    {
        float level = sound.Volume * volume;
        var template = OneShot(clip, level, active: false);
        var copy = OneShot(clip, level, active: true);
        copy.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        World.Destroy(copy, 2f);
        World.Destroy(template, clip.Length);
    }

    /// <summary>Plays entry <paramref name="index"/> of the sound list on the shared source.</summary>
    public void PlaySound(int index)
    {
        if (index >= 0 && index < sounds.Length) PlaySound(sounds[index]);
    }

    /// <summary>Plays entry <paramref name="index"/> of the sound list at a world position.</summary>
    public void CreateSound(int index, Vector3 position, float volume)
    {
        if (index >= 0 && index < sounds.Length) CreateSound(sounds[index], position, volume);
    }

    private GameObject OneShot(AudioClip clip, float volume, bool active)
    {
        var obj = World.CreateObject(clip.Name);
        if (!active) obj.SetActive(false);
        obj.AddBehaviour(new AudioSource { Clip = clip, PlayOnCreate = true, Loop = false, Volume = volume });
        return obj;
    }
}
