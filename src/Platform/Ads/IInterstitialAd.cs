namespace DispatchDesk.Platform.Ads;

/// <summary>One full-screen ad of one unit id. Its events arrive on a worker thread, in the order they happen.
/// <see cref="Show"/> is called from the main thread. Lives until destroyed or dropped; once shown it is spent
/// and can be loaded again.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }

    /// <summary>True from the loaded event until the ad is shown or destroyed.</summary>
    bool IsLoaded { get; }

    event Action? Loaded;

    event Action<AdError>? FailedToLoad;

    event Action? Opening;

    event Action? Closed;

    /// <summary>Asks for an ad; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows. Ignored while loading,
    /// loaded or showing.</summary>
    void Load();

    /// <summary>Puts the loaded ad on screen. Without a loaded ad nothing is shown and a warning is logged.</summary>
    void Show();

    /// <summary>Releases the ad: no further events, and an overlay still up is taken down.</summary>
    void Destroy();
}
