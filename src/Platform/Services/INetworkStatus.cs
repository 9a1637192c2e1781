namespace DispatchDesk.Platform.Services;

/// <summary>Whether the machine can reach a network, judged without sending anything. <see cref="MachineNetworkStatus"/>
/// reads the machine's interfaces; <see cref="SilentNetworkStatus"/> is the settable twin. Lives for the whole run.</summary>
public interface INetworkStatus
{
    /// <summary>Read afresh on every call; safe from any thread.</summary>
    bool IsReachable { get; }
}
