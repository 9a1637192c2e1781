using System.Net.NetworkInformation;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Services;
using Xunit;
using static System.Net.NetworkInformation.NetworkInterfaceType;
using static System.Net.NetworkInformation.OperationalStatus;

namespace DispatchDesk.Platform.Tests.Services;

public sealed class NetworkStatusTests
{
    public static TheoryData<(OperationalStatus Status, NetworkInterfaceType Type)[], bool> Tables => new()
    {
        { [], false },
        { [(Up, Loopback)], false },
        { [(Up, Loopback), (Up, Tunnel)], false },
        { [(Down, Ethernet), (Dormant, Wireless80211), (OperationalStatus.Unknown, Ethernet)], false },
        { [(Up, Ethernet)], true },
        { [(Up, Loopback), (Down, Ethernet), (Up, Wireless80211)], true },
        { [(Up, Ppp)], true },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Reachable_when_some_interface_is_up_and_leads_off_the_machine(
        (OperationalStatus Status, NetworkInterfaceType Type)[] interfaces, bool reachable)
    {
        var states = interfaces.Select(i => new NetworkInterfaceState(i.Status, i.Type)).ToArray();
        Assert.Equal(reachable, new MachineNetworkStatus(() => states).IsReachable);
    }

    [Fact]
    public void An_interface_table_that_cannot_be_read_counts_as_offline_with_a_warning()
    {
        using var host = new HeadlessHost();
        var status = new MachineNetworkStatus(() => throw new NetworkInformationException(13));

        Assert.False(status.IsReachable);
        Assert.True(host.LogBook.Contains("network interfaces could not be read", LogLevel.Warning));
    }
}
