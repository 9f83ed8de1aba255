/*
 * Covers how the app reads its command line and the small texts inside it. AppOptions.Parse
 * returns the options and hands out an error text, which is null when everything was accepted.
 * Play sessions, anti-aliasing names and key scripts have parsers of their own, and the tests call
 * these directly as well as through the options. No test here starts the app or opens a window.
 */
using Croptown.Engine;
using Croptown.Engine.Raylib;

namespace Croptown.App.Tests;

public class OptionsTests
{
    /// <summary>
    /// The options are spread over several command lines because some exclude each other: --seconds
    /// and --sim-seconds, --backend and --no-backend, or --screenshot and --headless. The cases of
    /// refused options below hold those rules.
    /// </summary>
    [Fact]
    public void Every_option_is_read()
    {
        // The -7 shows that a value may begin with a minus and is not taken for the next option.
        var o = AppOptions.Parse(["--data-dir", "/tmp/x", "--seed", "-7", "--window", "1600x900", "--fullscreen", "--frames", "12",
            "--screenshot", "a.png", "--autoplay", "--report", "r.json", "--backend", "http://127.0.0.1:9", "--scene", "1",
            "--script-keys", "W:1-3", "--script-taps", "Settings button@1.5", "--check-glyphs", "ư", "--seconds", "2.5", "--fixed-step", "--aa", "off"], out var error);
        Assert.Null(error);
        Assert.Equal(("/tmp/x", -7, 1600, 900, true, 12L, "a.png"), (o.DataDir, o.Seed, o.WindowWidth, o.WindowHeight, o.Fullscreen, o.Frames, o.Screenshot));
        Assert.Equal((true, "r.json", "http://127.0.0.1:9", 1, "ư"), (o.Autoplay, o.Report, o.Backend, o.StartScene, o.CheckGlyphs));
        // The script holds W from 1 to 3, so 2.0 lies well inside the span.
        Assert.True(o.ScriptKeys!.Holds(Key.W, 2.0));
        Assert.NotNull(o.ScriptTaps);
        Assert.Equal((2.5, true), (o.PlaySeconds, o.FixedStep));
        Assert.Equal(AntiAliasing.Off, o.AntiAliasing);

        var headless = AppOptions.Parse(["--headless", "--sim-seconds", "2.5", "--no-backend", "--content", "mod"], out error);
        // The variable still serves from the parse before, so each call has to set it again, to
        // null on success.
        Assert.Null(error);
        Assert.Equal((true, 2.5, true, "mod"), (headless.Headless, headless.PlaySeconds, headless.NoBackend, headless.Content));
        Assert.Equal("mod", AppOptions.Parse(["--check-content", "mod"], out _).CheckContent);
        Assert.Equal("mod", AppOptions.Parse(["--export-content", "mod"], out _).ExportContent);

        var styled = AppOptions.Parse(["--headless", "--sim-seconds", "2.5", "--no-backend", "--autoplay-style", "casual", "--sessions", "10m/2h"], out error);
        Assert.Null(error);
        Assert.Equal((true, 2.5, true, "casual"), (styled.Headless, styled.PlaySeconds, styled.NoBackend, styled.AutoplayStyle));
        // 10m is 10 × 60 = 600 seconds and 2h is 2 × 3600 = 7200. The comparison is by value, as
        // the expected sessions are a new instance.
        Assert.Equal(new PlaySessions(600, 7200), styled.Sessions);
    }

    /// <summary>
    /// A number without a unit counts as seconds, and 1.5h gives 1.5 × 3600 = 5400. The play must
    /// be above zero but the break may be zero, so 1.5h/0 is accepted and 0m/2h refused. A missing
    /// half, an unknown unit, a missing number or a negative break refuses the whole text.
    /// </summary>
    [Theory]
    [InlineData("90s/30m", 90.0, 1800.0)]
    [InlineData("600/7200", 600.0, 7200.0)]
    [InlineData("1.5h/0", 5400.0, 0.0)]
    [InlineData("10m", null, null)]
    [InlineData("0m/2h", null, null)]
    [InlineData("10m/-1h", null, null)]
    [InlineData("10x/2h", null, null)]
    [InlineData("m/2h", null, null)]
    public void Sessions_are_play_and_a_break_in_seconds_minutes_or_hours(string text, double? play, double? pause)
    {
        var sessions = PlaySessions.Parse(text);
        // A refused text gives null sessions, which reads here as a null play and a null break.
        Assert.Equal(play, sessions?.Play);
        Assert.Equal(pause, sessions?.Break);
    }

    /// <summary>
    /// Each case is a command line and the message, or a part of it, that the user must see. NaN
    /// has a case of its own because every ordered comparison with it is false, so a test for "zero
    /// or less" alone would let it through. The key 3 has one because .NET's enum parsing accepts
    /// numbers as names. The F13 case spells out the whole list of keys, so a key added to that
    /// list changes this text too.
    /// </summary>
    [Theory]
    [InlineData("--seed", "--seed needs a value.")]
    [InlineData("--seed x", "--seed takes a whole number from -2147483648 to 2147483647, not 'x'.")]
    [InlineData("--frames -1", "--frames takes a whole number from 1 to 2147483647, not '-1'.")]
    [InlineData("--scene -1", "--scene takes a whole number from 0 to 2147483647")]
    [InlineData("--window 1280*720", "--window takes WIDTHxHEIGHT from 320x240 to 16384x16384, not '1280*720'.")]
    [InlineData("--window 99999x99999", "--window takes WIDTHxHEIGHT from 320x240 to 16384x16384, not '99999x99999'.")]
    [InlineData("--window 100x100", "from 320x240 to 16384x16384")]
    [InlineData("--seconds 0", "--seconds takes a number of seconds above 0 and at most 1000000000, not '0'.")]
    [InlineData("--seconds -3", "--seconds takes a number of seconds above 0")]
    [InlineData("--headless --sim-seconds NaN", "--sim-seconds takes a number of seconds above 0 and at most 1000000000, not 'NaN'.")]
    [InlineData("--headless --sim-seconds Infinity", "--sim-seconds takes a number of seconds above 0")]
    [InlineData("--sim-seconds 5", "--sim-seconds works with --headless only; --seconds sets the length of a window run.")]
    [InlineData("--headless --sim-seconds 5 --seconds 5", "--seconds and --sim-seconds cannot be used together")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--backend http://x --no-backend", "cannot be used together")]
    [InlineData("--data-dir", "--data-dir needs a value.")]
    [InlineData("--script-keys F13:1-2", "--script-keys: 'F13:1-2': there is no key 'F13'; the keys are W A S D Up Down Left Right Space Enter Escape F11 LeftShift LeftControl Tab Backquote F12 Backspace PadUp PadDown PadLeft PadRight PadA PadB PadStart PadLeftShoulder PadRightShoulder B C E F G H I J K L M N O P Q R T U V X Y Z F9.")]
    [InlineData("--replay run.rec --seed 3", "--replay plays the recorded run as it was; --seed cannot be used with it.")]
    [InlineData("--record", "--record needs a value.")]
    [InlineData("--script-keys 3:1-2", "there is no key '3'")]
    [InlineData("--script-keys D:5-5", "--script-keys: 'D:5-5': the span must be FROM-TO in seconds of play, each 0 or more and FROM below TO, e.g. D:1.0-2.5.")]
    [InlineData("--script-keys D:-1-2", "the span must be FROM-TO in seconds of play")]
    [InlineData("--script-keys D:1-x", "the span must be FROM-TO in seconds of play")]
    [InlineData("--script-keys D", "'D' is not KEY:FROM-TO (a key and a span in seconds of play, e.g. D:1.0-2.5).")]
    [InlineData("--script-taps Close", "--script-taps: 'Close' is not BUTTON@SECONDS (a button's object name and a moment in seconds of play, e.g. Settings button@1.5).")]
    [InlineData("--script-taps @2", "'@2' is not BUTTON@SECONDS")]
    [InlineData("--script-taps Close@-1", "'Close@-1' is not BUTTON@SECONDS")]
    [InlineData("--script-taps ,", "--script-taps: no taps given.")]
    [InlineData("--aa 8x", "--aa takes off, 2x, 4x, smooth or auto, not '8x'.")]
    [InlineData("--content", "--content needs a value.")]
    [InlineData("--content mod --check-content mod", "--content, --check-content and --export-content cannot be used together.")]
    [InlineData("-x", "Unknown option '-x'")]
    [InlineData("--autoplay-style lazy", "--autoplay-style takes full, frugal, noads, casual or newcomer, not 'lazy'.")]
    [InlineData("--sessions 10m/2h", "--sessions works with --headless only.")]
    [InlineData("--headless --sessions 10m", "--sessions takes PLAY/BREAK")]
    [InlineData("--headless --sessions 10m/2h --record r.rec", "--sessions cannot be recorded or replayed yet")]
    [InlineData("--render-scale 0.3", "--render-scale takes auto or a number from 0.5 to 1, not '0.3'.")]
    public void A_bad_option_is_named_with_what_it_allows(string line, string message)
    {
        // The line is cut at every space, so an argument in these cases cannot contain one.
        AppOptions.Parse(line.Split(' '), out var error);
        Assert.NotNull(error);
        // A part is enough, which lets several cases leave out the end of a long message.
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Only auto looks at the renderer's name: 2x, 4x, off and smooth stay as they were set, even
    /// on llvmpipe. An empty name is treated like a graphics card and gives 4x. The capitals in
    /// SMOOTH show that case does not matter.
    /// </summary>
    [Theory]
    [InlineData("auto", "llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.EdgeSmoothing)]
    [InlineData("auto", "softpipe", AntiAliasing.EdgeSmoothing)]
    [InlineData("auto", "Mesa X11 swrast", AntiAliasing.EdgeSmoothing)]
    [InlineData("auto", "NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Samples4)]
    [InlineData("auto", "", AntiAliasing.Samples4)]
    [InlineData("2x", "llvmpipe", AntiAliasing.Samples2)]
    [InlineData("4x", "llvmpipe", AntiAliasing.Samples4)]
    [InlineData("off", "AMD Radeon", AntiAliasing.Off)]
    [InlineData("SMOOTH", "AMD Radeon", AntiAliasing.EdgeSmoothing)]
    public void Anti_aliasing_auto_smooths_edges_on_a_software_renderer_and_is_4x_on_a_graphics_card(string setting, string renderer, AntiAliasing expected)
    {
        // Parsing needs no renderer; the name comes in only at Resolve, which turns auto into a
        // definite mode.
        Assert.True(AntiAliasingNames.TryParse(setting, out var mode));
        Assert.Equal(expected, mode.Resolve(renderer));
    }

    /// <summary>
    /// An empty argument is still a value, so it gets a message of its own and not the "needs a
    /// value" of an option at the end of the line.
    /// </summary>
    [Fact]
    public void An_empty_data_folder_is_refused()
    {
        AppOptions.Parse(["--data-dir", ""], out var error);
        Assert.Equal("--data-dir takes a folder, not an empty text.", error);
    }

    /// <summary>
    /// The start belongs to the span and the end does not, so D:1.0-2.5 holds at 1.0 and at 2.49
    /// but no longer at 2.5. Two spans that meet at one moment therefore never both hold.
    /// </summary>
    [Fact]
    public void Scripted_keys_hold_from_the_start_of_their_span_until_its_end()
    {
        // The small d and the space after the comma are deliberate parts of the case: both must be
        // accepted.
        var script = KeyScript.Parse("d:1.0-2.5, W:2-3", out var error)!;
        Assert.Null(error);
        Assert.Equal(new[] { false, true, true, false }, new[] { 0.99, 1.0, 2.49, 2.5 }.Select(t => script.Holds(Key.D, t)));
        Assert.True(script.Holds(Key.W, 2.9));
        // A key the script does not name is never held, even at a moment when D and W both are.
        Assert.False(script.Holds(Key.A, 2.0));
        // The keys come in the order of the script, D before W.
        Assert.Equal(new[] { Key.D, Key.W }, script.Keys);
    }
}
