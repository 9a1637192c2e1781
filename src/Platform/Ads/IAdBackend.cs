namespace DispatchDesk.Platform.Ads;

/// <summary>What differs between the stand-in networks: how loads and shows turn out, and how a shown ad is put
/// on screen.</summary>
internal interface IAdBackend
{
    AdLedger Ledger { get; }

    TimeSpan LoadDelay { get; }

    AdReward Reward { get; }

    /// <summary>Null when every ad may fill and show.</summary>
    IAdFillPolicy? FillPolicy { get; }

    /// <summary>Null when the load fills.</summary>
    AdError? LoadFailure(string unitId);

    /// <summary>Null when nothing stands in the way of showing; a refusal leaves the ad loaded.</summary>
    AdError? ShowRefusal();

    /// <summary>Null when a rewarded show succeeds; a failure spends the ad.</summary>
    AdError? ShowFailure(string unitId);

    /// <summary>Puts the ad on screen (main thread) and returns what takes it down without any event.</summary>
    Action Present(AdPresentation presentation);
}
