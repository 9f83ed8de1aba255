using CsCheck;

namespace Croptown.Engine.Tests.Core;

/// <summary>
/// Damage done to a JSON text in the ways saved files get damaged: cut short, a stretch spliced in, a
/// value of the wrong kind or an extreme number, a member twice, deep nesting, a stray character, or
/// nothing of the text left at all.
/// </summary>
internal static class TextDamage
{
    private static readonly string[] Values =
    {
        "\"abc\"", "null", "true", "[]", "{}", "1e39", "-1e39", "1e400", "9999999999", "-2147483649", "-0", "\"NaN\"",
        "\"Infinity\"", "\"-Infinity\"", "-1e30", "1.5", "\"\"", "\"\\u0000\"", "{\"a\":{\"b\":[1,2,{}]}}", "[null]", "[1e10,-5]",
    };

    /// <summary>The text damaged one to <paramref name="times"/> times over.</summary>
    public static Gen<string> Damaged(string text, int times) => Gen.Int[1, times].SelectMany(n => Chain(text, n));

    private static Gen<string> Chain(string text, int times) =>
        times == 0 ? Gen.Const(text) : Once(text).SelectMany(t => Chain(t, times - 1));

    private static Gen<string> Once(string text) => text.Length == 0 ? Gen.String : Gen.OneOf(
        Gen.Int[0, text.Length].Select(cut => text[..cut]),
        Gen.Select(Gen.Int[0, text.Length], Gen.Int[0, text.Length], Gen.Int[0, text.Length],
            (at, from, to) => text[..at] + text[Math.Min(from, to)..Math.Max(from, to)] + text[at..]),
        Gen.Select(Gen.Int[0, text.Length - 1], Gen.Int[0, Values.Length - 1], (at, v) => ReplaceValueAt(text, at, Values[v])),
        Gen.Select(Gen.Int[0, text.Length - 1], Gen.Int[0, Values.Length - 1], (at, v) => ReplaceValueAt(text, at, Values[v])),
        Gen.Int[0, text.Length - 1].Select(at => DuplicateMemberAt(text, at)),
        Gen.Select(Gen.Int[0, text.Length], Gen.Int[1, 3000], (at, depth) => text[..at] + new string('[', depth) + new string(']', depth) + text[at..]),
        Gen.Select(Gen.Int[0, text.Length - 1], Gen.Char, (at, c) => text[..at] + c + text[(at + 1)..]),
        Gen.String);

    /// <summary>The value of the first member at or after <paramref name="at"/> replaced by <paramref name="value"/>.</summary>
    private static string ReplaceValueAt(string text, int at, string value) =>
        MemberAt(text, at) is var (_, valueStart, end) && end > 0 ? text[..valueStart] + value + text[end..] : text;

    /// <summary>The first member at or after <paramref name="at"/> written twice.</summary>
    private static string DuplicateMemberAt(string text, int at) =>
        MemberAt(text, at) is var (start, _, end) && end > 0 ? text[..start] + text[start..end] + "," + text[start..] : text;

    /// <summary>Where a <c>"name": value</c> member at or after <paramref name="at"/> starts, where its value starts and where it ends; end 0 when there is none.</summary>
    private static (int Start, int ValueStart, int End) MemberAt(string text, int at)
    {
        for (int quote = text.IndexOf('"', at); quote >= 0; quote = text.IndexOf('"', quote + 1))
        {
            int close = text.IndexOf('"', quote + 1);
            if (close < 0) return (0, 0, 0);
            int colon = close + 1;
            while (colon < text.Length && char.IsWhiteSpace(text[colon])) colon++;
            if (colon >= text.Length || text[colon] != ':') { quote = close; continue; }
            int end = colon + 1, depth = 0;
            bool inText = false;
            for (; end < text.Length; end++)
            {
                char c = text[end];
                if (inText) { if (c == '\\') end++; else if (c == '"') inText = false; continue; }
                if (c == '"') inText = true;
                else if (c is '[' or '{') depth++;
                else if (c is ']' or '}') { if (depth == 0) break; depth--; }
                else if (c == ',' && depth == 0) break;
            }
            return (quote, colon + 1, Math.Min(end, text.Length));
        }
        return (0, 0, 0);
    }
}
