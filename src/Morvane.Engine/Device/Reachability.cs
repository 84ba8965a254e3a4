using System.Net.NetworkInformation;

namespace Morvane.Engine.Device;

public enum Reachability
{
    NotReachable,
    ViaCarrier,
    ViaLocalNetwork,
}

/// <summary>How the device reaches the network: a setting when one is given, otherwise a probe of the interfaces.</summary>
public sealed class NetworkReach
{
    /// <summary>Overrides the probe, for a phone stand-in or a test of an unplugged network; null probes.</summary>
    public Reachability? Setting { get; set; }

    /// <summary>A desktop reaches the network through its local network whenever an interface other than loopback is up.</summary>
    public Reachability Current => Setting ?? (NetworkInterface.GetIsNetworkAvailable() ? Reachability.ViaLocalNetwork : Reachability.NotReachable);

    public bool IsReachable => Current != Reachability.NotReachable;
}
