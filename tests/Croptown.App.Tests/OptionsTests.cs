using Croptown.Engine;
using Croptown.Engine.Raylib;

namespace Croptown.App.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = AppOptions.Parse(["--data-dir", "/tmp/x", "--seed", "-7", "--window", "1600x900", "--fullscreen", "--frames", "12",
            "--screenshot", "a.png", "--autoplay", "--report", "r.json", "--backend", "http://127.0.0.1:9", "--scene", "1",
            "--script-keys", "W:1-3", "--check-glyphs", "ư", "--aa", "off"], out var error);
        Assert.Null(error);
        Assert.Equal(("/tmp/x", -7, 1600, 900, true, 12L, "a.png"), (o.DataDir, o.Seed, o.WindowWidth, o.WindowHeight, o.Fullscreen, o.Frames, o.Screenshot));
        Assert.Equal((true, "r.json", "http://127.0.0.1:9", 1, "ư"), (o.Autoplay, o.Report, o.Backend, o.StartScene, o.CheckGlyphs));
        Assert.True(o.ScriptKeys!.Holds(Key.W, 2));
        Assert.Equal(AntiAliasing.Off, o.AntiAliasing);

        var headless = AppOptions.Parse(["--headless", "--sim-seconds", "2.5", "--no-backend"], out error);
        Assert.Null(error);
        Assert.Equal((true, 2.5, true), (headless.Headless, headless.SimSeconds, headless.NoBackend));
    }

    [Theory]
    [InlineData("--seed", "--seed needs a value.")]
    [InlineData("--seed x", "--seed takes a whole number, not 'x'.")]
    [InlineData("--frames -1", "--frames takes a whole number of at least 1")]
    [InlineData("--window 1280*720", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 99999x720", "--window takes WIDTHxHEIGHT")]
    [InlineData("--headless --sim-seconds 0", "--sim-seconds takes a positive number")]
    [InlineData("--headless --sim-seconds NaN", "--sim-seconds takes a positive number")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--backend http://x --no-backend", "cannot be used together")]
    [InlineData("--script-keys Q:1-2", "--script-keys: 'Q:1-2' is not KEY:FROM-TO")]
    [InlineData("--script-keys D:5-5", "--script-keys: 'D:5-5' is not KEY:FROM-TO")]
    [InlineData("--script-keys D", "is not KEY:FROM-TO")]
    [InlineData("--aa 8x", "--aa takes off, 2x, 4x or auto, not '8x'.")]
    [InlineData("-x", "Unknown option '-x'")]
    public void A_bad_option_is_named(string line, string message)
    {
        AppOptions.Parse(line.Split(' '), out var error);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("auto", "llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Off)]
    [InlineData("auto", "softpipe", AntiAliasing.Off)]
    [InlineData("auto", "Mesa X11 swrast", AntiAliasing.Off)]
    [InlineData("auto", "NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Samples4)]
    [InlineData("auto", "", AntiAliasing.Samples4)]
    [InlineData("2x", "llvmpipe", AntiAliasing.Samples2)]
    [InlineData("4x", "llvmpipe", AntiAliasing.Samples4)]
    [InlineData("off", "AMD Radeon", AntiAliasing.Off)]
    public void Anti_aliasing_auto_is_off_on_a_software_renderer_and_4x_on_a_graphics_card(string setting, string renderer, AntiAliasing expected)
    {
        Assert.True(AntiAliasingNames.TryParse(setting, out var mode));
        Assert.Equal(expected, mode.Resolve(renderer));
    }

    [Fact]
    public void Scripted_keys_hold_during_their_ranges_only()
    {
        var script = KeyScript.Parse("d:10-12, W:11-13", out var error)!;
        Assert.Null(error);
        Assert.Equal(new[] { false, true, true, false }, new long[] { 9, 10, 11, 12 }.Select(f => script.Holds(Key.D, f)));
        Assert.True(script.Holds(Key.W, 12));
        Assert.False(script.Holds(Key.A, 11));
    }
}
