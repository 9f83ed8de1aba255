/*
 * Checks that events survive a full queue, a backend that is down and a session cut short. The
 * first test drives EventQueue alone against a file; the other two run an EventOutbox inside a
 * TestWorld. They play a restart by building a second world on the same KeyValueStore, and in the
 * upload test on the same queue file too, so what the second run knows of the first has to come
 * through those.
 */
using System.Text.Json.Nodes;
using Croptown.Engine;
using Croptown.Game.Backend;

namespace Croptown.Game.Tests.Backend;

public class EventOutboxTests
{
    /// <summary>
    /// The path lies in a folder that does not exist yet, so tests share no queue and saving has to
    /// create the folder.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "croptown-tests", Guid.NewGuid().ToString("N"), "events.queue");

    [Fact]
    public void The_queue_drops_the_oldest_past_its_cap_and_a_new_queue_reads_what_the_file_kept()
    {
        string file = TempFile();
        var queue = new EventQueue(file, cap: 3);
        for (int i = 1; i <= 4; i++) queue.Add($$"""{"n":{{i}}}""");
        Assert.Equal(1, queue.Dropped);
        var (batch, mark) = queue.Oldest(2);
        Assert.Equal(["""{"n":2}""", """{"n":3}"""], batch);

        // One more arrives while the batch is on the wire: the cap drops event 2 of the batch, the confirmation takes event 3, and 4 stays.
        queue.Add("""{"n":5}""");
        // The mark stands for a place in the stream, not a number of events to remove. The queue
        // holds 3, 4 and 5 here, so removing two for the batch of two would lose event 4, which
        // was never sent.
        queue.Confirm(mark);
        Assert.Equal(["""{"n":4}""", """{"n":5}"""], queue.Oldest(10).Events);

        queue.SaveInBackground();
        queue.Save();
        // A power cut left half a line at the end.
        File.AppendAllText(file, """{"n":7""" + "\n");
        // The broken line must be skipped without costing the whole lines before it.
        var again = new EventQueue(file, cap: 3);
        Assert.Equal(["""{"n":4}""", """{"n":5}"""], again.Oldest(10).Events);
    }

    [Fact]
    public async Task Events_wait_while_the_backend_is_down_and_go_with_the_next_start_under_the_install_id_only()
    {
        bool up = false;
        await using var service = await ScriptedService.StartAsync((path, _) => up ? (200, """{"stored":1}""") : (503, "down"));
        string file = TempFile();
        var store = KeyValueStore.InMemory();

        (TestWorld Host, HttpService Http, EventOutbox Outbox) Start()
        {
            var host = new TestWorld(store: store);
            var http = host.World.AddService(new HttpService());
            EventOutbox outbox = null!;
            host.Build(scene => outbox = scene.World.CreateObject("Event outbox").AddBehaviour(new EventOutbox { serviceAddress = service.BaseAddress, queueFile = file }));
            return (host, http, outbox);
        }

        var (first, firstHttp, outbox) = Start();
        try
        {
            outbox.Record("entry_bought", "Corn field", 50);
            first.StepSeconds(3f);
            Assert.True(first.StepUntilDelivered(() => firstHttp.Pending == 0, TimeSpan.FromSeconds(10), frameTime: 0f));
            // The two are session_start, which the outbox records itself, and entry_bought; the
            // 503 answer must leave both queued.
            Assert.Equal(2, outbox.Queue.Count);
            first.World.NotifyQuit();
            Assert.True(firstHttp.WaitForAnswers(TimeSpan.FromSeconds(10)));
        }
        finally { firstHttp.Dispose(); }
        Assert.True(service.Count("events") >= 1);

        // Switched only after the first run's HTTP service is disposed, so that run can have had
        // nothing but 503 answers.
        up = true;
        var (second, secondHttp, next) = Start();
        try
        {
            second.StepSeconds(3f);
            // Pending is also 0 before the first upload starts, so the empty queue is what shows
            // that the events were taken.
            Assert.True(second.StepUntilDelivered(() => secondHttp.Pending == 0 && next.Queue.Count == 0, TimeSpan.FromSeconds(10), frameTime: 0f));
        }
        finally { secondHttp.Dispose(); }

        var (_, body) = service.Received.Last();
        // Plus signs become spaces before unescaping, so that an escaped plus in a value stays a
        // plus.
        var form = body.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1].Replace('+', ' ')));
        Assert.Equal(["events", "install_id"], form.Keys.Order());
        Assert.Equal(store.GetString(EventOutbox.InstallIdKey), form["install_id"]);
        var events = JsonNode.Parse(form["events"])!.AsArray();
        Assert.Equal(["session_start", "entry_bought", "session_end", "session_start"], events.Select(e => (string)e!["name"]!));
        Assert.Equal(2, events.Select(e => (string)e!["session"]!).Distinct().Count());
        Assert.Equal(50.0, (double)events[1]!["value"]!);
        Assert.DoesNotContain(DeviceFacts.AdvertisingId(store), body);
    }

    [Fact]
    public void A_session_that_never_ended_is_reported_as_a_crash_at_the_next_start()
    {
        var store = KeyValueStore.InMemory();
        EventOutbox Start()
        {
            var host = new TestWorld(store: store);
            EventOutbox outbox = null!;
            host.Build(scene => outbox = scene.World.CreateObject("Event outbox").AddBehaviour<EventOutbox>());
            return outbox;
        }
        // This world gets no NotifyQuit, so its session stays open in the store, and the next
        // start reports the crash under the old session's id.
        string killed = Start().SessionId;
        var next = Start();
        var events = next.Queue.Oldest(10).Events.Select(e => JsonNode.Parse(e)!).ToList();
        Assert.Equal(["crash", "session_start"], events.Select(e => (string)e["name"]!));
        Assert.Equal(killed, (string)events[0]["session"]!);
    }
}
