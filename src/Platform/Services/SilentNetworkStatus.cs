namespace DispatchDesk.Platform.Services;

/// <summary>The twin of the network status for tests and headless runs: reachable until told otherwise. Safe
/// from any thread. One per test or headless run.</summary>
public sealed class SilentNetworkStatus : INetworkStatus
{
    private volatile bool _reachable;

    public SilentNetworkStatus(bool reachable = true) => _reachable = reachable;

    public bool IsReachable
    {
        get => _reachable;
        set => _reachable = value;
    }
}
