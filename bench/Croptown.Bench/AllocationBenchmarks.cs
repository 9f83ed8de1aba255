using System.Diagnostics.Tracing;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// Where the end state's garbage comes from: the runtime's allocation samples (one per ~100 KB)
    /// over ten game minutes, summed by type and scaled to bytes a frame, largest first.
    /// </summary>
    private static IEnumerable<Figure> GameEndAllocationTypes() => AllocationTypes("alloc_types_end", real: false);

    /// <summary>The same for the real game (the bot, the backend, the advertisements, the network watch), every thread counted.</summary>
    private static IEnumerable<Figure> GameRealAllocationTypes() => AllocationTypes("alloc_types_real", real: true);

    private static IEnumerable<Figure> AllocationTypes(string name, bool real)
    {
        using var game = EndState.Build(real: real);
        Measure.WarmUp(game.Frame, 600);
        using var samples = new AllocationSamples();
        const int frames = 36000;
        for (int i = 0; i < frames; i++) game.Frame();
        foreach (var (type, bytes) in samples.ByType().OrderByDescending(p => p.Value).Take(25))
            yield return new Figure($"{name}[{type}]", bytes / (double)frames, "bytes");
    }

    private sealed class AllocationSamples : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly Dictionary<string, long> bytes = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick") || e.Payload is null) return;
            // Fields are looked up by name, and an event lacking either one is skipped.
            int typeAt = e.PayloadNames!.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0 || amountAt < 0) return;
            string type = (string)e.Payload[typeAt]!;
            // Events can arrive on another thread than the benchmark's, so writer and reader take
            // the same lock.
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + Convert.ToInt64(e.Payload[amountAt]);
        }

        public Dictionary<string, long> ByType()
        {
            lock (bytes) return new Dictionary<string, long>(bytes);
        }
    }
}
