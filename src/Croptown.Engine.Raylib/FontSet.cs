using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// The two faces the game draws with (Regular and Bold, English and Vietnamese): Inter out of its
/// package, else a system font that covers Vietnamese, else raylib's built-in font with a warning.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Size the glyphs are rasterised at; text is scaled from it.</summary>
    public const int BaseSize = 48;

    /// <summary>Latin, Latin-1, Latin Extended-A and -B, combining marks, Latin Extended Additional, and a few signs.</summary>
    public static readonly (int First, int Last)[] Ranges =
    {
        (0x20, 0x7E), (0xA0, 0xFF), (0x100, 0x17F), (0x180, 0x24F), (0x300, 0x36F), (0x1E00, 0x1EFF),
        (0x2010, 0x2027), (0x2030, 0x203A), (0x20AB, 0x20AC), (0x2122, 0x2122),
    };

    /// <summary>Text a fallback font must draw for the game to read right in both languages.</summary>
    public const string CoverageProbe = "Nâng cấp miễn phí ơ ư đ ạ ả ấ ầ ẩ ẫ ậ ắ ằ ẳ ẵ ặ ẹ ẻ ẽ ế ề ể ễ ệ ỉ ị ọ ỏ ố ồ ổ ỗ ộ ớ ờ ở ỡ ợ ụ ủ ứ ừ ử ữ ự ỳ ỵ ỷ ỹ";

    private static readonly (string Regular, string Bold)[] SystemFonts =
    {
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/liberation/LiberationSans-Bold.ttf"),
        (@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"),
        (@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
    };

    private readonly TrueTypeCharacterMap? regularMap;
    private readonly bool ownsFonts;

    private FontSet(Font regular, Font bold, TrueTypeCharacterMap? regularMap, string source, bool owns)
    {
        Regular = regular;
        Bold = bold;
        this.regularMap = regularMap;
        Source = source;
        ownsFonts = owns;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Where the faces came from, for the log.</summary>
    public string Source { get; }

    public Font Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Loads the faces; needs the window (the glyph atlas is a texture).</summary>
    public static FontSet Load()
    {
        try
        {
            using var packaged = InterFontBundle.OpenPackaged();
            var files = InterFontBundle.ReadAll(packaged);
            if (files.TryGetValue("/Assets/Inter-Regular.ttf", out var regular) && files.TryGetValue("/Assets/Inter-Bold.ttf", out var bold))
                return FromBytes(regular, bold, "Inter");
            Log.Warning($"The font bundle has no Inter Regular and Bold; looking for a system font.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or BadImageFormatException)
        {
            Log.Warning($"The Inter fonts cannot be read ({e.Message}); looking for a system font.");
        }

        foreach (var (regularPath, boldPath) in SystemFonts)
        {
            try
            {
                if (!File.Exists(regularPath)) continue;
                var regular = File.ReadAllBytes(regularPath);
                if (TrueTypeCharacterMap.Read(regular).Missing(CoverageProbe).Count > 0) continue;
                var bold = File.Exists(boldPath) ? File.ReadAllBytes(boldPath) : regular;
                return FromBytes(regular, bold, Path.GetFileName(regularPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
            {
                Log.Warning($"The system font {regularPath} cannot be used: {e.Message}");
            }
        }

        Log.Warning("No font that covers Vietnamese was found; drawing with raylib's built-in font, which lacks its accents.");
        var builtIn = GetFontDefault();
        return new FontSet(builtIn, builtIn, null, "raylib built-in", owns: false);
    }

    private static FontSet FromBytes(byte[] regular, byte[] bold, string source)
    {
        var map = TrueTypeCharacterMap.Read(regular);
        var font = LoadFace(regular, map);
        var boldFont = LoadFace(bold, TrueTypeCharacterMap.Read(bold));
        Log.Info($"Fonts: {source}, {font.GlyphCount} glyphs.");
        return new FontSet(font, boldFont, map, source, owns: true);
    }

    private static Font LoadFace(byte[] ttf, TrueTypeCharacterMap map)
    {
        // Only characters the face has: the others fall back to '?' at draw time instead of a blank box.
        var codepoints = new List<int>();
        foreach (var (first, last) in Ranges)
            for (int c = first; c <= last; c++)
                if (map.Covers(c)) codepoints.Add(c);
        var array = codepoints.ToArray();
        var font = LoadFontFromMemory(".ttf", ttf, BaseSize, array, array.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Characters of <paramref name="text"/> that the Regular face would not draw with a glyph of its
    /// own: missing from the font file, or absent from the loaded glyphs so that the lookup falls back.
    /// </summary>
    public List<int> MissingGlyphs(string text)
    {
        var missing = new List<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == ' ') continue;
            bool inFile = regularMap?.Covers(c) ?? false;
            int index = GetGlyphIndex(Regular, c);
            bool loaded = index >= 0 && index < Regular.GlyphCount && Regular.Glyphs[index].Value == c;
            if ((!inFile || !loaded) && !missing.Contains(c)) missing.Add(c);
        }
        return missing;
    }

    public static string Describe(IEnumerable<int> codepoints)
    {
        var sb = new StringBuilder();
        foreach (var c in codepoints) sb.Append(sb.Length > 0 ? ", " : "").Append($"'{char.ConvertFromUtf32(c)}' U+{c:X4}");
        return sb.ToString();
    }

    public void Dispose()
    {
        if (!ownsFonts) return;
        UnloadFont(Regular);
        UnloadFont(Bold);
    }
}
