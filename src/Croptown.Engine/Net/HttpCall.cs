namespace Croptown.Engine;

/// <summary>Why an HTTP call failed: no answer (status 0), an error status, a time-out, or a continuation that threw.</summary>
public sealed record HttpFailure(string Message, string Stack, int StatusCode);

/// <summary>
/// An HTTP request in flight and, once answered, its outcome. Continuations run on the game thread at
/// the start of the frame after the answer arrived, never on the thread that fetched it; one attached
/// after that runs at the start of the next frame. A success continuation that throws hands its error
/// to the failure continuations, as in a chain of steps.
/// </summary>
public sealed class HttpCall
{
    private readonly HttpService owner;
    private readonly List<Action<string>> onSuccess = new();
    private readonly List<Action<HttpFailure>> onFailure = new();

    // Written by the fetching thread before it queues the call for the game thread.
    internal string? ArrivedText;
    internal HttpFailure? ArrivedFailure;
    internal int ArrivedStatus;
    internal double ElapsedMs;
    internal volatile bool HasArrived;
    // Set on the game thread when the request starts.
    internal long Index;
    internal long DueFrame;
    internal int DueOrder;

    /// <summary>Completes when the exchange has ended, answered or not, on whatever thread ended it.</summary>
    internal readonly TaskCompletionSource Exchanged = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal HttpCall(HttpService owner, string method, string url)
    {
        this.owner = owner;
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }

    /// <summary>The outcome has been handed to the game (it is set at a frame start, on the game thread).</summary>
    public bool IsDone { get; private set; }

    public bool Succeeded => IsDone && Failure is null;

    /// <summary>The answer's body, once it succeeded.</summary>
    public string? Text { get; private set; }

    public HttpFailure? Failure { get; private set; }

    /// <summary>Runs <paramref name="success"/> with the answer's text, or <paramref name="failure"/> with what went wrong.</summary>
    public HttpCall Then(Action<string> success, Action<HttpFailure>? failure = null)
    {
        onSuccess.Add(success);
        if (failure is not null) onFailure.Add(failure);
        if (IsDone) owner.DeliverAgain(this);
        return this;
    }

    /// <summary>Runs <paramref name="failure"/> if the call fails.</summary>
    public HttpCall OnFailure(Action<HttpFailure> failure)
    {
        onFailure.Add(failure);
        if (IsDone) owner.DeliverAgain(this);
        return this;
    }

    /// <summary>Hands the outcome to the continuations that are waiting for it. Game thread only.</summary>
    internal void Deliver()
    {
        if (!IsDone)
        {
            IsDone = true;
            Text = ArrivedFailure is null ? ArrivedText ?? "" : null;
            Failure = ArrivedFailure;
        }
        var successes = onSuccess.ToArray();
        var failures = onFailure.ToArray();
        onSuccess.Clear();
        onFailure.Clear();

        if (Failure is not null)
        {
            Fail(failures, Failure);
            return;
        }
        foreach (var step in successes)
        {
            try { step(Text!); }
            catch (Exception e)
            {
                if (failures.Length == 0) Log.Exception(e, $"the answer to {Method} {Url}");
                else Fail(failures, new HttpFailure(e.Message, e.StackTrace ?? "", ArrivedStatus));
                return;
            }
        }
    }

    private void Fail(Action<HttpFailure>[] failures, HttpFailure failure)
    {
        foreach (var step in failures)
        {
            try { step(failure); }
            catch (Exception e) { Log.Exception(e, $"the failure handler of {Method} {Url}"); }
        }
    }

    public override string ToString() => $"{Method} {Url}";
}
