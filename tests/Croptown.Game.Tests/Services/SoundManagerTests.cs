using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Sound;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.Services;

public class SoundManagerTests
{
    private static (TestWorld host, SoundManager sm) Setup(float? music = null, float? sound = null)
    {
        var host = new TestWorld();
        if (music is float m) host.World.Store.SetFloat("music", m);
        if (sound is float s) host.World.Store.SetFloat("sound", s);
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
        var longClip = new AudioClip("long", new float[SoundRecipes.SampleRate * 3], SoundRecipes.SampleRate);
        sm.CreateSound(longClip, new Vector3(1, 0, 2), 0.5f);
        sm.CreateSound(5, Vector3.Zero, 0.5f);
        host.Step();
        var playing = host.World.FindBehaviours<AudioSource>().Where(s => s.GameObject.Name is "long" or "money").ToList();
        Assert.Equal(2, playing.Count);
        Assert.All(playing, s => Assert.Equal(0.4f, s.Volume, 4));
        Assert.All(playing, s => Assert.True(s.IsPlaying));

        host.StepSeconds(2.1f);
        Assert.Null(host.World.Find("long")); // the playing copy is gone with its sound
    }

    [Fact]
    public void With_the_sound_setting_at_zero_interface_sounds_are_silent()
    {
        var (host, sm) = Setup(sound: 0f);
        sm.PlaySound(4);
        host.Step();
        Assert.Equal(0f, sm.sound.Volume);
        Assert.Equal("click", sm.sound.Clip!.Name);
    }
}
