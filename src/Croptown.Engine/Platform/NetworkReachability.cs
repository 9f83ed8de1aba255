/*
 * Scans the machine's network interfaces for one that is up and returns LocalArea at the first it
 * finds, otherwise NotReachable; Carrier is never returned from here.
 */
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
}
