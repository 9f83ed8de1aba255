using Microsoft.AspNetCore.Http;

namespace Croptown.Backend;

/// <summary>Reading the short forms the game posts; every way a body can be broken ends in a 400 with a reason.</summary>
internal static class Forms
{
    /// <summary>The form of the request, or the refusal to answer with when there is none to read.</summary>
    public static async Task<(IFormCollection? Form, IResult? Refusal)> ReadAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
            return (null, Refusal("Send the fields as application/x-www-form-urlencoded."));
        try
        {
            return (await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false), null);
        }
        catch (BadHttpRequestException e)
        {
            return (null, Results.Text(e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "The body is too large." : "The body cannot be read.",
                "text/plain", statusCode: e.StatusCode));
        }
        // A multipart body without its boundary, cut short, or with broken sections.
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            return (null, Refusal("The form cannot be read."));
        }
    }

    /// <summary>A refusal when any of the fields comes more than once, else null.</summary>
    public static IResult? OnceEach(IFormCollection form, params string[] names)
    {
        if (names.All(n => form[n].Count <= 1)) return null;
        string list = names.Length == 1 ? names[0] : string.Join(", ", names[..^1]) + " and " + names[^1];
        return Refusal($"Send {list} once each.");
    }

    public static IResult Refusal(string why, int status = StatusCodes.Status400BadRequest) => Results.Text(why, "text/plain", statusCode: status);
}
