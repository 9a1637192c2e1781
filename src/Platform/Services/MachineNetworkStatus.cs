using System.Net.NetworkInformation;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Services;

/// <summary>Network reachability from the machine's interface table: reachable when some interface is up and is
/// neither loopback nor a tunnel. Sends no traffic, so it cannot tell a dead link from a live one. Stateless;
/// one per run.</summary>
public sealed class MachineNetworkStatus : INetworkStatus
{
    private readonly Func<IEnumerable<NetworkInterfaceState>> _interfaces;

    public MachineNetworkStatus()
        : this(ReadInterfaces)
    {
    }

    internal MachineNetworkStatus(Func<IEnumerable<NetworkInterfaceState>> interfaces) => _interfaces = interfaces;

    public bool IsReachable
    {
        get
        {
            try
            {
                return _interfaces().Any(static i => i.LeadsOut);
            }
            catch (NetworkInformationException ex)
            {
                Log.Warning($"The network interfaces could not be read: {ex.Message}");
                return false;
            }
        }
    }

    /// <summary>Reads the interface table once on a worker thread and forgets it: the first read of a run loads the
    /// system's network code, which takes longer than a frame, so a program calls this as it starts and its first
    /// question on the main thread is answered at once.</summary>
    public static void LoadAhead() => _ = Task.Run(static () =>
    {
        try
        {
            _ = ReadInterfaces().Count();
        }
        catch (NetworkInformationException)
        {
            // Told when the question is asked.
        }
    });

    private static IEnumerable<NetworkInterfaceState> ReadInterfaces() =>
        NetworkInterface.GetAllNetworkInterfaces().Select(static n => new NetworkInterfaceState(n.OperationalStatus, n.NetworkInterfaceType));
}
