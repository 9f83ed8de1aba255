using System.Numerics;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class PadGuideTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [InlineData(640, 360, 10, false, 0, 0, 0, 0)]        // on screen: no pointer
    [InlineData(1280, 0, 10, false, 0, 0, 0, 0)]         // on the very corner still counts as on screen
    [InlineData(640, 2000, 10, true, 640, 650, 0, 0)]    // straight above: at the top edge, pointing up
    [InlineData(-500, 360, 10, true, 70, 360, 90, 0)]    // to the left: at the left edge, turned a quarter anticlockwise
    [InlineData(640, -900, 10, true, 640, 70, 180, 0)]   // below: at the bottom edge, pointing down
    [InlineData(640, 200, -5, true, 640, 650, 0, 0)]     // behind the camera the projection mirrors through the centre
    [InlineData(640, 40, 10, true, 640, 142, 180, 72)]   // under a 72-pixel banner: off screen, the pointer stands above the banner
    [InlineData(640, -900, 10, true, 640, 142, 180, 72)]
    [InlineData(-500, 396, 10, true, 70, 396, 90, 72)]   // to the left, level with the middle of the screen above the banner
    public void The_edge_pointer_shows_only_for_a_pad_off_screen_at_the_edge_towards_it(
        float x, float y, float depth, bool shown, float px, float py, float degrees, float banner)
    {
        var place = PadGuide.EdgePlace(new Vector3(x, y, depth), Screen, 70f, banner);
        Assert.Equal(shown, place is not null);
        if (place is not { } at) return;
        Assert.Equal(px, at.Position.X, 1);
        Assert.Equal(py, at.Position.Y, 1);
        Assert.Equal(degrees, Math.Abs(at.Degrees) is > 179f and < 181f ? 180f : at.Degrees, 1);
    }

    [Theory]
    [InlineData("Requires level", 4, "Requires level 4")]
    [InlineData("Cần cấp độ", 12, "Cần cấp độ 12")]
    [InlineData("", 3, "3")]
    public void The_level_badge_reads_the_words_of_the_language_and_the_level(string words, int level, string expected) =>
        Assert.Equal(expected, PadGuide.BadgeText(words, level));
}
