/*
 * Turns the command line into one object of option fields that says what to run and how. Parse
 * walks the arguments once, left to right, storing each option in its field through small helpers
 * that check its value, then tests combinations of options once the whole line has been read. A
 * single problem text is shared by the loop, the helpers and those tests; the first one set ends
 * the reading and goes out as the error. Usage builds the help text, taking style names, key names
 * and the number of kept recordings from the types that own them. PlaySessions, further down,
 * reads the PLAY/BREAK form that --sessions takes.
 */
using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Content.Bot;

namespace Croptown.App;

/// <summary>The command line. <see cref="Parse"/> reports the first bad option instead of guessing.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// In the nullable fields, null means the option was not given or its value was refused, so a
    /// real value can be told from absence: --seed 0 stores 0, not null.
    /// </summary>
    public string? DataDir;
    public int? Seed;
    public int? WindowWidth, WindowHeight;
    public bool Fullscreen;
    /// <summary>
    /// Filled through Int, so although the field is a long, the largest count the command line can
    /// give is 2147483647.
    /// </summary>
    public long? Frames;
    public double? Seconds;
    public bool FixedStep;
    public string? Screenshot;
    public bool Headless;
    public double? SimSeconds;
    public bool Autoplay;
    public bool Developer;
    public string? Report;
    public string? PacingChart;
    /// <summary>
    /// The two autoplay texts carry their defaults here, and the help text repeats them in words.
    /// Parse replaces them only with a value that passed its check, so a refused value leaves the
    /// default standing.
    /// </summary>
    public string AutoplayStyle = "full";
    public string AutoplayInput = "both";
    public string? Backend;
    public bool NoBackend;
    public string? RedeemCode;
    public bool Help;
    public bool Version;
    public int? StartScene;
    public KeyScript? ScriptKeys;
    public TapScript? ScriptTaps;
    public string? CheckGlyphs;
    public LogLevel? LogLevel;
    public string? CheckPicture;
    public string? RenderAudio;
    public Engine.Raylib.AntiAliasing? AntiAliasing;
    /// <summary>
    /// After a Parse without error, at most one of these three is set.
    /// </summary>
    public string? Content, CheckContent, ExportContent;
    public PlaySessions? Sessions;
    public RenderScale? RenderScale;
    public string? Record;
    public string? Replay;

    /// <summary>
    /// The limits --window accepts, both ends included. AppSettings.Load writes the same numbers
    /// out as literals for Window.Width and Window.Height, so a change here has to be made there
    /// too.
    /// </summary>
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    /// <summary>Seconds of play after which the run quits, from --seconds or --sim-seconds.</summary>
    public double? PlaySeconds => Seconds ?? SimSeconds;

    /// <summary>
    /// A raw string: the indentation of its closing quotes is cut from each line written here, but
    /// not from lines that come in through a placeholder. That is why StyleLines brings its own
    /// spaces.
    /// </summary>
    public static string Usage => $"""
        Croptown — a 3D idle farm-and-market tycoon.

        Usage: Croptown [options]

          --data-dir DIR        where the save record, the settings and the log live
                                (default: the user's data folder, e.g. ~/.local/share/croptown)
          --seed N              seed of every random draw (default: a new one each run, written to the log)
          --window WxH          window size in pixels, e.g. 1600x900 (default 1280x720)
          --fullscreen          start fullscreen (F11 toggles it while playing)
          --aa off|2x|4x|smooth|auto
                                anti-aliasing (default auto: smooth, one cheap pass over the picture,
                                on a software renderer; 4x multisampling on a graphics card)
          --render-scale auto|S the share of the window's resolution the 3D scene is drawn at, 0.5 to 1;
                                the display stays sharp (default auto: lowered while frames run long
                                at 60 frames a second, raised again when they have room)
          --frames N            quit after N frames, through the normal quit path (which saves);
                                in the window a frame lasts as long as the machine takes, so this
                                is no fixed length of play: use --seconds for that
          --seconds S           quit after S seconds of play (game time), window or headless
          --fixed-step          in the window, every frame moves the game by exactly 1/60 s, however
                                long it took: scripted runs play the same on any machine
          --screenshot FILE     write a PNG of the last frame before quitting
          --headless            no window and no audio device; fixed 1/60 s frames as fast as the machine runs
          --sim-seconds S       with --headless, run S seconds of game time, then quit (as --seconds)
          --autoplay            the built-in player bot plays, through the same joystick a person uses
          --autoplay-style S    how the bot plays (default full):
        {StyleLines}
          --sessions PLAY/BREAK with --headless, play in sessions: PLAY of play, then quit (saving),
                                let BREAK pass on the game's clock and start again from the data
                                folder, until the run ends; e.g. 10m/2h (units s, m, h)
          --autoplay-input I    what the bot plays with: both (the stick and the pointer; the default),
                                keys (walking keys, Tab and Enter), pad (stick, d-pad and A) or mouse
                                (clicks on the ground and on buttons)
          --report FILE         write a JSON summary of the run at quit
          --pacing-chart FILE   at quit, draw entries and level against game time, with every
                                purchase marked, as an SVG
          --record FILE         write the run's inputs and outside answers into FILE, to play it again
                                (a window run records by default into the data folder's recordings
                                folder, keeping the last {RunRecording.KeptRuns} runs)
          --replay FILE         play a recording back, headless or in the window, without a backend,
                                checking the state against the recording's checksums; stops at the
                                first frame that differs (exit code 5); the seed and the other
                                options of the run come from the recording; --data-dir, if given,
                                must hold no save
          --backend URL         use a remote backend for the device and game-data services
          --no-backend          start no backend: the game runs offline, without advertisements
          --log-level LEVEL     the lowest level logged: debug, info, warning or error (default: the
                                terminal shows warnings and errors, the log file info and above)
          --version             show the version
          --redeem-code CODE    restore the farm of a transfer code from another computer (this one's is kept aside)
          --content DIR         play from the data files in DIR (as --export-content writes them) instead of
                                the built-in ones; the game starts only on content that passes the check;
                                with --developer in the window, changes saved to DIR play at once
          --check-content DIR   check the data files in DIR and every reference between them; exit 0 when
                                all is well, 2 naming each file and entry at fault
          --export-content DIR  write the built-in data files into DIR (made if missing); when DIR already
                                holds one of them, nothing is written
          --help                show this text

        For development and tests:
          --developer           put the developer pad in the shop: stepping on it buys every entry;
                                also logs the debug lines (as --log-level debug)
          --scene N             start in the scene with build index N instead of the loading scene
                                (2: a playground meadow with a walking character)
          --script-keys LIST    hold keys during spans of play, as if pressed: KEY:FROM-TO[,...] in
                                seconds of game time, e.g. "D:1.0-2.5,W:3-4" holds D from 1 s until
                                2.5 s and W from 3 s until 4 s, then lets go; with --fixed-step (or
                                --headless) the same frames see the same keys on every run;
                                keys: {KeyScript.KeyNames}
          --script-taps LIST    tap buttons by their object name at moments of play, through the
                                pointer: BUTTON@SECONDS[,...], e.g. "Settings button@1,Transfer
                                code@2.5"; a name with no active button is logged and passed over
          --check-glyphs TEXT   after loading the fonts, log whether every character of TEXT has a
                                real glyph, and exit with 3 if one lacks it; with --screenshot, the
                                text is drawn in both faces into that file
          --check-picture FILE  say whether the PNG FILE shows a drawn frame (many colours, none
                                covering 90 % of it) and exit with 4 if it looks blank; no window
          --render-audio DIR    write every sound effect and the music loop as WAV files into DIR,
                                with each one's peak; no window, no sound card

        Controls: mouse drag or WASD / arrow keys or a gamepad's left stick to walk; left click on
        buttons; Esc closes the topmost popup or opens the pause menu; F11 toggles fullscreen;
        F12 saves a screenshot into the data folder's screenshots folder; F9 (or Bug report in the
        pause menu) writes a bug report into the data folder's bug-reports folder.
        """;

    /// <summary>
    /// Makes one help line per autoplay style. The 26 leading spaces put the names two columns to
    /// the right of the option descriptions, which start at column 24 once the raw string has lost
    /// its source indentation.
    /// </summary>
    private static string StyleLines
    {
        get
        {
            // The longest name sets the column, so with a longest name of 6 letters a 4-letter one
            // gets 2 spaces of padding and then the 2 that separate it from its description. Max
            // throws on an empty list, so there has to be at least one style.
            int width = AutoplayStyles.All.Max(s => s.Name.Length);
            return string.Join("\n", AutoplayStyles.All.Select(s => new string(' ', 26) + s.Name.PadRight(width) + "  " + s.Plays));
        }
    }

    /// <summary>
    /// Returns an object even when error is set, filled only as far as the reading got, so a caller
    /// must look at error before using it. Option names are matched exactly, case included. An
    /// option given twice keeps the later value, and --help does not end the reading: a bad option
    /// after it is still reported.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        string? problem = null;
        // The test on problem ends the loop at the first bad option, so a later one cannot
        // overwrite its message.
        for (int i = 0; i < args.Count && problem is null; i++)
        {
            string arg = args[i];
            // Takes the next argument as the option's value and moves i past it, so the loop does
            // not read it as an option. It is taken as it stands, even with a leading dash, which
            // is what lets --seed -5 work. A null result means problem is already set, so the
            // cases below only have to stop, without a message of their own.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                problem = $"{arg} needs a value.";
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--data-dir":
                    o.DataDir = Value();
                    // Null was already reported by Value as a missing value; this message is for a
                    // value that is there but blank, as an unset shell variable in quotes would
                    // give.
                    if (o.DataDir is not null && string.IsNullOrWhiteSpace(o.DataDir)) problem = "--data-dir takes a folder, not an empty text.";
                    break;
                // Value runs before Int and may set problem; Int then gets a null text and leaves
                // that message alone. The minimum of int.MinValue lets any int through, negative
                // ones included.
                case "--seed": o.Seed = Int(arg, Value(), ref problem, int.MinValue); break;
                case "--window":
                    var size = Value();
                    if (size is null) break;
                    // Lower-casing first makes 1600X900 split like 1600x900, into "1600" and
                    // "900". The message below quotes the text as it was typed.
                    var parts = size.ToLowerInvariant().Split('x');
                    // NumberStyles.None allows digits only, so signs and spaces are refused, as in
                    // "1600 x 900". Width and height are stored together or not at all.
                    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        && w >= MinWidth && h >= MinHeight && w <= MaxSide && h <= MaxSide)
                    { o.WindowWidth = w; o.WindowHeight = h; }
                    else problem = $"--window takes WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, not '{size}'.";
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--aa":
                    var aa = Value();
                    if (aa is null) break;
                    // The field is written only on success. It stays null without --aa, which
                    // keeps "not given" apart from an explicit auto.
                    if (Engine.Raylib.AntiAliasingNames.TryParse(aa, out var mode)) o.AntiAliasing = mode;
                    else problem = $"--aa takes off, 2x, 4x, smooth or auto, not '{aa}'.";
                    break;
                case "--render-scale":
                    var rs = Value();
                    if (rs is null) break;
                    if (Engine.RenderScale.TryParse(rs, out var scale)) o.RenderScale = scale;
                    else problem = $"--render-scale takes auto or a number from {Engine.RenderScale.Min} to {Engine.RenderScale.Max}, not '{rs}'.";
                    break;
                case "--frames": o.Frames = Int(arg, Value(), ref problem, 1); break;
                case "--seconds": o.Seconds = PositiveSeconds(arg, Value(), ref problem); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--sim-seconds": o.SimSeconds = PositiveSeconds(arg, Value(), ref problem); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--developer": o.Developer = true; break;
                case "--report": o.Report = Value(); break;
                case "--pacing-chart": o.PacingChart = Value(); break;
                case "--autoplay-style":
                    var style = Value();
                    if (style is null) break;
                    // The lookup serves only as a check: what is stored is the text as typed, not
                    // the style found.
                    if (AutoplayStyles.Named(style) is not null) o.AutoplayStyle = style;
                    else problem = $"--autoplay-style takes {AutoplayStyles.Names}, not '{style}'.";
                    break;
                case "--sessions":
                    var sessions = Value();
                    if (sessions is null) break;
                    // PlaySessions.Parse answers null without a reason, so the message spells out
                    // the whole format.
                    o.Sessions = PlaySessions.Parse(sessions);
                    if (o.Sessions is null) problem = $"--sessions takes PLAY/BREAK, each a number with s, m or h (e.g. 10m/2h), play above 0, not '{sessions}'.";
                    break;
                case "--autoplay-input":
                    var hands = Value();
                    if (hands is null) break;
                    if (hands is "both" or "keys" or "pad" or "mouse") o.AutoplayInput = hands;
                    else problem = $"--autoplay-input takes both, keys, pad or mouse, not '{hands}'.";
                    break;
                case "--backend": o.Backend = Value(); break;
                case "--no-backend": o.NoBackend = true; break;
                case "--redeem-code": o.RedeemCode = Value(); break;
                // Only negative numbers are refused here; whether a scene with that index exists
                // is not checked at this point.
                case "--scene": o.StartScene = Int(arg, Value(), ref problem, 0); break;
                case "--script-keys":
                    var list = Value();
                    if (list is null) break;
                    // The script's own parser explains what is wrong with the list; the option's
                    // name is put in front so the user knows which argument is meant. The same
                    // goes for --script-taps.
                    o.ScriptKeys = KeyScript.Parse(list, out var scriptError);
                    if (scriptError is not null) problem = $"--script-keys: {scriptError}";
                    break;
                case "--script-taps":
                    var taps = Value();
                    if (taps is null) break;
                    o.ScriptTaps = TapScript.Parse(taps, out var tapError);
                    if (tapError is not null) problem = $"--script-taps: {tapError}";
                    break;
                case "--check-glyphs": o.CheckGlyphs = Value(); break;
                case "--log-level":
                    var level = Value();
                    if (level is null) break;
                    // The list of words comes first because Enum.Parse throws on an unknown name
                    // and accepts numbers as text, such as "2". It also means that only lower case
                    // passes, though the parse itself ignores case to match the enum's spelling.
                    if (level is "debug" or "info" or "warning" or "error") o.LogLevel = Enum.Parse<LogLevel>(level, ignoreCase: true);
                    else problem = $"--log-level takes debug, info, warning or error, not '{level}'.";
                    break;
                case "--check-picture": o.CheckPicture = Value(); break;
                case "--render-audio": o.RenderAudio = Value(); break;
                case "--content": o.Content = Folder(arg, Value(), ref problem); break;
                case "--check-content": o.CheckContent = Folder(arg, Value(), ref problem); break;
                case "--export-content": o.ExportContent = Folder(arg, Value(), ref problem); break;
                case "--record": o.Record = Value(); break;
                case "--replay": o.Replay = Value(); break;
                // Reached by misspelt options, by stray words such as a bare file name, and by the
                // joined form --seed=5, since a value has to be an argument of its own.
                default: problem = $"Unknown option '{arg}'. See --help."; break;
            }
        }
        // Combinations are tested after the loop because options may come in any order:
        // --sim-seconds 60 --headless is as good as the reverse. Each test first asks whether
        // problem is null, so the earliest message wins and a line that already failed is not
        // judged by its half-filled fields.
        if (problem is null && o.SimSeconds is not null && !o.Headless) problem = "--sim-seconds works with --headless only; --seconds sets the length of a window run.";
        // PlaySeconds would prefer Seconds and silently drop the other, so having both is refused
        // here.
        if (problem is null && o.SimSeconds is not null && o.Seconds is not null) problem = "--seconds and --sim-seconds cannot be used together.";
        if (problem is null && o.Sessions is not null && !o.Headless) problem = "--sessions works with --headless only.";
        if (problem is null && o.Headless && o.Screenshot is not null) problem = "--screenshot needs the window; it cannot be used with --headless.";
        if (problem is null && o.Backend is not null && o.NoBackend) problem = "--backend and --no-backend cannot be used together.";
        if (problem is null && o.RedeemCode is not null && o.NoBackend) problem = "--redeem-code needs a backend, so not --no-backend.";
        // Counts how many of the three were given; --content with --export-content makes 2 and is
        // refused.
        if (problem is null && new[] { o.Content, o.CheckContent, o.ExportContent }.Count(f => f is not null) > 1)
            problem = "--content, --check-content and --export-content cannot be used together.";
        // ReplayConflict returns null when nothing clashes, so the plain assignment keeps problem
        // null in that case.
        if (problem is null && o.Replay is not null) problem = ReplayConflict(args);
        if (problem is null && o.Sessions is not null && (o.Record is not null || o.Replay is not null))
            problem = "--sessions cannot be recorded or replayed yet; use --record or --replay without it.";
        error = problem;
        return o;
    }

    /// <summary>
    /// Passes the text through unchanged and sets error when it is blank. A null text means Value
    /// has already reported the missing value, so error is left as it was.
    /// </summary>
    private static string? Folder(string option, string? text, ref string? error)
    {
        if (text is not null && string.IsNullOrWhiteSpace(text)) error = $"{option} takes a folder, not an empty text.";
        return text;
    }

    /// <summary>A replay starts the recorded run: the options that would start another one cannot come with it.</summary>
    private static string? ReplayConflict(IReadOnlyList<string> args)
    {
        // Spelled as in Parse's switch; a new option that shapes the recorded run has to be added
        // to both. Options left out may accompany a replay, for instance --headless, --seconds and
        // --data-dir.
        string[] fromTheRecording = ["--record", "--seed", "--autoplay", "--autoplay-style", "--autoplay-input", "--developer", "--scene", "--script-keys", "--script-taps",
            "--redeem-code", "--backend", "--no-backend", "--fixed-step"];
        // Looks at the raw arguments and not at the parsed fields, because a field cannot show
        // that an option was typed with its default value: --autoplay-style full leaves the same
        // text as no option. The clash reported is the first one on the command line, not the
        // first in the list.
        string? clash = args.FirstOrDefault(a => fromTheRecording.Contains(a));
        return clash is null ? null : $"--replay plays the recorded run as it was; {clash} cannot be used with it.";
    }

    /// <summary>
    /// Reads a whole number of at least min. Spaces, digit grouping and decimals are refused, and a
    /// number too large for an int fails the parse and gets the same message as one below min. A
    /// null text returns null without touching error, which then already holds the reason.
    /// </summary>
    private static int? Int(string option, string? text, ref string? error, int min)
    {
        if (text is null) return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
        error = $"{option} takes a whole number from {min} to {int.MaxValue}, not '{text}'.";
        return null;
    }

    /// <summary>
    /// Reads seconds with a decimal point whatever the system's language; exponents work too, so
    /// 1.5e3 is 1500. The range test also turns away the special values, as NaN is not above 0 and
    /// infinity is over the maximum.
    /// </summary>
    private static double? PositiveSeconds(string option, string? text, ref string? error)
    {
        if (text is null) return null;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && v <= MaxSeconds) return v;
        error = $"{option} takes a number of seconds above 0 and at most {MaxSeconds:0}, not '{text}'.";
        return null;
    }

    /// <summary>About 31 years of play: far beyond any run, small enough that frame counts stay exact.</summary>
    private const double MaxSeconds = 1e9;
}

/// <summary>Play in sessions: <see cref="Play"/> seconds of play, then a break of <see cref="Break"/> seconds on the game's clock.</summary>
internal sealed record PlaySessions(double Play, double Break)
{
    /// <summary>"10m/2h", "90s/30m", "600/7200" (plain numbers are seconds); null when it is none of these or play is not above 0.</summary>
    public static PlaySessions? Parse(string text)
    {
        // "10m/2h" splits into "10m" and "2h", giving 600 and 7200. The break may be 0 but the
        // play may not, since a session without play would bring the run no nearer its end.
        var parts = text.Split('/');
        if (parts.Length != 2 || Seconds(parts[0]) is not double play || Seconds(parts[1]) is not double pause || play <= 0) return null;
        return new PlaySessions(play, pause);
    }

    /// <summary>
    /// Reads one duration as seconds, or null when it is not one. Suffixes are lower case only: in
    /// "2H" the letter stays in the number, which then fails to parse, and a lone "h" leaves an
    /// empty number and fails too.
    /// </summary>
    private static double? Seconds(string text)
    {
        text = text.Trim();
        // The unit and the text without its suffix are worked out separately: "90s" gives 1 and
        // "90", "30m" gives 60 and "30", and a plain "600" gives 1 and keeps its last digit.
        double unit = text.EndsWith('h') ? 3600 : text.EndsWith('m') ? 60 : 1;
        string number = text.EndsWith('h') || text.EndsWith('m') || text.EndsWith('s') ? text[..^1] : text;
        // The cap is on the product, not on the typed number, and equals AppOptions.MaxSeconds:
        // 277777h makes 999997200 seconds and passes, 277778h makes 1000000800 and does not.
        return double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0 && double.IsFinite(v) && v * unit <= 1e9
            ? v * unit : null;
    }
}
