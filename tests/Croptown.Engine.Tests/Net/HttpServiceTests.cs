/*
 * Tests HttpService over real connections to a loopback server inside the test process, with a
 * game world whose frames advance only when a test steps it. A call is started with Get or
 * PostForm, and its outcome waits until a frame starts, when the attached continuations run on the
 * game thread. Watch attaches a pair of continuations and steps frames until one has run,
 * returning what it saw; StepUntil does the stepping and throws after ten seconds. Tests then
 * compare that record with the requests the server received and the captured log lines.
 */
using System.Net;
using System.Net.Sockets;

namespace Croptown.Engine.Tests.Net;

/// <summary>
/// xunit makes a new instance for each test, so the server's list of received requests starts empty
/// and can be checked exactly.
/// </summary>
public sealed class HttpServiceTests : IDisposable
{
    /// <summary>
    /// A null result leaves the request without an answer. The two large bodies sit on either side
    /// of the limit: 1048576 characters exactly, and one more.
    /// </summary>
    private readonly LoopbackServer server = new(request => request.Path switch
    {
        "/ipAddress" => (200, "{\"ip\":\"127.0.0.1\"}"),
        "/store-device-id" => (200, "stored " + request.Body),
        "/hang" => null,
        "/big" => (200, new string('x', 1024 * 1024 + 1)),
        "/at-cap" => (200, new string('y', 1024 * 1024)),
        _ => (404, "no such page"),
    });

    private readonly TestWorld host = new();
    private readonly HttpService http;
    private readonly FrameCounter counter;

    public HttpServiceTests()
    {
        http = host.World.AddService(new HttpService());
        // A lambda may not assign a readonly field, so the counter passes through a local. Build
        // has to run the callback before it returns, or the field would stay null.
        FrameCounter c = null!;
        host.Build(_ => c = host.World.CreateObject("Counter").AddBehaviour<FrameCounter>());
        counter = c;
    }

    public void Dispose()
    {
        // The client goes first, so the server is still there for a request left open, such as the
        // one to hang.
        http.Dispose();
        server.Dispose();
    }

    private sealed class FrameCounter : Behaviour
    {
        /// <summary>
        /// Lags the world's frame count by one while a frame is starting: a continuation delivered
        /// at the start of frame 5 reads 4 here.
        /// </summary>
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>Where and when a continuation ran.</summary>
    private sealed record Arrival(int Thread, long Frame, int FrameStepsBefore, string? Text, HttpFailure? Failure);

    /// <summary>
    /// Fills either Text or Failure, according to which continuation ran. The result is never null
    /// in practice, since StepUntil throws when nothing arrives; callers may therefore use the
    /// null-forgiving operator.
    /// </summary>
    private Arrival? Watch(HttpCall call)
    {
        Arrival? seen = null;
        call.Then(
            text => seen = new Arrival(Environment.CurrentManagedThreadId, host.Time.FrameCount, counter.Frames, text, null),
            failure => seen = new Arrival(Environment.CurrentManagedThreadId, host.Time.FrameCount, counter.Frames, null, failure));
        StepUntil(() => seen is not null);
        return seen;
    }

    /// <summary>
    /// Turns a missing outcome into an exception after ten seconds, so a lost answer fails the test
    /// instead of hanging it.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        if (!host.StepUntilDelivered(done, TimeSpan.FromSeconds(10))) throw new TimeoutException("The HTTP outcome did not arrive.");
    }

    [Fact]
    public void A_wait_for_answers_ends_when_the_request_is_answered_or_the_limit_is_up()
    {
        // Nothing has been sent, so there is nothing to wait for and even a zero limit succeeds.
        Assert.True(http.WaitForAnswers(TimeSpan.Zero));

        var answered = http.PostForm(server.BaseUrl + "store-device-id", ("radio_id", "9999"));
        // Blocks without running a frame, which is why the answer can be in while the call is not
        // yet done.
        Assert.True(http.WaitForAnswers(TimeSpan.FromSeconds(10)));
        Assert.False(answered.IsDone); // handed over only in a frame
        Assert.Equal("stored radio_id=9999", Watch(answered)!.Text);

        http.Get(server.BaseUrl + "hang");
        // This path never answers, so the wait can end only by its limit.
        Assert.False(http.WaitForAnswers(TimeSpan.FromMilliseconds(50)));
    }

    [Fact]
    public void Success_and_failure_arrive_on_the_game_thread_at_the_start_of_a_frame()
    {
        int gameThread = Environment.CurrentManagedThreadId;
        using var log = new LogCapture();

        // Answered, but not handed over until a frame runs.
        bool early = false;
        // Both outcomes set the flag, so a failure delivered too soon is noticed as well as a
        // success.
        var call = http.Get(server.BaseUrl + "ipAddress").Then(_ => early = true, _ => early = true);
        var wait = DateTime.UtcNow.AddSeconds(10);
        while (server.Received.IsEmpty && DateTime.UtcNow < wait) Thread.Sleep(2);
        // The loop shows only that the server has the request; the pause gives the answer time to
        // travel back.
        Thread.Sleep(50);
        Assert.False(early);
        Assert.False(call.IsDone);
        // An answered call counts as pending until a frame has handed it over.
        Assert.Equal(1, http.Pending);

        // Stepping frames for this call also delivers the earlier one, which is checked further
        // down.
        var ok = Watch(http.Get(server.BaseUrl + "ipAddress"))!;
        var missing = Watch(http.Get(server.BaseUrl + "nothing-here"))!;
        foreach (var arrival in new[] { ok, missing })
        {
            Assert.Equal(gameThread, arrival.Thread);
            // Before this frame's per-frame steps: the counter has seen every earlier frame, not this one.
            Assert.Equal(arrival.Frame - 1, arrival.FrameStepsBefore);
        }
        Assert.Equal("{\"ip\":\"127.0.0.1\"}", ok.Text);
        Assert.Equal(404, missing.Failure!.StatusCode);
        Assert.Contains("404", missing.Failure.Message);
        Assert.True(call.Succeeded);
        Assert.Equal(0, http.Pending);

        Assert.Single(log.Matching($"HTTP GET {server.BaseUrl}nothing-here failed after"));
        // Two successes: the call that was left waiting and the one watched after it.
        Assert.Equal(2, log.Matching($"HTTP GET {server.BaseUrl}ipAddress: 200 in").Count);
    }

    [Fact]
    public void A_form_post_sends_url_encoded_fields_and_reads_the_answer_as_text()
    {
        using var log = new LogCapture();
        // The value tests both escapes of form encoding: the plus sign becomes %2B and the space
        // becomes a plus.
        var arrival = Watch(http.PostForm(server.BaseUrl + "store-device-id", ("radio_id", "9999"), ("device_id", "a+b c")))!;

        var request = server.Received.Single();
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        Assert.Equal("radio_id=9999&device_id=a%2Bb+c", request.Body);
        Assert.Equal("stored radio_id=9999&device_id=a%2Bb+c", arrival.Text);
        // The log names the fields but never shows their values.
        Assert.Single(log.Matching("(form fields radio_id, device_id)"));
        // Looks for the encoded and the raw spelling, since either would reveal the value.
        Assert.Empty(log.Matching("a%2Bb").Concat(log.Matching("a+b c")));
    }

    [Fact]
    public void Error_answers_refused_connections_time_outs_and_bad_addresses_fail_once_without_retry()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port where
        // nobody answers, so connecting to it is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // Keeps the unanswered case short and yields the "0.3 s" expected in its message.
        http.Timeout = TimeSpan.FromMilliseconds(300);

        // Status 0 means that no HTTP answer came. The refused connection has an empty expected
        // text, which matches any message, because the wording comes from the platform; the last
        // check in the loop still demands some text.
        var cases = new (string Url, int Status, string Message)[]
        {
            (server.BaseUrl + "missing", 404, "404"),
            ($"http://127.0.0.1:{closedPort}/ipAddress", 0, ""),
            (server.BaseUrl + "hang", 0, "timed out after 0.3 s"),
            ("not an address", 0, "is not an http or https address"),
            ("file:///etc/passwd", 0, "is not an http or https address"),
        };
        foreach (var (url, status, message) in cases)
        {
            var failure = Watch(http.Get(url))!.Failure;
            Assert.True(failure is not null, url);
            Assert.Equal(status, failure.StatusCode);
            Assert.Contains(message, failure.Message);
            Assert.NotEqual("", failure.Message);
        }
        // Gives a retry ten more frames to show up. The list then holds one entry each for the two
        // addresses that reached this server; a second entry would be a retry.
        host.Step(10);
        Assert.Equal(new[] { "/missing", "/hang" }, server.Received.Select(r => r.Path));
    }

    [Fact]
    public void A_throwing_success_step_hands_its_error_to_the_failure_step_or_to_the_log()
    {
        using var log = new LogCapture();
        HttpFailure? handed = null;
        // The answer has one colon and splits into two parts, so index 5 throws inside the success
        // step.
        Watch(http.Get(server.BaseUrl + "ipAddress").Then(text => _ = text.Split(':')[5], f => handed = f));
        Assert.NotNull(handed);
        // The request itself went well, so the failure keeps its status 200 and takes its message
        // and stack from the exception.
        Assert.Equal(200, handed.StatusCode);
        Assert.Contains("outside the bounds", handed.Message);
        Assert.NotEqual("", handed.Stack);

        // Without a failure step the exception goes to the log as an error, and the call still
        // counts as done.
        var unhandled = http.Get(server.BaseUrl + "ipAddress").Then(_ => throw new FormatException("unreadable"));
        StepUntil(() => unhandled.IsDone);
        Assert.Single(log.Matching($"the answer to GET {server.BaseUrl}ipAddress", LogLevel.Error));
    }

    [Fact]
    public void A_continuation_attached_after_the_outcome_runs_at_the_next_frame_start()
    {
        var call = http.Get(server.BaseUrl + "ipAddress");
        StepUntil(() => call.IsDone);

        string? late = null;
        // The outcome is already known, yet Then does not call back at once, so callers see the
        // same order whether they attach early or late.
        call.Then(text => late = text);
        Assert.Null(late);
        host.Step();
        Assert.Equal("{\"ip\":\"127.0.0.1\"}", late);

        // Each continuation runs once.
        late = null;
        host.Step();
        Assert.Null(late);
    }

    [Fact]
    public void An_answer_over_the_cap_is_refused_whether_or_not_it_announces_its_length()
    {
        // A body of exactly the limit is accepted; the next one is a single byte longer and is
        // refused.
        Assert.Equal(1024 * 1024, Watch(http.Get(server.BaseUrl + "at-cap"))!.Text!.Length);
        var announced = Watch(http.Get(server.BaseUrl + "big"))!.Failure;
        Assert.Contains("answered 1048577 bytes, more than the 1048576 taken", announced!.Message);

        // A server that streams without a length, on and on: reading stops at the cap.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        long sent = 0;
        var streaming = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            _ = await stream.ReadAsync(buffer);
            // Sends no Content-Length and promises to close, so the client cannot know the size
            // and has to count while reading.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"u8.ToArray());
            Array.Fill(buffer, (byte)'z');
            try
            {
                // Stops at 64 MiB even if the client keeps reading. Normally the client hangs up
                // first, and the write then ends in the IOException caught below.
                while (sent < 64L * 1024 * 1024) { await stream.WriteAsync(buffer); sent += buffer.Length; }
            }
            catch (IOException) { }
        });
        var endless = Watch(http.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/endless"))!.Failure;
        Assert.Contains("more than the 1048576 bytes taken", endless!.Message);
        // The task must be over before its counter is read, so that the number is final.
        Assert.True(SpinWait.SpinUntil(() => streaming.IsCompleted, 10_000));
        listener.Stop();
        // Far more than the 1 MiB limit, to leave room for what the socket buffers take in, but
        // half of what the server would send unhindered.
        Assert.True(sent < 32L * 1024 * 1024, $"{sent} bytes were sent before the client stopped reading");
    }

    [Fact]
    public void Redirects_are_followed_a_few_times_on_the_same_host_and_never_to_another()
    {
        using var elsewhere = new LoopbackServer(_ => (200, "taken"));
        // The first function picks status and body, the second an extra header line or null for
        // none. The target echoes method and form, showing what survived the redirect.
        using var redirecting = new LoopbackServer(request => request.Path switch
        {
            "/loop" or "/again" or "/away" or "/post-moved" or "/post-kept" => (request.Path == "/post-moved" ? 303 : request.Path == "/loop" ? 302 : 307, ""),
            "/target" => (200, $"{request.Method} {request.Body}"),
            _ => (404, ""),
        }, request => request.Path switch
        {
            "/loop" => "Location: /loop",
            "/again" => "Location: /target",
            "/away" => $"Location: {elsewhere.BaseUrl}steal",
            "/post-moved" or "/post-kept" => "Location: /target",
            _ => null,
        });

        var loop = Watch(http.Get(redirecting.BaseUrl + "loop"))!.Failure;
        Assert.Contains("redirected more than 3 times", loop!.Message);
        Assert.Equal(302, loop.StatusCode);
        // The first request plus the allowed hops: with three hops the server sees four requests.
        Assert.Equal(1 + Redirects.MaxHops, redirecting.Received.Count(r => r.Path == "/loop"));

        var away = Watch(http.PostForm(redirecting.BaseUrl + "away", ("device_key", "secret")))!.Failure;
        Assert.Contains("to another host", away!.Message);
        // Checks that the other server was not contacted at all, so the form's value cannot have
        // reached it.
        Assert.Empty(elsewhere.Received);

        // 307 keeps the method and the form; 303 turns a POST into a GET without it.
        Assert.Equal("POST device_key=secret", Watch(http.PostForm(redirecting.BaseUrl + "post-kept", ("device_key", "secret")))!.Text);
        // The space after GET is where the echoed form would follow; nothing after it means the
        // form was left out.
        Assert.Equal("GET ", Watch(http.PostForm(redirecting.BaseUrl + "post-moved", ("device_key", "secret")))!.Text);
        Assert.Equal("GET ", Watch(http.Get(redirecting.BaseUrl + "again"))!.Text);
    }
}
