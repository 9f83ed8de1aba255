/*
 * Checks how the sound manager turns the stored music and sound settings into volumes, lets world
 * sounds overlap and varies the pitch of effects. Setup writes the settings, builds a world with
 * the manager and its two audio sources, and runs one step before a test reads anything. The tests
 * then request sounds, reading interface sounds from the one shared source and finding world
 * sounds by the name of their object.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Sound;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.Services;

public class SoundManagerTests
{
    private static (TestWorld host, SoundManager sm) Setup(float? music = null, float? sound = null, int seed = 1)
    {
        var host = new TestWorld(seed);
        // The settings go into the store before the world is built, so they are there from the
        // manager's first frame. Null leaves the key unset, which lets a test see the default.
        if (music is float m) host.World.Store.SetFloat(SettingKeys.Music, m);
        if (sound is float s) host.World.Store.SetFloat(SettingKeys.Sound, s);
        SoundManager sm = null!;
        host.Build(_ =>
        {
            var obj = host.World.CreateObject("Sound");
            sm = obj.AddBehaviour(new SoundManager
            {
                music = obj.AddBehaviour(new AudioSource { Clip = SoundRecipes.Music(), Loop = true, PlayOnCreate = true }),
                sound = obj.AddBehaviour(new AudioSource()),
                sounds = SoundRecipes.SoundList(),
            });
        });
        host.Step();
        return (host, sm);
    }

    /// <summary>
    /// An unset setting counts as 1. Both 0.5 and 2 give silence, so the value works as a switch
    /// and is neither scaled nor clamped.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0f, 0f)]
    public void Music_plays_at_half_volume_only_when_the_setting_is_exactly_one(float? setting, float volume)
    {
        var (_, sm) = Setup(music: setting);
        Assert.Equal(volume, sm.music.Volume);
    }

    [Fact]
    public void World_sounds_overlap_take_the_effect_volume_and_are_cut_after_two_seconds()
    {
        var (host, sm) = Setup(sound: 0.8f);
        // Three seconds of samples outlast the two-second cut, so the sound's absence after 2.1 s
        // cannot come from the clip running out.
        var longClip = new AudioClip("long", new float[SoundRecipes.SampleRate * 3], SoundRecipes.SampleRate);
        sm.CreateSound(longClip, new Vector3(1, 0, 2), 0.5f);
        sm.CreateSound(SoundId.Money, Vector3.Zero, 0.5f);
        host.Step();
        var playing = host.World.FindBehaviours<AudioSource>().Where(s => s.GameObject.Name is "long" or "money").ToList();
        Assert.Equal(2, playing.Count);
        // The volume asked for is multiplied by the setting: 0.5 × 0.8 = 0.4.
        Assert.All(playing, s => Assert.Equal(0.4f, s.Volume, 4));
        Assert.All(playing, s => Assert.True(s.IsPlaying));

        host.StepSeconds(2.1f);
        Assert.Null(host.World.Find("long")); // the playing copy is gone with its sound
    }

    [Fact]
    public void With_the_sound_setting_at_zero_interface_sounds_are_silent()
    {
        var (host, sm) = Setup(sound: 0f);
        sm.PlaySound(SoundId.Click);
        host.Step();
        Assert.Equal(0f, sm.sound.Volume);
        Assert.Equal("click", sm.sound.Clip!.Name);
    }

    [Fact]
    public void Each_effect_plays_at_a_slightly_different_pitch_the_seed_repeats_and_other_draws_do_not_move()
    {
        // Returns twenty interface pitches followed by twenty world pitches. The interface pitch
        // is read straight after each call because the next one overwrites it on the shared
        // source, while each world sound keeps a source of its own until the end.
        float[] Pitches(int seed, out int gameDraw)
        {
            var (host, sm) = Setup(seed: seed);
            var played = new List<float>();
            for (int i = 0; i < 20; i++)
            {
                sm.PlaySound(SoundId.Click);
                played.Add(sm.sound.Pitch);
                sm.CreateSound(SoundId.Money, Vector3.Zero, 1f);
            }
            host.Step();
            played.AddRange(host.World.FindBehaviours<AudioSource>().Where(s => s.GameObject.Name == "money" && s.IsPlaying).Select(s => s.Pitch));
            gameDraw = host.World.Random.Range(0, 1_000_000);
            return played.ToArray();
        }

        var first = Pitches(5, out int draw);
        Assert.Equal(40, first.Length);
        Assert.All(first, p => Assert.InRange(p, 1f - SoundManager.PitchSpread, 1f + SoundManager.PitchSpread));
        Assert.True(first.Distinct().Count() > 10);
        Assert.Equal(first, Pitches(5, out int again));
        Assert.NotEqual(first, Pitches(6, out _));
        Assert.Equal(draw, again);
        // A fresh generator with the same seed gives the same first draw, so forty sounds took
        // nothing from the world's generator.
        Assert.Equal(new GameRandom(5).Range(0, 1_000_000), draw); // the game's own sequence is untouched
    }
}
