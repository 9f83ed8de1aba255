namespace Croptown.Engine.Tests.Rendering;

public class RenderScaleTests
{
    private const double Budget = 1000.0 / 60.0;

    /// <summary>Frames costing <paramref name="fixedMs"/> whatever the scale plus <paramref name="pixelMs"/> at full scale, falling with the pixels.</summary>
    private static void Frames(RenderScale scale, int count, double fixedMs, double pixelMs, double? everyFifthMs = null)
    {
        for (int i = 0; i < count; i++)
            scale.AddFrame(everyFifthMs is { } slow && i % 5 == 4 ? slow : fixedMs + pixelMs * scale.Current * scale.Current, Budget);
    }

    [Theory]
    [InlineData(20.0, null, 0.7f)]     // every frame over its slot: off the full resolution, far enough to pay for the stretch
    [InlineData(15.0, null, 0.7f)]     // close to the slot on average: the same first step
    [InlineData(6.0, 18.0, 0.7f)]      // quick on average, but frames over their slot again and again
    [InlineData(6.0, 16.0, 1f)]        // nothing over the slot, plenty of room
    public void Long_frames_lower_the_scale(double ms, double? everyFifthMs, float expected)
    {
        var scale = RenderScale.Auto();
        Frames(scale, RenderScale.Window, 0, ms, everyFifthMs);
        Assert.Equal(expected, scale.Current, 3);
    }

    [Theory]
    [InlineData(32.0, 0.5f)]           // far over its slot at 0.7: two steps, to the floor
    [InlineData(15.0, 0.6f)]           // close to its slot at 0.7: one step
    public void Below_the_full_resolution_the_scale_goes_down_a_step_or_two(double msAtSeventenths, float expected)
    {
        var scale = RenderScale.Auto();
        Frames(scale, RenderScale.Window, 0, 40.0);
        Assert.Equal(0.7f, scale.Current, 3);
        // Frames that cost this at 0.7: shorter than before the step (it paid), and still long.
        Frames(scale, RenderScale.Window, 0, msAtSeventenths / 0.49);
        Assert.Equal(expected, scale.Current, 3);
    }

    [Fact]
    public void The_scale_rises_a_step_at_a_time_once_frames_have_room_and_not_straight_after_a_lowering()
    {
        var scale = RenderScale.Auto();
        // Off the full resolution three steps, then two to the floor, then one decision there.
        Frames(scale, RenderScale.Window * 3, 0, 160.0);
        Assert.Equal(RenderScale.Min, scale.Current, 3);
        // The machine frees up: frames at full scale would now take 16 ms.
        // The last step down was one decision ago; the hold runs out a decision before it has all passed.
        Frames(scale, RenderScale.Window * (RenderScale.RiseHoldAfterLowering - 1), 0, 16.0);
        Assert.Equal(RenderScale.Min, scale.Current, 3);
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Frames(scale, RenderScale.Window, 0, 16.0);
            seen.Add(scale.Current);
        }
        // 16 ms at full scale is over three quarters of the slot: the scale stops below it.
        Assert.Equal(new[] { 0.6f, 0.7f, 0.8f, 0.8f, 0.8f, 0.8f }, seen.Select(s => MathF.Round(s, 3)));
        var held = RenderScale.Fixed(0.5f);
        Frames(held, RenderScale.Window * 20, 0, 40.0);
        Assert.Equal(0.5f, held.Current);
    }

    [Fact]
    public void A_step_down_that_does_not_shorten_the_frames_is_taken_back_and_not_tried_again_for_a_while()
    {
        var scale = RenderScale.Auto();
        // Frames whose cost is all in what the scale does not touch (the display, the stretch).
        Frames(scale, RenderScale.Window, 20.0, 0);
        Assert.Equal(0.7f, scale.Current, 3);
        Frames(scale, RenderScale.Window, 20.0, 0);
        Assert.Equal(1f, scale.Current, 3);
        Frames(scale, RenderScale.Window * (RenderScale.FloorHold - 2), 20.0, 0);
        Assert.Equal(1f, scale.Current, 3);
        // Once the hold is over the scale may try again.
        Frames(scale, RenderScale.Window * 2, 20.0, 0);
        Assert.Equal(0.7f, scale.Current, 3);
    }

    [Theory]
    [InlineData("auto", true, 1f)]
    [InlineData(" AUTO ", true, 1f)]
    [InlineData("0.75", false, 0.75f)]
    [InlineData("1", false, 1f)]
    [InlineData("0.4", null, 0f)]
    [InlineData("1.5", null, 0f)]
    [InlineData("half", null, 0f)]
    [InlineData("NaN", null, 0f)]
    public void Reads_auto_or_a_scale_from_a_half_to_one(string text, bool? automatic, float current)
    {
        bool read = RenderScale.TryParse(text, out var scale);
        Assert.Equal(automatic is not null, read);
        if (automatic is not { } auto) return;
        Assert.Equal((auto, current), (scale.Automatic, scale.Current));
    }
}
