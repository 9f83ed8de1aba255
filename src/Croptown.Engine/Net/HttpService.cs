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
/// <remarks>
/// An answer reaches the game on the first frame after it came (the window's way), or, with
/// <see cref="LockstepFrames"/>, exactly that many frames after its request, so a run repeats whatever
/// the machine's speed; with <see cref="PlayBack"/> nothing goes on the wire and recorded answers come
/// on their recorded frames. <see cref="Answered"/> hears of every outcome as it reaches the game.
/// </remarks>
public sealed class HttpService : WorldService, IDisposable
{
    // Redirects are followed by hand (see Redirects), never by the handler.
    private readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource closing = new();
    private readonly ConcurrentQueue<HttpCall> arrived = new();
    private List<HttpCall> again = new();
    private List<HttpCall> againSpare = new();
    private readonly List<HttpCall> inFlight = new();
    private readonly List<HttpCall> scheduled = new();
    private Dictionary<long, (HttpAnswer Answer, int Order)>? recorded;
    private long sent;
    private int pending;
    private int fetching;
    private bool disposed;

    /// <summary>How long a request may take, answer included, before it fails. Read when a request starts.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest answer body taken; a longer one fails the call. Read when a request starts.</summary>
    public int MaxAnswerBytes { get; set; } = 1024 * 1024;

    /// <summary>Log each request when it starts and when its outcome reaches the game.</summary>
    public bool LogRequests { get; set; } = true;

    /// <summary>
    /// 0: an answer reaches the game on the first frame after it came. Above 0: each outcome reaches it
    /// exactly this many frames after the frame of its request, the frame waiting for an answer that is
    /// late. Set before the first request.
    /// </summary>
    public int LockstepFrames { get; set; }

    /// <summary>Told of each outcome on the game thread, just before its continuations run.</summary>
    public Action<HttpAnswer>? Answered { get; set; }

    /// <summary>
    /// From now on nothing goes on the wire: the n-th request gets the n-th recorded outcome on its
    /// recorded frame, in the recorded order (<paramref name="answers"/> come in the order they reached
    /// the game); a request the recording does not hold fails at once.
    /// </summary>
    public void PlayBack(IEnumerable<HttpAnswer> answers) =>
        recorded = answers.Select((a, order) => (a, order)).ToDictionary(p => p.a.Call, p => (p.a, p.order));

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
        long frame = World.Time.FrameCount;
        if (recorded is not null)
        {
            // A delivery may ask again and be answered on this same frame, as on the wire.
            while (scheduled.Count > 0 && scheduled[0].DueFrame <= frame)
            {
                var call = scheduled[0];
                scheduled.RemoveAt(0);
                Arrive(call, frame);
            }
        }
        else if (LockstepFrames > 0)
        {
            while (inFlight.Count > 0 && inFlight[0].DueFrame <= frame)
            {
                var call = inFlight[0];
                inFlight.RemoveAt(0);
                // The fetch always ends (its time-out at the latest), so this wait does too.
                var wait = new SpinWait();
                while (!call.HasArrived) wait.SpinOnce(sleep1Threshold: 20);
                Arrive(call, frame);
            }
        }
        else
        {
            while (arrived.TryDequeue(out var call)) Arrive(call, frame);
        }
    }

    private void Arrive(HttpCall call, long frame)
    {
        Interlocked.Decrement(ref pending);
        if (LogRequests) LogOutcome(call);
        Answered?.Invoke(new HttpAnswer(call.Index, frame, call.Method, call.Url, call.ArrivedStatus,
            call.ArrivedFailure is null ? call.ArrivedText ?? "" : null, call.ArrivedFailure?.Message));
        call.Deliver();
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
        var call = new HttpCall(this, method.Method, url) { Index = sent++ };
        Interlocked.Increment(ref pending);
        if (LogRequests) Log.Info($"HTTP {call}{note}");
        if (recorded is not null)
        {
            content?.Dispose();
            Replay(call);
            return call;
        }
        call.DueFrame = World.Time.FrameCount + LockstepFrames;
        if (LockstepFrames > 0) inFlight.Add(call);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            call.ArrivedFailure = new HttpFailure($"'{url}' is not an http or https address.", "", 0);
            call.Exchanged.TrySetResult();
            Arrived(call);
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
            if (!closing.IsCancellationRequested) Arrived(call);
            Interlocked.Decrement(ref fetching);
            call.Exchanged.TrySetResult();
        }
    }

    /// <summary>On the fetching thread, once the outcome is written.</summary>
    private void Arrived(HttpCall call)
    {
        call.HasArrived = true;
        if (LockstepFrames == 0) arrived.Enqueue(call);
    }

    private void Replay(HttpCall call)
    {
        if (recorded!.TryGetValue(call.Index, out var kept) && kept.Answer is var answer && answer.Method == call.Method && answer.Url == call.Url)
        {
            call.DueOrder = kept.Order;
            call.ArrivedStatus = answer.Status;
            call.ArrivedText = answer.Text;
            call.ArrivedFailure = answer.Failure is null ? null : new HttpFailure(answer.Failure, "", answer.Status);
            call.DueFrame = answer.Frame;
        }
        else
        {
            // After the recording's end (the quit's upload) this is expected; earlier, the checksums say more.
            Log.Info($"The recording holds no answer to request {call.Index} ({call}); it fails.");
            call.ArrivedFailure = new HttpFailure($"The recording holds no answer to {call}.", "", 0);
            call.DueFrame = World.Time.FrameCount;
            call.DueOrder = -1;
        }
        int at = scheduled.FindLastIndex(c => c.DueFrame < call.DueFrame || (c.DueFrame == call.DueFrame && c.DueOrder <= call.DueOrder)) + 1;
        scheduled.Insert(at, call);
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

/// <summary>One request's outcome as it reached the game: what a recording keeps to play it back.</summary>
/// <param name="Call">The request's place in the run's order of requests, from 0.</param>
/// <param name="Frame">The frame on whose start the outcome reached the game.</param>
/// <param name="Text">The body of a success; null for a failure.</param>
/// <param name="Failure">What went wrong; null for a success.</param>
public sealed record HttpAnswer(long Call, long Frame, string Method, string Url, int Status, string? Text, string? Failure);
