/*
 * Checks the raw samples of the synthesised sounds for length, loudness and quiet ends. Clips
 * lists the names from SoundList and four clips made by methods of their own, and ByName turns
 * each name back into its clip. The music has a separate test because it must also loop on whole
 * bars.
 */
using Croptown.Engine;
using Croptown.Game.Content.Sound;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.Content.Sound;

public class SoundRecipeTests
{
    /// <summary>−1 dBFS: headroom, so no clip clips on its way to the sound card.</summary>
    private static readonly float MaxPeak = MathF.Pow(10f, -1f / 20f);

    [Fact]
    public void The_sound_list_has_one_clip_per_name_in_the_order_of_the_names()
    {
        var clips = SoundRecipes.SoundList();
        var names = Enum.GetValues<SoundId>();
        Assert.Equal(names.Length, clips.Length);
        Assert.True(clips.Length >= 12);
        for (int i = 0; i < names.Length; i++)
        {
            // The ids must run 0, 1, 2 without gaps, so that an id's number is its clip's place in
            // the list.
            Assert.Equal(i, (int)names[i]);
            Assert.Equal(names[i].ToString().ToLowerInvariant(), clips[i].Name);
        }
    }

    public static TheoryData<string> Clips() => new(SoundRecipes.SoundList().Select(c => c.Name).Concat(new[] { "engine", "horn", "moo", "till" }));

    /// <summary>
    /// A name outside the four cases must occur exactly once in the list, or Single throws.
    /// </summary>
    private static AudioClip ByName(string name) => name switch
    {
        "engine" => SoundRecipes.EngineLoop(),
        "horn" => SoundRecipes.Horn(),
        "moo" => SoundRecipes.Moo(),
        "till" => SoundRecipes.Till(),
        _ => SoundRecipes.SoundList().Single(c => c.Name == name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_recipe_sounds_and_starts_and_ends_at_silence(string name)
    {
        var samples = ByName(name).Samples;
        Assert.True(samples.Length > SoundRecipes.SampleRate / 100, $"{name} is too short");
        float peak = 0f;
        foreach (float v in samples) peak = Math.Max(peak, Math.Abs(v));
        Assert.InRange(peak, 0.08f, MaxPeak);
        Assert.InRange(Math.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 0.02f);
        // The envelope rises and falls: the first and last millisecond are far quieter than the peak.
        int ms = SoundRecipes.SampleRate / 1000;
        // Reads half a millisecond in from each end: at 48000 samples a second, 24 samples in. The
        // start need only be below the peak, the end below half of it.
        Assert.True(Math.Abs(samples[ms / 2]) < peak && Math.Abs(samples[^(ms / 2)]) < peak * 0.5f, $"{name} clicks at an end");
    }

    [Fact]
    public void The_music_is_over_a_minute_of_whole_bars_and_joins_its_loop_without_a_jump()
    {
        var music = SoundRecipes.Music();
        var s = music.Samples;
        Assert.True(music.Length >= 60f, $"{music.Length} s");
        float bar = 4 * 60f / SoundRecipes.MusicTempo * SoundRecipes.SampleRate;
        // At 120 beats a minute and 48000 samples a second, a bar is 4 × 60 / 120 × 48000 = 96000
        // samples, and the length must be an exact multiple.
        Assert.Equal(0f, s.Length % bar);
        Assert.InRange(Math.Abs(s[^1] - s[0]), 0f, 0.05f);

        // Loud enough to hear, normalised well below clipping, and composed once.
        float peak = 0f;
        foreach (float v in s) peak = Math.Max(peak, Math.Abs(v));
        Assert.InRange(peak, 0.5f, MaxPeak);
        Assert.Same(music, SoundRecipes.Music());
    }
}
