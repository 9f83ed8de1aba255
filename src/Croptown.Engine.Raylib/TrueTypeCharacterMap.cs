/*
 * Turns a font's bytes into a set of the code points that map to a non-zero glyph index. Read
 * finds the cmap table, picks one Unicode subtable and lets the reader for its format fill the
 * set, which Covers and Missing then query. Font data that ends too early makes a slice throw.
 */
using System.Buffers.Binary;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Which characters a TrueType or OpenType font has glyphs for, read from its character map
/// (subtable formats 4 and 12), so fonts can be checked for a language before they are loaded.
/// </summary>
public sealed class TrueTypeCharacterMap
{
    private readonly HashSet<int> covered;

    private TrueTypeCharacterMap(HashSet<int> covered) => this.covered = covered;

    public int Count => covered.Count;

    public bool Covers(int codepoint) => covered.Contains(codepoint);

    /// <summary>Characters of <paramref name="text"/> the font lacks (none means every one has a real glyph).</summary>
    public List<int> Missing(string text)
    {
        var missing = new List<int>();
        // Walking runes keeps a surrogate pair as one character; each missing one is listed once,
        // in order of first appearance.
        foreach (var rune in text.EnumerateRunes())
            if (!Covers(rune.Value) && !missing.Contains(rune.Value)) missing.Add(rune.Value);
        return missing;
    }

    public static TrueTypeCharacterMap Read(ReadOnlySpan<byte> font)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The table directory follows a 12-byte header in 16-byte records, with the table's
            // offset at byte 8 of each.
            int record = 12 + 16 * i;
            if (font.Slice(record, 4).SequenceEqual("cmap"u8)) { cmap = (int)U32(font, record + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("The font has no character map.");

        int best = -1, bestFormat = 0;
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(font, cmap + 4 + 8 * i), encoding = U16(font, cmap + 6 + 8 * i);
            int offset = cmap + (int)U32(font, cmap + 8 + 8 * i);
            int format = U16(font, offset);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 is the basic plane
            // and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 wins over 4 because it can reach past 0xFFFF; among equals the first
            // stays.
            if (format > bestFormat) { best = offset; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
        var set = new HashSet<int>();
        if (bestFormat == 12) ReadFormat12(font, best, set);
        else ReadFormat4(font, best, set);
        return new TrueTypeCharacterMap(set);
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int at, HashSet<int> set)
    {
        // The field stores twice the segment count.
        int segments = U16(f, at + 6) / 2;
        // Four parallel 16-bit arrays, with 2 padding bytes after the first: 3 segments put them
        // at 14, 22, 28 and 34 from the subtable's start.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = (short)U16(f, deltas + 2 * s), rangeOffset = U16(f, ranges + 2 * s);
            // 0xFFFF only closes the segment list, so it is not counted as a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph sums wrap at 16 bits: character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own entry's position in the array.
                    int address = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(f, address);
                    // Zero means no glyph, so the delta must not be added to it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int at, HashSet<int> set)
    {
        long groups = U32(f, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int record = at + 16 + (int)(12 * g);
            long start = U32(f, record), end = U32(f, record + 4), glyph = U32(f, record + 8);
            // The cap at the last Unicode code point bounds the loop whatever end says. A group
            // starting at glyph 0 loses only its first character.
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
