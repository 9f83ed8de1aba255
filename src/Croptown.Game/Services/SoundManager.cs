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

    /// <summary>Each effect plays up to this share higher or lower, so repeats do not sound mechanical.</summary>
    public const float PitchSpread = 0.04f;

    /// <summary>Seconds an emitter plays before it goes back to its pool.</summary>
    public const float EmitterSeconds = 2f;

    /// <summary>
    /// Emitters built when the sound starts: a busy farm keeps about fifty going at once (two pops for each
    /// unit flown onto a load), so play takes them from the pool.
    /// </summary>
    public const int EmittersAtStart = 64;

    // A sequence of its own, fixed by the run's seed, so varying the pitch moves no other draw of the game.
    private GameRandom pitches = null!;

    protected override void OnCreate()
    {
        instance = this;
        pitches = new GameRandom(unchecked(Random.Seed * 31 + 0x50D));
        World.WarmPool(Emitter, EmittersAtStart);
    }

    /// <summary>The player's sound setting: effects are on unless the player switched them off.</summary>
    public static bool EffectsOn(World world) => world.Store.GetFloat(SettingKeys.Sound, 1f) == 1f;

    /// <summary>The pitch of the next effect: 1 ± <see cref="PitchSpread"/>.</summary>
    public float NextPitch() => 1f + pitches.Range(-PitchSpread, PitchSpread);

    protected override void OnFrame()
    {
        var store = World.Store;
        music.Volume = store.GetFloat(SettingKeys.Music, 1f) == 1f ? 0.5f * store.GetFloat(SettingKeys.MusicVolume, 1f) : 0f;
        sound.Volume = store.GetFloat(SettingKeys.Sound, 1f) * store.GetFloat(SettingKeys.SoundVolume, 1f);
    }

    /// <summary>Plays a clip on the shared source, cutting off what played there.</summary>
    public void PlaySound(AudioClip clip)
    {
        sound.Stop();
        sound.Clip = clip;
        sound.Pitch = NextPitch();
        sound.Play();
    }

    /// <summary>Plays a clip once as an object of its own at a world position, so several can overlap.</summary>
    public void CreateSound(AudioClip clip, Vector3 position, float volume)
    {
        var emitter = World.Spawn(Emitter, position, Quaternion.Identity);
        emitter.Name = clip.Name;
        var source = emitter.GetBehaviour<AudioSource>()!;
        source.Clip = clip;
        source.Volume = sound.Volume * volume;
        source.Pitch = NextPitch();
        source.Play();
        World.Destroy(emitter, EmitterSeconds);
    }

    /// <summary>Plays entry <paramref name="id"/> of the sound list on the shared source.</summary>
    public void PlaySound(SoundId id)
    {
        if (Entry(id) is { } clip) PlaySound(clip);
    }

    /// <summary>Plays entry <paramref name="id"/> of the sound list at a world position.</summary>
    public void CreateSound(SoundId id, Vector3 position, float volume)
    {
        if (Entry(id) is { } clip) CreateSound(clip, position, volume);
    }

    /// <summary>The clip of an entry; an authored list shorter than the names plays nothing there.</summary>
    public AudioClip? Entry(SoundId id) => (int)id >= 0 && (int)id < sounds.Length ? sounds[(int)id] : null;

    /// <summary>An object that sounds one clip at a world position, reused from a pool as sounds come all the time.</summary>
    private static readonly Prefab Emitter = new("Sound", world =>
    {
        var obj = world.CreateObject("Sound");
        obj.AddBehaviour(new AudioSource());
        return obj;
    });
}
