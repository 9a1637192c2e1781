using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Services;

namespace DispatchDesk.Game.Ads;

/// <summary>The services the ad mediator works through: the ad network, analytics, network status, address
/// opener and the <see cref="AdSettings"/>. The desktop binds the local stand-ins at start; tests bind the silent
/// twins. Until something is bound (and after <see cref="Unbind"/>) the silent twins stand in, reachable, so a
/// headless run never opens, writes or shows anything. Process-wide; the binder keeps ownership of what it binds
/// and disposes the analytics itself.</summary>
public static class AdServices
{
    public static IAdNetwork Network { get; private set; } = new SilentAdNetwork();

    public static IAnalytics Analytics { get; private set; } = new SilentAnalytics();

    public static INetworkStatus NetworkStatus { get; private set; } = new SilentNetworkStatus();

    public static IAddressOpener AddressOpener { get; private set; } = new RecordingAddressOpener();

    public static AdSettings Settings { get; private set; } = AdSettings.Default;

    /// <summary>Binds the services for this run; an unusable <paramref name="settings"/> throws here, not later.</summary>
    public static void Bind(IAdNetwork network, IAnalytics analytics, INetworkStatus networkStatus, IAddressOpener addressOpener,
        AdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(networkStatus);
        ArgumentNullException.ThrowIfNull(addressOpener);
        settings ??= AdSettings.Default;
        settings.Validate();
        Network = network;
        Analytics = analytics;
        NetworkStatus = networkStatus;
        AddressOpener = addressOpener;
        Settings = settings;
    }

    /// <summary>Back to fresh silent twins and the default settings, as at program start.</summary>
    public static void Unbind() =>
        Bind(new SilentAdNetwork(), new SilentAnalytics(), new SilentNetworkStatus(), new RecordingAddressOpener());
}
