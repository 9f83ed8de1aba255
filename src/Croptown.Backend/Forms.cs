using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Croptown.Backend;

/// <summary>
/// Reading the short forms the game posts (application/x-www-form-urlencoded, UTF-8); every way a body
/// can be broken ends in a 400 with a reason. Bytes that are not UTF-8 are refused, not turned into
/// U+FFFD: a record would otherwise be stored altered and answered as if kept.
/// </summary>
internal static class Forms
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The form of the request, or the refusal to answer with when there is none to read.</summary>
    public static async Task<(IFormCollection? Form, IResult? Refusal)> ReadAsync(HttpContext context)
    {
        if (!IsUrlEncoded(context.Request.ContentType))
            return (null, Refusal("Send the fields as application/x-www-form-urlencoded."));
        var body = new MemoryStream();
        try
        {
            await context.Request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            return (null, Results.Text(e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "The body is too large." : "The body cannot be read.",
                "text/plain", statusCode: e.StatusCode));
        }
        catch (IOException) when (!context.RequestAborted.IsCancellationRequested)
        {
            return (null, Refusal("The body cannot be read."));
        }
        return Parse(body.GetBuffer().AsSpan(0, (int)body.Length)) is { } form
            ? (form, null)
            : (null, Refusal("The form is not valid percent-encoded UTF-8."));
    }

    /// <summary>A refusal when any of the fields comes more than once, else null.</summary>
    public static IResult? OnceEach(IFormCollection form, params string[] names)
    {
        if (names.All(n => form[n].Count <= 1)) return null;
        string list = names.Length == 1 ? names[0] : string.Join(", ", names[..^1]) + " and " + names[^1];
        return Refusal($"Send {list} once each.");
    }

    public static IResult Refusal(string why, int status = StatusCodes.Status400BadRequest) => Results.Text(why, "text/plain", statusCode: status);

    private static bool IsUrlEncoded(string? contentType) =>
        contentType is not null && contentType.Split(';')[0].Trim().Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    /// <summary>The fields of a urlencoded body, or null when a name or value is not percent-encoded UTF-8.</summary>
    internal static FormCollection? Parse(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        foreach (var range in body.Split((byte)'&'))
        {
            var pair = body[range];
            if (pair.IsEmpty) continue;
            int equals = pair.IndexOf((byte)'=');
            string? name = Decode(equals < 0 ? pair : pair[..equals]);
            string? value = equals < 0 ? "" : Decode(pair[(equals + 1)..]);
            if (name is null || value is null) return null;
            fields[name] = fields.TryGetValue(name, out var before) ? StringValues.Concat(before, value) : new StringValues(value);
        }
        return new FormCollection(fields);
    }

    private static string? Decode(ReadOnlySpan<byte> encoded)
    {
        var bytes = new byte[encoded.Length];
        int length = 0;
        for (int i = 0; i < encoded.Length; i++)
        {
            byte b = encoded[i];
            if (b == '+') b = (byte)' ';
            else if (b == '%')
            {
                if (i + 2 >= encoded.Length || !IsHex(encoded[i + 1]) || !IsHex(encoded[i + 2])) return null;
                b = (byte)(HexValue(encoded[i + 1]) * 16 + HexValue(encoded[i + 2]));
                i += 2;
            }
            bytes[length++] = b;
        }
        try { return Strict.GetString(bytes, 0, length); }
        catch (DecoderFallbackException) { return null; }
    }

    private static bool IsHex(byte b) => char.IsAsciiHexDigit((char)b);

    private static int HexValue(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;
}
