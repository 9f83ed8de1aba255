namespace Croptown.Engine.Tests.Ui;

/// <summary>A world label keeps its least on-screen size however far off it stands, and grows with the text size.</summary>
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
        // The text size multiplies whatever size the label stands at, the least size included.
        Assert.Equal(drawn * 2f, label.DrawnSize(pixelsPerUnit, height, textScale: 2f), 4);
    }

    [Theory]
    // size, scale, room, letters wide (a letter is half the line height wide), drawn size
    [InlineData(40f, 2f, 400f, 100f, 4, 80f)]    // room enough: the full size
    [InlineData(40f, 2f, 120f, 100f, 4, 60f)]    // too wide at 80: brought down until 4 letters fit 120
    [InlineData(40f, 2f, 400f, 60f, 1, 60f)]     // too tall at 80: as tall as the box
    [InlineData(40f, 2f, 50f, 100f, 4, 40f)]     // too wide even at its own size: never below it
    [InlineData(40f, 1f, 50f, 100f, 4, 40f)]     // no text scale: its own size
    public void A_larger_text_is_drawn_as_large_as_its_box_leaves_room_for(float size, float scale, float roomWidth, float roomHeight, int letters, float drawn)
    {
        float fitted = TextElement.FittedSize(size, scale, new(roomWidth, roomHeight), s => new(letters * s * 0.5f, s));
        Assert.InRange(fitted, size, drawn + 0.01f);
        Assert.True(fitted >= drawn * 0.94f, $"drawn at {fitted}, room for {drawn}");
    }
}
