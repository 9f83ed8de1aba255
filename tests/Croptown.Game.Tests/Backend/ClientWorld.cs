using Croptown.Engine;
using Croptown.Game.Backend;

namespace Croptown.Game.Tests.Backend;

/// <summary>
/// A world holding one backend client, the HTTP service it talks through, and the log lines written
/// since it was made. Answers arrive on other threads, so the fixture steps frames of no length (game
/// time stands still) until they have reached the game.
/// </summary>
internal sealed class ClientWorld : IDisposable
{
    private readonly List<string> lines = new();

    public ClientWorld(string deviceService, string gameDataService, KeyValueStore? store = null)
    {
        Log.Written += OnWritten;
        Host = new TestWorld(store: store);
        Http = Host.World.AddService(new HttpService());
        Host.Build(scene =>
        {
            var obj = scene.World.CreateObject("Backend");
            Api = obj.AddBehaviour(new API_Manager { deviceServiceAddress = deviceService, gameDataServiceAddress = gameDataService });
            Api.GlobalDataArrived.AddListener(() => Arrivals++);
        });
    }

    public TestWorld Host { get; }
    public HttpService Http { get; }
    public API_Manager Api { get; private set; } = null!;

    /// <summary>How often the client said the global game data had arrived.</summary>
    public int Arrivals { get; private set; }

    public List<string> Lines(string start)
    {
        lock (lines) return lines.Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Steps empty frames until every request started has been answered to the game.</summary>
    public void AwaitAnswers() => StepUntil(() => Http.Pending == 0, "every answer to reach the game");

    public void StepUntil(Func<bool> condition, string what) =>
        Assert.True(Host.StepUntilDelivered(condition, TimeSpan.FromSeconds(15), frameTime: 0f), $"Timed out waiting for {what}.");

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Http.Dispose();
    }

    private void OnWritten(LogLevel level, string line)
    {
        lock (lines) lines.Add(line);
    }
}
