using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine;

/// <summary>Whether the internet can be reached.</summary>
public interface IReachability
{
    bool IsInternetReachable { get; }
}

/// <summary>A fixed answer (headless host, tests).</summary>
public sealed class FixedReachability : IReachability
{
    public bool IsInternetReachable { get; set; } = true;
}

/// <summary>
/// The machine's own view: some network interface is up with an address that is neither
/// loopback nor link-local. Like a phone's reachability flag, it says a network exists, not
/// that a given server answers. The answer is kept for a moment, since callers may ask every frame.
/// </summary>
public sealed class SystemReachability : IReachability
{
    private readonly object _gate = new();
    private readonly long _cacheMs;
    private long _checkedAtMs = long.MinValue;
    private bool _reachable;

    public SystemReachability(TimeSpan? cacheFor = null)
    {
        _cacheMs = (long)(cacheFor ?? TimeSpan.FromSeconds(2)).TotalMilliseconds;
    }

    public bool IsInternetReachable
    {
        get
        {
            lock (_gate)
            {
                long now = Environment.TickCount64;
                if (_checkedAtMs == long.MinValue || now - _checkedAtMs >= _cacheMs)
                {
                    _reachable = Check();
                    _checkedAtMs = now;
                }
                return _reachable;
            }
        }
    }

    private static bool Check()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown) continue;
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                    if (IsRoutable(unicast.Address)) return true;
            }
            return false;
        }
        catch (Exception e)
        {
            Log.Warning($"Network interfaces could not be read: {e.Message}");
            return false;
        }
    }

    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal && !address.IsIPv6Multicast && !address.Equals(IPAddress.IPv6None);
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = address.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254) && !(b[0] == 0);
    }
}

public static class Network
{
    public static bool IsInternetReachable => EngineRuntime.Current.Reachability.IsInternetReachable;
}
