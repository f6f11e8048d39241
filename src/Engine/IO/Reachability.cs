using System.Net.NetworkInformation;

namespace Korvessa.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Whether the machine has a network at all: an interface that is up and is not the loopback. It
/// says nothing about whether a given host answers.
/// </summary>
public static class Reachability
{
    /// <summary>Forces the answer (tests, the console's offline switch); null asks the system.</summary>
    public static NetworkReachability? Override { get; set; }

    public static NetworkReachability InternetReachability => Override ?? Cached();

    // Listing the interfaces costs tens of kilobytes; screens read the answer every frame.
    private const long ProbeLifetimeMs = 1000;
    private static long _probedAt;
    private static bool _hasProbe;
    private static NetworkReachability _probed;

    private static NetworkReachability Cached()
    {
        var now = Environment.TickCount64;
        if (_hasProbe && now - _probedAt < ProbeLifetimeMs) return _probed;
        _probed = Probe();
        _probedAt = now;
        _hasProbe = true;
        return _probed;
    }

    private static NetworkReachability Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return nic.NetworkInterfaceType is NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
            // No interface list: count it as offline.
        }

        return NetworkReachability.NotReachable;
    }
}
