using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Croptown.Backend;

/// <summary>How much one address and one device may write, and how much they may keep.</summary>
public sealed record Quotas
{
    /// <summary>Writes (any POST) from one address in a minute, on one instance.</summary>
    public int WritesPerAddressPerMinute { get; init; } = 600;

    /// <summary>Writes naming one device in a minute, on one instance.</summary>
    public int WritesPerDevicePerMinute { get; init; } = 20;

    /// <summary>New cloud saves one address may start in a day, over all instances.</summary>
    public int NewSavesPerAddressPerDay { get; init; } = 50;

    /// <summary>Unused transfer codes a device keeps; a new one retires the oldest.</summary>
    public int LiveCodesPerDevice { get; init; } = 5;

    /// <summary>
    /// How long a refusal for writing too often is held before it is sent: a client that floods waits
    /// for its answers, so this slows it to a few requests a second at the cost of a timer each.
    /// </summary>
    public TimeSpan RefusalDelay { get; init; } = TimeSpan.FromMilliseconds(500);
}

/// <summary>
/// The per-minute limits of one instance, counted in memory so that a flood is turned away before it
/// reaches the database, and one write at a time for each device: a thousand requests for one device
/// hold one database connection, not the pool. The counts start again each minute, which also bounds
/// what they take.
/// </summary>
internal sealed class WriteLimits(Quotas quotas, TimeProvider time)
{
    /// <summary>Refusals held back at once at most; past that they go at once, so the holding cannot grow without bound.</summary>
    private const int MaxHeld = 10_000;

    private readonly TimeSpan refusalDelay = quotas.RefusalDelay;
    private int held;
    private readonly ConcurrentDictionary<string, int> counts = new();
    private readonly ConcurrentDictionary<string, byte> writing = new();
    private readonly Lock rolling = new();
    private long minute = long.MinValue;

    /// <summary>Counts a write from the address; the seconds to wait when it is one too many, else null.</summary>
    public int? Address(string client) => Count("address " + client, quotas.WritesPerAddressPerMinute);

    /// <summary>Counts a write naming the device; the seconds to wait when it is one too many, else null.</summary>
    public int? Device(string device) => Count("device " + device, quotas.WritesPerDevicePerMinute);

    /// <summary>Claims the device's one write; null while another write of it runs. Dispose to let it go.</summary>
    public IDisposable? Claim(string device) => writing.TryAdd(device, 0) ? new Release(writing, device) : null;

    /// <summary>
    /// Lets a write naming the device through, holding the device's one write in <paramref name="claim"/>
    /// (dispose it when done), or answers the 429 to send when the device writes too often or is writing now.
    /// </summary>
    public IResult? Admit(HttpContext context, string device, out IDisposable? claim)
    {
        claim = null;
        if (Device(device) is { } wait) return TooMany(context, wait, "Too many requests for this device; try again shortly.");
        claim = Claim(device);
        return claim is null ? TooMany(context, 1, "A request for this device is being handled; try again shortly.") : null;
    }

    /// <summary>A 429 that says when to come back, sent after <see cref="Quotas.RefusalDelay"/>.</summary>
    public IResult TooMany(HttpContext context, int seconds, string why)
    {
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return new HeldRefusal(this, Forms.Refusal(why, StatusCodes.Status429TooManyRequests));
    }

    private sealed class HeldRefusal(WriteLimits limits, IResult refusal) : IResult
    {
        public async Task ExecuteAsync(HttpContext context)
        {
            try
            {
                if (Interlocked.Increment(ref limits.held) <= MaxHeld)
                    await Task.Delay(limits.refusalDelay, context.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { return; }
            finally { Interlocked.Decrement(ref limits.held); }
            await refusal.ExecuteAsync(context).ConfigureAwait(false);
        }
    }

    private int? Count(string key, int limit)
    {
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        long current = now / 60;
        if (current != Interlocked.Read(ref minute))
            lock (rolling)
                if (current != minute)
                {
                    counts.Clear();
                    minute = current;
                }
        return counts.AddOrUpdate(key, 1, (_, n) => n + 1) <= limit ? null : (int)(60 - now % 60);
    }

    private sealed class Release(ConcurrentDictionary<string, byte> writing, string device) : IDisposable
    {
        public void Dispose() => writing.TryRemove(device, out _);
    }
}
