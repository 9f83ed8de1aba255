using System.Globalization;
using System.Text;

namespace Croptown.Backend;

/// <summary>Values from a request written into a log line: a client cannot end the line or forge the next one.</summary>
public static class LogText
{
    /// <summary>The text with backslashes doubled and every control character (CR and LF included) written as \n, \r, \t or \uXXXX.</summary>
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (!value.Any(c => c == '\\' || char.IsControl(c) || c is '\u2028' or '\u2029')) return value;
        var text = new StringBuilder(value.Length + 8);
        foreach (char c in value)
        {
            switch (c)
            {
                case '\\': text.Append(@"\\"); break;
                case '\n': text.Append(@"\n"); break;
                case '\r': text.Append(@"\r"); break;
                case '\t': text.Append(@"\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    else text.Append(c);
                    break;
            }
        }
        return text.ToString();
    }
}
