using System.Globalization;
using Croptown.Engine;

namespace Croptown.App;

/// <summary>Keys held during frame ranges, for tests that drive the real app: "D:10-70,W:80-100".</summary>
internal sealed class KeyScript
{
    private readonly List<(Key Key, long From, long To)> spans;

    private KeyScript(List<(Key, long, long)> spans) => this.spans = spans;

    public static KeyScript? Parse(string text, out string? error)
    {
        error = null;
        var spans = new List<(Key, long, long)>();
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var keyAndRange = item.Split(':');
            var range = keyAndRange.Length == 2 ? keyAndRange[1].Split('-') : Array.Empty<string>();
            if (keyAndRange.Length != 2 || !Enum.TryParse<Key>(keyAndRange[0], ignoreCase: true, out var key) || key == Key.None
                || range.Length != 2
                || !long.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out long from)
                || !long.TryParse(range[1], NumberStyles.None, CultureInfo.InvariantCulture, out long to) || to <= from)
            {
                error = $"'{item}' is not KEY:FROM-TO (a key name and a frame range, FROM below TO).";
                return null;
            }
            spans.Add((key, from, to));
        }
        if (spans.Count == 0) { error = "no keys given."; return null; }
        return new KeyScript(spans);
    }

    /// <summary>Whether <paramref name="key"/> is held in frame <paramref name="frame"/> (counted from 0).</summary>
    public bool Holds(Key key, long frame)
    {
        foreach (var (k, from, to) in spans)
            if (k == key && frame >= from && frame < to) return true;
        return false;
    }
}
