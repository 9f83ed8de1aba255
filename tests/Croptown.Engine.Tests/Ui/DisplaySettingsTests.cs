/*
 * Checks when DisplaySettings raises its version, which happens on a changed value and not on
 * every assignment, and how it clamps low sizes and frame caps.
 */
namespace Croptown.Engine.Tests.Ui;

public class DisplaySettingsTests
{
    [Fact]
    public void Only_a_real_change_counts_for_the_host_and_odd_sizes_are_held_to_the_least_window()
    {
        var settings = DisplaySettings.Of(new TestWorld().World);
        settings.Describe(WindowMode.Windowed, 1920, 1080);
        Assert.Equal(0, settings.Version); // what the window already is

        settings.Width = 1920;
        settings.FrameCap = 60;
        Assert.Equal(0, settings.Version);
        settings.Mode = WindowMode.Borderless;
        settings.FrameCap = -5;
        // One step for the mode, one for the cap, which went from 60 to 0.
        Assert.Equal(2, settings.Version);
        Assert.Equal(0, settings.FrameCap);

        settings.Width = 10;
        settings.Height = 0;
        Assert.Equal((320, 240), (settings.Width, settings.Height));
    }
}
