using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;

namespace Croptown.Engine;

/// <summary>
/// HTTP for the game: GET and form POST, fetched on background threads, with every answer handed to
/// the game thread at the start of a frame. Requests are logged (without form values) and never
/// repeated on their own: retrying is the caller's decision. Redirects are followed only on the same
/// host, a few at most. An answer longer than
/// <see cref="MaxAnswerBytes"/> is refused without being read whole.
/// </summary>
public sealed class HttpService : WorldService, IDisposable
{
    // Redirects are followed by hand (see Redirects), never by the handler.
    private readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource closing = new();
    private readonly ConcurrentQueue<HttpCall> arrived = new();
    private List<HttpCall> again = new();
    private List<HttpCall> againSpare = new();
    private int pending;
    private int fetching;
    private bool disposed;

    /// <summary>How long a request may take, answer included, before it fails. Read when a request starts.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest answer body taken; a longer one fails the call. Read when a request starts.</summary>
    public int MaxAnswerBytes { get; set; } = 1024 * 1024;

    /// <summary>Log each request when it starts and when its outcome reaches the game.</summary>
    public bool LogRequests { get; set; } = true;

    /// <summary>Calls started whose outcome has not reached the game yet.</summary>
    public int Pending => Volatile.Read(ref pending);

    public HttpCall Get(string url) => Send(HttpMethod.Get, url, null, "");

    /// <summary>POSTs the fields as an application/x-www-form-urlencoded body.</summary>
    public HttpCall PostForm(string url, params (string Name, string Value)[] fields) => PostFormAfter(null, url, fields);

    /// <summary>
    /// POSTs the form once <paramref name="after"/> has its answer (at once when it has or is null), for a
    /// server that takes one write at a time. The wait happens off the game thread; its time-out starts after it.
    /// </summary>
    public HttpCall PostFormAfter(HttpCall? after, string url, params (string Name, string Value)[] fields)
    {
        var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        string names = fields.Length == 0 ? "" : $" (form fields {string.Join(", ", fields.Select(f => f.Name))})";
        return Send(HttpMethod.Post, url, content, names, after?.Exchanged.Task);
    }

    /// <summary>
    /// Waits, up to <paramref name="limit"/>, for the requests on the wire to be answered, for a quit
    /// that should not cut off what it just sent. Their continuations still run only in a frame.
    /// Answers whether none is left.
    /// </summary>
    public bool WaitForAnswers(TimeSpan limit)
    {
        long started = Stopwatch.GetTimestamp();
        while (Volatile.Read(ref fetching) > 0)
        {
            if (Stopwatch.GetElapsedTime(started) >= limit) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    protected internal override void BeginFrame()
    {
        // Late continuations first: whatever the deliveries below attach waits for the next frame.
        if (again.Count > 0)
        {
            (again, againSpare) = (againSpare, again);
            foreach (var call in againSpare) call.Deliver();
            againSpare.Clear();
        }
        while (arrived.TryDequeue(out var call))
        {
            Interlocked.Decrement(ref pending);
            if (LogRequests) LogOutcome(call);
            call.Deliver();
        }
    }

    /// <summary>Ends the calls in flight; their outcomes are dropped.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        closing.Cancel();
        client.Dispose();
        closing.Dispose();
    }

    internal void DeliverAgain(HttpCall call)
    {
        if (!again.Contains(call)) again.Add(call);
    }

    private HttpCall Send(HttpMethod method, string url, HttpContent? content, string note, Task? after = null)
    {
        var call = new HttpCall(this, method.Method, url);
        Interlocked.Increment(ref pending);
        if (LogRequests) Log.Info($"HTTP {call}{note}");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            call.ArrivedFailure = new HttpFailure($"'{url}' is not an http or https address.", "", 0);
            call.Exchanged.TrySetResult();
            arrived.Enqueue(call);
            return call;
        }
        var timeout = Timeout;
        Interlocked.Increment(ref fetching);
        int cap = MaxAnswerBytes;
        _ = after is null
            ? Task.Run(() => Exchange(call, method, uri, content, timeout, cap))
            : Task.Run(async () =>
            {
                await after.ConfigureAwait(false);
                await Exchange(call, method, uri, content, timeout, cap).ConfigureAwait(false);
            });
        return call;
    }

    private async Task Exchange(HttpCall call, HttpMethod method, Uri uri, HttpContent? content, TimeSpan timeout, int cap)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
            limit.CancelAfter(timeout);
            try
            {
                using var response = await Redirects.SendAsync(client, method, uri, content, limit.Token).ConfigureAwait(false);
                call.ArrivedStatus = (int)response.StatusCode;
                response.EnsureSuccessStatusCode();
                call.ArrivedText = await ReadCapped(call, response.Content, cap, limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException e) when (!closing.IsCancellationRequested)
            {
                call.ArrivedFailure = new HttpFailure($"{call} timed out after {timeout.TotalSeconds:0.###} s.", e.StackTrace ?? "", call.ArrivedStatus);
            }
        }
        catch (Exception e)
        {
            call.ArrivedFailure = new HttpFailure(e.Message, e.StackTrace ?? "", (int?)(e as HttpRequestException)?.StatusCode ?? call.ArrivedStatus);
        }
        finally
        {
            content?.Dispose();
            call.ElapsedMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (!closing.IsCancellationRequested) arrived.Enqueue(call);
            Interlocked.Decrement(ref fetching);
            call.Exchanged.TrySetResult();
        }
    }

    /// <summary>The body as text, or an <see cref="HttpRequestException"/> once it runs past <paramref name="cap"/> bytes.</summary>
    private static async Task<string> ReadCapped(HttpCall call, HttpContent content, int cap, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long announced && announced > cap)
            throw new HttpRequestException($"{call} answered {announced} bytes, more than the {cap} taken; the answer was not read.");
        await using var body = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var bytes = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (bytes.Length + read > cap)
                throw new HttpRequestException($"{call} answered more than the {cap} bytes taken; reading stopped there.");
            bytes.Write(chunk, 0, read);
        }
        // A byte-order mark is not part of the text.
        return EncodingOf(content.Headers.ContentType).GetString(bytes.GetBuffer(), 0, (int)bytes.Length).TrimStart('\uFEFF');
    }

    private static Encoding EncodingOf(MediaTypeHeaderValue? type)
    {
        if (type?.CharSet is { Length: > 0 } name)
        {
            try { return Encoding.GetEncoding(name.Trim('"')); }
            catch (ArgumentException) { }
        }
        return Encoding.UTF8;
    }

    private static void LogOutcome(HttpCall call)
    {
        if (call.ArrivedFailure is { } failure)
            Log.Info($"HTTP {call} failed after {call.ElapsedMs:0} ms: {failure.Message}");
        else
            Log.Info($"HTTP {call}: {call.ArrivedStatus} in {call.ElapsedMs:0} ms, {call.ArrivedText?.Length ?? 0} characters");
    }
}
