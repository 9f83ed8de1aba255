/*
 * Checks how a countdown ring turns the seconds left into a fill: the time divided by the full
 * value, capped at one, with the image disabled once nothing is left. The one test builds a canvas
 * with a single ring, steps once and compares.
 */
using Croptown.Engine;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class CountdownRingTests
{
    [Theory]
    [InlineData(150f, true, 1f)]
    [InlineData(75f, true, 0.5f)]
    [InlineData(400f, true, 1f)]     // more than a full ring's worth shows full
    [InlineData(0f, false, 0f)]
    [InlineData(-2f, false, 0f)]     // a countdown run past its end hides the ring
    public void The_ring_shows_the_share_of_the_time_left(float left, bool shown, float fill)
    {
        var host = new TestWorld();
        Image ring = null!;
        host.Build(scene =>
        {
            var canvas = scene.World.CreateObject("Canvas");
            canvas.AddBehaviour<Canvas>();
            ring = scene.World.CreateObject("Ring", canvas.Transform).AddBehaviour<Image>();
            canvas.AddBehaviour(new CountdownRing { ring = ring, secondsLeft = () => left, full = 150f });
        });
        host.Step();
        // The fill is matched exactly, which works because 75 / 150 is 0.5 without rounding.
        Assert.Equal((shown, fill), (ring.Enabled, ring.FillAmount));
    }
}
