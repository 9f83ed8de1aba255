using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Walks a text line by line and measures lines in a font, without making strings: labels are drawn
/// every frame, and splitting them each time was garbage in every frame.
/// </summary>
internal static class TextLines
{
    public static int Count(string text) => text.AsSpan().Count('\n') + 1;

    /// <summary>Takes the next line off the front of <paramref name="rest"/>.</summary>
    public static ReadOnlySpan<char> Next(ref ReadOnlySpan<char> rest)
    {
        int end = rest.IndexOf('\n');
        if (end < 0)
        {
            var last = rest;
            rest = default;
            return last;
        }
        var line = rest[..end];
        rest = rest[(end + 1)..];
        return line;
    }

    /// <summary>
    /// Takes the next line off the front of <paramref name="rest"/>, broken at the last space that keeps it
    /// within <paramref name="maxWidth"/> (at the font's own size); a single word too long stays whole.
    /// </summary>
    public static ReadOnlySpan<char> NextWrapped(ref ReadOnlySpan<char> rest, Font font, float maxWidth)
    {
        var whole = rest;
        var line = Next(ref rest);
        if (Width(font, line) <= maxWidth) return line;
        int fits = -1;
        for (int space = line.IndexOf(' '); space >= 0; space = IndexOfSpace(line, space + 1))
        {
            if (Width(font, line[..space]) > maxWidth) break;
            fits = space;
        }
        if (fits <= 0) return line;
        rest = whole[(fits + 1)..];
        return line[..fits];
    }

    private static int IndexOfSpace(ReadOnlySpan<char> line, int from)
    {
        int at = line[from..].IndexOf(' ');
        return at < 0 ? -1 : from + at;
    }

    /// <summary>Width of a line at the font's own size, measured as raylib measures text.</summary>
    public static unsafe float Width(Font font, ReadOnlySpan<char> line)
    {
        float width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            int index = GetGlyphIndex(font, rune.Value);
            int advance = font.Glyphs[index].AdvanceX;
            width += advance != 0 ? advance : font.Recs[index].Width + font.Glyphs[index].OffsetX;
        }
        return width;
    }

    /// <summary>The line's code points into <paramref name="buffer"/> (grown when short); returns how many.</summary>
    public static int Codepoints(ReadOnlySpan<char> line, ref int[] buffer)
    {
        if (buffer.Length < line.Length) buffer = new int[Math.Max(line.Length, buffer.Length * 2)];
        int n = 0;
        foreach (var rune in line.EnumerateRunes()) buffer[n++] = rune.Value;
        return n;
    }
}
