using System.Net.NetworkInformation;

namespace DispatchDesk.Platform.Services;

/// <summary>What <see cref="MachineNetworkStatus"/> needs to know of one interface.</summary>
internal readonly record struct NetworkInterfaceState(OperationalStatus Status, NetworkInterfaceType Type)
{
    /// <summary>Up, and leading off the machine: loopback and tunnels do not.</summary>
    public bool LeadsOut =>
        Status == OperationalStatus.Up && Type is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel);
}
