using System.Net.NetworkInformation;

namespace Engine.Platform;

/// <summary>Whether the device reports a network connection (any interface up besides loopback).</summary>
public static class NetworkReachability
{
    /// <summary>The check itself; tests put a fixed answer here.</summary>
    public static Func<bool> Check { get; set; } = NetworkInterface.GetIsNetworkAvailable;

    public static bool isReachable => Check();
}
