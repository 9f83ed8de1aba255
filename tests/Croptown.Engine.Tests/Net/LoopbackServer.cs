/*
 * Serves HTTP over real sockets inside the test process. The constructor starts listening and
 * leaves AcceptLoop running in the background; that loop hands each connection to its own Serve
 * task, which reads one request, queues it in Received and then asks Answer what to send. Both
 * callbacks therefore run on pool threads, possibly several at once, so state they share with the
 * test needs its own protection. Dispose cancels the token that the accept loop and unanswered
 * requests wait on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Croptown.Engine.Tests.Net;

/// <summary>
/// A minimal HTTP/1.1 server on a free loopback port: it reads each request, records it and writes the
/// answer <see cref="Answer"/> gives (no answer at all when it gives null), then closes the connection.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, string ContentType, string Body);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<Request, string?>? headers;

    /// <param name="headers">Extra header lines of an answer ("Location: /x"), or null for none.</param>
    public LoopbackServer(Func<Request, (int Status, string Body)?> answer, Func<Request, string?>? headers = null)
    {
        Answer = answer;
        this.headers = headers;
        listener.Start();
        // The listener asks for port 0, so the system picks a free one, and the number is known
        // only once Start has bound the socket.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public Func<Request, (int Status, string Body)?> Answer { get; }
    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public ConcurrentQueue<Request> Received { get; } = new();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a slow or unanswered request does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.UTF8);
                // A client that closes without sending gives null here; it is recorded as a
                // request with an empty method and path.
                string[] requestLine = (await reader.ReadLineAsync() ?? "").Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                for (string? line = await reader.ReadLineAsync(); !string.IsNullOrEmpty(line); line = await reader.ReadLineAsync())
                {
                    int colon = line.IndexOf(':');
                    // Splits at the first colon only, so "Host: localhost:80" keeps its port in
                    // the value; a repeated header keeps the last value.
                    if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                }
                var body = new char[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
                // StreamReader waits for more input even when asked for nothing.
                if (body.Length > 0) await reader.ReadBlockAsync(body);
                var request = new Request(requestLine[0], requestLine.Length > 1 ? requestLine[1] : "",
                    headers.GetValueOrDefault("Content-Type", ""), new string(body));
                Received.Enqueue(request);

                if (Answer(request) is not { } answer)
                {
                    // Holds the connection open until Dispose cancels the token; the exception
                    // this raises ends in the catch below.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                byte[] payload = Encoding.UTF8.GetBytes(answer.Body);
                // Only the last line break is added here, so a callback giving several header
                // lines must separate them itself.
                string extra = this.headers?.Invoke(request) is { } lines ? lines + "\r\n" : "";
                string head = $"HTTP/1.1 {answer.Status} {(HttpStatusCode)answer.Status}\r\nContent-Type: text/plain; charset=utf-8\r\n{extra}" +
                              $"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(payload);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
        }
    }
}
