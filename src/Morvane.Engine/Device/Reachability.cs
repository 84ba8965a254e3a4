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
    public Reachability Current => Setting ?? (InterfacesProbe.Available ? Reachability.ViaLocalNetwork : Reachability.NotReachable);

    public bool IsReachable => Current != Reachability.NotReachable;

    /// <summary>
    /// The interfaces probed once and then as the system reports a change to them, rather than read again at every
    /// heartbeat (a reading allocates tens of kilobytes). The answer is the process's, whichever run asks.
    /// </summary>
    private static class InterfacesProbe
    {
        private const int Unknown = 0;
        private const int Down = 1;
        private const int Up = 2;

        // Where the system gives no change notices, the interfaces are read at every asking, as before.
        private const int Unwatched = 3;

        private static readonly Lock Gate = new();
        private static int state;

        public static bool Available
        {
            get
            {
                var known = Volatile.Read(ref state);
                if (known is Down or Up)
                {
                    return known == Up;
                }

                if (known == Unwatched)
                {
                    return NetworkInterface.GetIsNetworkAvailable();
                }

                lock (Gate)
                {
                    if (state == Unknown)
                    {
                        try
                        {
                            // Listening first, so that no change between the reading and the subscription is missed.
                            NetworkChange.NetworkAvailabilityChanged += static (_, e) => Volatile.Write(ref state, e.IsAvailable ? Up : Down);
                            var available = NetworkInterface.GetIsNetworkAvailable();
                            Interlocked.CompareExchange(ref state, available ? Up : Down, Unknown);
                        }
                        catch (Exception ex) when (ex is PlatformNotSupportedException or NetworkInformationException)
                        {
                            state = Unwatched;
                        }
                    }

                    return state == Unwatched ? NetworkInterface.GetIsNetworkAvailable() : state == Up;
                }
            }
        }
    }
}
