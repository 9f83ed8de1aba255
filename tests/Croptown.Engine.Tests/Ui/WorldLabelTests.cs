namespace Croptown.Engine.Tests.Ui;

/// <summary>A world label keeps its least on-screen size however far off it stands.</summary>
public class WorldLabelTests
{
    [Theory]
    // font size (m), least pixels, pixels per metre at its distance, screen height, drawn size (m)
    [InlineData(0.5f, 0f, 10f, 720f, 0.5f)]      // no least size: shrinks with distance
    [InlineData(0.5f, 14f, 100f, 720f, 0.5f)]    // 50 px: already big enough
    [InlineData(0.5f, 14f, 20f, 720f, 0.7f)]     // 10 px would be too small: 14 px
    [InlineData(0.5f, 14f, 20f, 1080f, 1.05f)]   // a taller window asks for more pixels (21)
    [InlineData(0.5f, 14f, 0f, 720f, 0.5f)]      // behind or on the camera: left as it is
    public void The_drawn_size_is_the_font_size_raised_to_the_least_pixel_size(float font, float least, float pixelsPerUnit, float height, float drawn)
    {
        var label = new WorldLabel { FontSize = font, MinPixelSize = least };
        Assert.Equal(drawn, label.DrawnSize(pixelsPerUnit, height), 4);
    }
}
