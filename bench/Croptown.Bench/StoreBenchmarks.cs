using Croptown.Engine;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// What a save costs the frame: a background save only captures the values (the file is written on a
    /// worker); a synchronous one also writes, flushes to disk and renames.
    /// </summary>
    private static IEnumerable<Figure> StoreSave()
    {
        string dir = Path.Combine(Path.GetTempPath(), "croptown-bench-store-" + Guid.NewGuid().ToString("N"));
        var store = KeyValueStore.Open(dir);
        for (int i = 0; i < 20; i++) store.SetFloat("setting" + i, i * 0.5f);
        store.SetString("device.advertisingId", Guid.NewGuid().ToString());
        int n = 0;
        Action change = () => store.SetString("GameData", $"{{\"money\":{n++},\"levels\":[{string.Join(',', Enumerable.Range(0, 400))}]}}");
        try
        {
            yield return new Figure("store_save_background_frame_ms", Measure.MedianMs(() => { change(); store.SaveInBackground(); }, warmup: 50, samples: 200), "ms");
            store.WaitForBackgroundSaves();
            yield return new Figure("store_save_sync_ms", Measure.MedianMs(() => { change(); store.Save(); }, warmup: 20, samples: 100), "ms");
        }
        finally
        {
            store.WaitForBackgroundSaves();
            Directory.Delete(dir, recursive: true);
        }
    }
}
