using System.Security.Cryptography;
using System.Text;

namespace Croptown.Backend;

/// <summary>The one-time codes that move a cloud save to another computer.</summary>
public static class TransferCodes
{
    public const int Length = 10;

    /// <summary>How long a code serves after it is made.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    /// <summary>Letters and digits without look-alikes (0/O, 1/I/L): a code read off one screen is typed right on another.</summary>
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>A fresh code from the cryptographic generator.</summary>
    public static string NewCode() => new(RandomNumberGenerator.GetItems<char>(Alphabet, Length));

    /// <summary>The code as typed, upper-cased, without spaces or dashes; null when it cannot be a code.</summary>
    public static string? Normalise(string? typed)
    {
        if (typed is null || typed.Length > 4 * Length) return null;
        var code = new StringBuilder(Length);
        foreach (char c in typed)
        {
            if (c is ' ' or '-') continue;
            char upper = char.ToUpperInvariant(c);
            if (!Alphabet.Contains(upper)) return null;
            code.Append(upper);
        }
        return code.Length == Length ? code.ToString() : null;
    }

    /// <summary>Only this is stored: a database that leaks gives away no usable code.</summary>
    public static byte[] Hash(string code) => SHA256.HashData(Encoding.ASCII.GetBytes(code));
}
