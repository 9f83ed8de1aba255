using System.Diagnostics;
using Croptown.Game.Content.Sound;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// What synthesis costs: the effects are made while the game scene builds, the music once on a worker
    /// thread during the loading scene.
    /// </summary>
    private static IEnumerable<Figure> SoundSynthesis()
    {
        Action effects = () =>
        {
            SoundRecipes.SoundList();
            SoundRecipes.EngineLoop();
            SoundRecipes.Horn();
            SoundRecipes.Moo();
            SoundRecipes.Till();
        };
        yield return new Figure("sound_effects_ms", Measure.MedianMs(effects, warmup: 5, samples: 30), "ms");
        var watch = Stopwatch.StartNew();
        var music = SoundRecipes.Music();
        yield return new Figure("sound_music_compose_ms", watch.Elapsed.TotalMilliseconds, "ms");
        yield return new Figure("sound_music_seconds", music.Length, "s");
    }
}
