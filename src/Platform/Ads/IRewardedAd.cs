namespace DispatchDesk.Platform.Ads;

/// <summary>One rewarded ad of one unit id: <see cref="EarnedReward"/> comes only when it is watched to the end,
/// before <see cref="Closed"/>. Its events arrive on a worker thread, in the order they happen. <see cref="Show"/>
/// is called from the main thread. Lives until dropped; once shown it is spent and can be loaded again.</summary>
public interface IRewardedAd
{
    string UnitId { get; }

    /// <summary>True from the loaded event until the ad is shown.</summary>
    bool IsLoaded { get; }

    event Action? Loaded;

    event Action<AdError>? FailedToLoad;

    event Action? Opening;

    event Action<AdError>? FailedToShow;

    event Action<AdReward>? EarnedReward;

    event Action? Closed;

    /// <summary>Asks for an ad; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows. Ignored while loading,
    /// loaded or showing.</summary>
    void Load();

    /// <summary>Puts the loaded ad on screen, or raises <see cref="FailedToShow"/> when it cannot.</summary>
    void Show();
}
