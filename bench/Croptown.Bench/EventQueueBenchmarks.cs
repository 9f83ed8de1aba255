using Croptown.Game.Backend;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// What an event costs the frame with the queue full (the oldest dropped each time): the add, and the
    /// snapshot handed to the background writer; the file itself is written off the game thread.
    /// </summary>
    private static IEnumerable<Figure> EventQueueFrame()
    {
        string dir = Path.Combine(Path.GetTempPath(), "croptown-bench-events-" + Guid.NewGuid().ToString("N"));
        var queue = new EventQueue(Path.Combine(dir, "events.queue"), EventOutbox.QueueCap);
        const string Json = """{"id":"0123456789abcdef0123456789abcdef","name":"entry_bought","at":1767225600000,"session":"fedcba9876543210fedcba9876543210","label":"Corn field","value":250}""";
        for (int i = 0; i < EventOutbox.QueueCap; i++) queue.Add(Json);
        try
        {
            yield return new Figure("event_queue_add_frame_ms", Measure.MedianMs(() => { queue.Add(Json); queue.SaveInBackground(); }, warmup: 50, samples: 500), "ms");
            queue.Save();
            yield return new Figure("event_queue_file_write_ms", Measure.MedianMs(() => { queue.Add(Json); queue.Save(); }, warmup: 5, samples: 50), "ms");
        }
        finally
        {
            queue.Save();
            Directory.Delete(dir, recursive: true);
        }
    }
}
