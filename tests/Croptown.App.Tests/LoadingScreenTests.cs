/*
 * Steps a loading screen frame by frame under a controlled clock and checks how far its bar fills
 * and when scene 1 takes over from scene 0. The constructor registers both scenes, and building
 * scene 0 sets the bar that the tests read. xUnit makes a new instance for each test, so each has
 * its own world and clock.
 */
using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.App.Tests;

public class LoadingScreenTests
{
    private readonly TestWorld host = new();
    private Image bar = null!;

    public LoadingScreenTests()
    {
        host.AddScene(1, scene => scene.World.CreateObject("Game"), load: false);
        host.AddScene(0, scene =>
        {
            var canvas = scene.World.CreateObject("Canvas").AddBehaviour<Canvas>();
            bar = scene.World.CreateObject("Bar", canvas.Transform).AddBehaviour<Image>();
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
            scene.World.CreateObject("Loading").AddBehaviour<LoadingScreen>().Loading_2_Image = bar;
        });
    }

    private int Scene => host.World.Scenes.Active!.BuildIndex;

    private const float Third = 1f / 3f;   // the longest frame the clock takes

    /// <summary>Runs one frame that brings the scaled clock to <paramref name="seconds"/>, then holds it there.</summary>
    private void HoldClockAt(float seconds)
    {
        // For 5 seconds the scale is 15, and one frame of a third of a second then adds 5 scaled
        // seconds. Scale 0 afterwards lets frames run without moving the clock.
        host.Time.Scale = seconds / Third;
        host.Step(1, Third);
        host.Time.Scale = 0f;
    }

    [Fact]
    public void With_the_clock_held_at_5_seconds_the_fourth_step_loads_at_once()
    {
        HoldClockAt(5f);
        // The frame run by HoldClockAt was already the first step, so three more make four. The
        // expected fills fit a step of a quarter of the clock's reading, on a bar of 5: 5 / 4 =
        // 1.25, or 0.25 of the bar.
        var fills = new List<float> { bar.FillAmount };
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            fills.Add(bar.FillAmount);
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, fills, new Near());
        Assert.Equal(0, Scene);     // the load goes on in the background for a frame
        host.Step();
        Assert.Equal(1, Scene);
    }

    [Fact]
    public void With_the_clock_held_at_1_second_the_sixteenth_step_reaches_4_and_holds_half_a_second()
    {
        HoldClockAt(1f);
        // At 1 second a step is 0.25, so these 15 and the one before reach 4, and 4 / 5 = 0.8.
        host.Step(15);
        Assert.Equal(0.8f, bar.FillAmount, 4);
        host.Step(30);              // the hold waits for scaled time, which is held too
        Assert.Equal((0.8f, 0), (bar.FillAmount, Scene));
        host.Time.Scale = 1f;
        host.Step(1, 0.25f);
        Assert.Equal(0.8f, bar.FillAmount, 4);
        host.Step(1, 0.25f);        // half a second has passed
        Assert.Equal(1f, bar.FillAmount);
        host.Step();
        Assert.Equal(1, Scene);
    }

    [Fact]
    public void A_step_from_below_4_to_past_5_loads_without_the_hold_and_shows_a_full_bar()
    {
        // The clock reads 4, 8 and 12 after the three frames, which gives the growing steps.
        host.Time.Scale = 4f / Third;   // four seconds a frame: +1, +2, +3
        host.Step(2, Third);
        Assert.Equal(3f / 5f, bar.FillAmount, 4);
        host.Step(1, Third);            // 3 → 6
        Assert.Equal(1f, bar.FillAmount);
        host.Step(1, Third);
        Assert.Equal(1, Scene);
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
