using System.Net.NetworkInformation;

namespace Croptown.Engine;

public enum Reachability { NotReachable, Carrier, LocalArea }

public static class NetworkReachability
{
    /// <summary>Any interface that is up and is not loopback counts as a local-area network.</summary>
    public static Reachability FromInterfaces()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                // Tunnels are passed over too, so a machine whose only live interface is a tunnel
                // reads as NotReachable.
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return Reachability.LocalArea;
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"The network interfaces cannot be read: {e.Message}");
        }
        return Reachability.NotReachable;
    }

    /// <summary>
    /// What the interfaces last said, read without touching them. Listing the interfaces costs tens of
    /// kilobytes and up to a millisecond, so the game thread never does it: the list is read once at the
    /// first ask, then again on another thread whenever the system reports a change of address or of
    /// availability (every few seconds where it cannot report changes).
    /// </summary>
    public static Reachability Watched() => Watch.Instance.Current;

    private sealed class Watch
    {
        /// <summary>How often the interfaces are read where the system tells of no change.</summary>
        private static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(5);

        public static readonly Watch Instance = new();

        private volatile Reachability current;
        // Changes asked for so far, and whether a read is under way: a burst of changes makes one read
        // at a time, and a change during a read makes one more after it.
        private int asked, running;
        // Kept so the poll is not collected.
        private readonly Timer? poll;

        private Watch()
        {
            current = FromInterfaces();
            try
            {
                NetworkChange.NetworkAddressChanged += (_, _) => ReadSoon();
                NetworkChange.NetworkAvailabilityChanged += (_, _) => ReadSoon();
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
            {
                Log.Info($"Network changes are not reported here ({e.Message}); the interfaces are read every {PollInterval.TotalSeconds:0} s.");
                poll = new Timer(_ => ReadSoon(), null, PollInterval, PollInterval);
            }
        }

        public Reachability Current => current;

        private void ReadSoon()
        {
            Interlocked.Increment(ref asked);
            if (Interlocked.CompareExchange(ref running, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Read(), null);
        }

        private void Read()
        {
            while (true)
            {
                int seen = Volatile.Read(ref asked);
                var now = FromInterfaces();
                if (now != current) Log.Info($"The network is now {(now == Reachability.NotReachable ? "unreachable" : "reachable")}.");
                current = now;
                Volatile.Write(ref running, 0);
                if (Volatile.Read(ref asked) == seen || Interlocked.CompareExchange(ref running, 1, 0) != 0) return;
            }
        }
    }
}
