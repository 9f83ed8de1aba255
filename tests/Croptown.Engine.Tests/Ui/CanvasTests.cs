using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class CanvasTests
{
    [Theory]
    // A tall phone screen: the reference height is stretched to the screen's aspect (1080 × 1920/1080), so the layout is 1:1.
    [InlineData(1080f, 1920f, 1080f, 1920f, 0f, 1f)]
    // Just short of 16:9 the reference stays 1080 × 1920 and the canvas matches the height instead.
    [InlineData(1080f, 1919f, 1080f, 1920f, 1f, 1919f / 1920f)]
    // The same screen matched on the width would keep the full scale and push the top off the screen.
    [InlineData(1080f, 1919f, 1080f, 1920f, 0f, 1f)]
    // Both ratios equal: the match does not matter.
    [InlineData(1280f, 720f, 1920f, 1080f, 0.3f, 2f / 3f)]
    // Width ratio 2, height ratio 1/2: half way in log space is 1 (a straight average would give 1.25).
    [InlineData(2000f, 500f, 1000f, 1000f, 0.5f, 1f)]
    [InlineData(2000f, 500f, 1000f, 1000f, 0.25f, 1.41421356f)]
    public void Scale_factor_blends_width_and_height_ratios_in_log_space(float w, float h, float refW, float refH, float match, float expected)
    {
        var f = new DisplayFixture(new(w, h), new(refW, refH), match);
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        VectorAssert.Near(new Vector2(w, h) / expected, f.Canvas.Size, 0.01f);
    }

    [Fact]
    public void Tall_screen_scaler_example_keeps_top_anchored_elements_on_screen()
    {
        // What the reference scaler makes of a 1080 × 1919 screen: reference 1080 × 1920, matched on the height.
        var f = new DisplayFixture(new(1080, 1919), new(1080, 1920), match: 1f);
        var bar = f.Element("Bar", new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(1080, 100));
        Assert.Equal(1919f, bar.ScreenRect.Max.Y, 2);
        Assert.Equal(1919f - 100f * 1919f / 1920f, bar.ScreenRect.Min.Y, 2);
        Assert.True(bar.ScreenRect.Width <= 1080f + 1e-3f);
    }

    [Fact]
    public void Canvas_follows_a_new_screen_size_at_the_start_of_the_next_frame()
    {
        var f = new DisplayFixture(new(1920, 1080), new(1920, 1080), match: 1f);
        var corner = f.Element("Corner", new(1f, 1f), new(1f, 1f), new(-10, -10), new(50, 50));
        VectorAssert.Near(new Vector2(1910, 1070), corner.Transform.Position);

        f.Host.Input.ScreenSize = new(960, 540);
        f.Host.Step();

        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 5);
        VectorAssert.Near(new Vector2(955, 535), corner.Transform.Position);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        Assert.Equal(25f, corner.ScreenRect.Width, 3);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_layout()
    {
        var f = new DisplayFixture(new(1280, 720), new(1280, 720));
        var box = f.Element("Box", new(0, 0), new(0, 0), new(10, 10), new(10, 10));
        f.Host.Input.ScreenSize = Vector2.Zero;
        f.Host.Step();
        Assert.Equal(1f, f.Canvas.ScaleFactor);
        VectorAssert.Near(new Vector2(10, 10), box.Transform.Position);
    }

    [Fact]
    public void A_reference_resolution_of_zero_falls_back_to_scale_one_with_a_warning()
    {
        var lines = new List<string>();
        // Other tests log from their own threads at the same time.
        int me = Environment.CurrentManagedThreadId;
        void Listen(LogLevel level, string line) { if (level == LogLevel.Warning && Environment.CurrentManagedThreadId == me) lock (lines) lines.Add(line); }
        Log.Written += Listen;
        try
        {
            var f = new DisplayFixture(new(800, 600), Vector2.Zero);
            Assert.Equal(1f, f.Canvas.ScaleFactor);
            Assert.Equal(new Vector2(800, 600), f.Canvas.Size);
        }
        finally { Log.Written -= Listen; }
        lock (lines) Assert.Contains(lines, l => l.Contains("reference resolution"));
    }
}
