using System.Globalization;
using Croptown.Engine;

namespace Croptown.App;

/// <summary>
/// Keys held during spans of play, for tests that drive the real app: "D:1.0-2.5,W:3-4" holds D from
/// 1 s of game time until 2.5 s, and W from 3 s until 4 s.
/// </summary>
internal sealed class KeyScript
{
    private static readonly Key[] Known = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The key names a script may use.</summary>
    public static string KeyNames { get; } = string.Join(" ", Known);

    private readonly List<(Key Key, double From, double To)> spans;

    private KeyScript(List<(Key, double, double)> spans)
    {
        this.spans = spans;
        Keys = spans.Select(s => s.Item1).Distinct().ToArray();
    }

    /// <summary>Every key the script touches.</summary>
    public IReadOnlyList<Key> Keys { get; }

    public static KeyScript? Parse(string text, out string? error)
    {
        error = null;
        var spans = new List<(Key, double, double)>();
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var keyAndRange = item.Split(':');
            if (keyAndRange.Length != 2)
            {
                error = $"'{item}' is not KEY:FROM-TO (a key and a span in seconds of play, e.g. D:1.0-2.5).";
                return null;
            }
            string name = keyAndRange[0].Trim();
            // Digits parse as enum values; only names count.
            if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || name.All(char.IsAsciiDigit))
            {
                error = $"'{item}': there is no key '{name}'; the keys are {KeyNames}.";
                return null;
            }
            var range = keyAndRange[1].Split('-');
            if (range.Length != 2 || !Seconds(range[0], out double from) || !Seconds(range[1], out double to) || to <= from)
            {
                error = $"'{item}': the span must be FROM-TO in seconds of play, each 0 or more and FROM below TO, e.g. {key}:1.0-2.5.";
                return null;
            }
            spans.Add((key, from, to));
        }
        if (spans.Count == 0) { error = "no keys given."; return null; }
        return new KeyScript(spans);
    }

    private static bool Seconds(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Whether <paramref name="key"/> is held at <paramref name="seconds"/> of play (from the span's start, until its end).</summary>
    public bool Holds(Key key, double seconds)
    {
        foreach (var (k, from, to) in spans)
            if (k == key && seconds >= from && seconds < to) return true;
        return false;
    }
}
