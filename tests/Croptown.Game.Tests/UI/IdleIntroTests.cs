using System.Numerics;
using Croptown.Engine;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

/// <summary>The display's entrance: nine elements pushed off their places slide back in, staggered.</summary>
public class IdleIntroTests
{
    private const float Speed = 0.4f;
    private const float Frame = 0.05f;

    private static (TestWorld Host, RectBox[] Rects, Vector2[] Home) Intro(int count = 10)
    {
        var host = new TestWorld();
        var rects = new RectBox[count];
        host.Build(_ =>
        {
            var w = host.World;
            var canvas = w.CreateObject("Display").AddBehaviour<Canvas>();
            for (int i = 0; i < count; i++)
            {
                rects[i] = w.CreateObject("Element " + i, canvas.Transform).AddBehaviour<RectBox>();
                rects[i].AnchoredPosition = new Vector2(10f * i, -20f * i);
            }
            canvas.GameObject.AddBehaviour(new StartMainUI { rects = rects, speed = Speed });
        });
        var home = rects.Select(r => r.AnchoredPosition).ToArray();
        return (host, rects, home);
    }

    [Fact]
    public void Each_element_starts_pushed_to_its_side_and_comes_back_past_its_place_by_twenty_units()
    {
        var (host, rects, home) = Intro();
        host.Step(1, Frame);
        Vector2[] pushed =
        {
            new(-350, 0), new(350, 0), new(350, 0), new(350, 0), new(-350, 0),
            new(350, 0), new(350, 0), new(0, 350), new(-350, 0), Vector2.Zero, // a tenth element stays put
        };
        for (int k = 0; k < rects.Length; k++) Assert.Equal(home[k] + pushed[k], rects[k].AnchoredPosition);

        // Element 7 comes down from above and dips 20 units below its place before settling.
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            host.Step(1, Frame);
            lowest = MathF.Min(lowest, rects[7].AnchoredPosition.Y);
        }
        Assert.Equal(home[7].Y - 20f, lowest, 2);
        for (int k = 0; k < rects.Length; k++) Assert.Equal(home[k], rects[k].AnchoredPosition);
    }

    [Fact]
    public void The_slides_are_staggered_and_each_passes_its_place_at_the_end_of_its_first_move()
    {
        var (host, rects, home) = Intro();
        host.Step(1, Frame);
        // The tweens start counting on the next frame: 0.3 s later element 0 (delay 0.2) is moving, element 2 (0.4) is not.
        host.Step(6, Frame);
        Assert.True(rects[0].AnchoredPosition.X > home[0].X - 350f);
        Assert.Equal(home[2].X + 350f, rects[2].AnchoredPosition.X);
        // Element 0 reaches its overshoot at 0.2 + 0.4 s and its place 0.2 s after that.
        host.Step(6, Frame);
        Assert.Equal(home[0].X + 20f, rects[0].AnchoredPosition.X, 2);
        host.Step(4, Frame);
        Assert.Equal(home[0].X, rects[0].AnchoredPosition.X, 2);
        Assert.True(rects[8].AnchoredPosition.X < home[8].X - 300f); // the last group waits 0.8 s
    }

    [Fact]
    public void Fewer_than_nine_elements_slide_what_there_is()
    {
        var (host, rects, home) = Intro(count: 3);
        host.StepSeconds(2f, Frame);
        for (int k = 0; k < rects.Length; k++) Assert.Equal(home[k], rects[k].AnchoredPosition);
    }
}
