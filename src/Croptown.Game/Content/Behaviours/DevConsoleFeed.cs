using System.Collections.Concurrent;
using Croptown.Engine;
using Croptown.Game.Backend;

namespace Croptown.Game.Content.Behaviours;

/// <summary>
/// Feeds the debug console the newest lines of the log and opens or closes it with the backquote key.
/// Log lines may come from any thread; they are shown on the game thread at the next frame.
/// </summary>
public sealed class DevConsoleFeed : Behaviour
{
    /// <summary>How many of the newest log lines the console shows: as many as its box holds.</summary>
    public const int Lines = 20;

    public Devlogger console = null!;

    private readonly ConcurrentQueue<string> arrived = new();
    private readonly Queue<string> shown = new();

    protected override void OnCreate() => Log.Written += Collect;

    protected override void OnDestroyed() => Log.Written -= Collect;

    private void Collect(LogLevel level, string line)
    {
        arrived.Enqueue(line);
        // A console whose world no longer steps keeps only what it could show.
        while (arrived.Count > 4 * Lines) arrived.TryDequeue(out _);
    }

    protected override void OnFrame()
    {
        if (Input.WasPressed(Key.Backquote)) console.ToggleLogger();
        bool changed = false;
        while (arrived.TryDequeue(out var line))
        {
            shown.Enqueue(line);
            if (shown.Count > Lines) shown.Dequeue();
            changed = true;
        }
        if (changed) Devlogger.Log(string.Join('\n', shown), append: false);
    }
}
