namespace DispatchDesk.Platform.Ads;

/// <summary>The ad network as an ad mediator uses it: initialisation and ad objects per unit id. Every event
/// of the network and its ads arrives on a worker thread, never on the caller's. <see cref="LocalAdNetwork"/> is
/// the playable stand-in and <see cref="SilentAdNetwork"/> the headless twin. Lives for the whole run.</summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread once it is ready. May be
    /// called any number of times, and each call completes.</summary>
    void Initialize(Action onComplete);

    /// <summary>A new interstitial ad for the unit; nothing is requested until it is loaded.</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>A new rewarded ad for the unit; nothing is requested until it is loaded.</summary>
    IRewardedAd CreateRewarded(string unitId);
}
