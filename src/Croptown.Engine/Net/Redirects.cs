using System.Net;

namespace Croptown.Engine;

/// <summary>
/// The redirects a request follows: a few on the host it was sent to, none to another one, so a
/// hijacked or broken server cannot send the form (a device key, a save) somewhere else or keep the
/// client going round a loop.
/// </summary>
internal static class Redirects
{
    /// <summary>Redirects followed for one request; one more fails it.</summary>
    public const int MaxHops = 3;

    /// <summary>
    /// Sends the request and follows its redirects: 307 and 308 with the same method and body, 301, 302
    /// and 303 after a POST as a GET without one. A redirect to another scheme, host or port, or one
    /// past <see cref="MaxHops"/>, fails with an <see cref="HttpRequestException"/> carrying its status.
    /// The content stays the caller's to dispose.
    /// </summary>
    public static async Task<HttpResponseMessage> SendAsync(HttpClient client, HttpMethod method, Uri uri, HttpContent? content, CancellationToken cancel)
    {
        var first = uri;
        for (int hop = 0; ; hop++)
        {
            // Not disposed: that would dispose the content, which a 307 sends again.
            var request = new HttpRequestMessage(method, uri) { Content = content };
            var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = response.StatusCode;
            if (status is not (HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
                    or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect)
                || response.Headers.Location is not { } location)
                return response;
            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (Uri.Compare(first, next, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
                throw new HttpRequestException($"{method} {first} was redirected ({(int)status}) to another host, {next.Scheme}://{next.Authority}; not followed.", null, status);
            if (hop == MaxHops)
                throw new HttpRequestException($"{method} {first} was redirected more than {MaxHops} times; not followed further.", null, status);
            if (status is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect) && method != HttpMethod.Get && method != HttpMethod.Head)
            {
                method = HttpMethod.Get;
                content = null;
            }
            uri = next;
        }
    }
}
