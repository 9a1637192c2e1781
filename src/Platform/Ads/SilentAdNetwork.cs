namespace DispatchDesk.Platform.Ads;

/// <summary>The headless twin of the ad network: never puts anything on screen. A shown ad opens and closes at
/// once, as if watched to the end unless told otherwise; loads fill or fail as set, for every unit id. Events
/// arrive on a worker thread, in order, as the real network's do; <see cref="WaitIdle"/> waits for them. Every
/// request is recorded. Set its properties from the main thread. One per test or headless run.</summary>
public sealed class SilentAdNetwork : IAdNetwork, IAdBackend
{
    private readonly AdLedger _ledger = new();

    /// <summary>Whether loads find an ad; when false they fail with "No fill".</summary>
    public bool Fills { get; set; } = true;

    /// <summary>Whether a shown rewarded ad is watched to the end and earns its reward.</summary>
    public bool WatchesToEnd { get; set; } = true;

    /// <summary>When set, every rewarded show fails with this message.</summary>
    public string? ShowFailureMessage { get; set; }

    /// <summary>Consulted at every load and show, as the local network does; null lets every ad fill.</summary>
    public IAdFillPolicy? FillPolicy { get; set; }

    public TimeSpan LoadDelay { get; set; } = TimeSpan.Zero;

    public AdReward Reward { get; set; } = new("reward", 1);

    /// <summary>Every load, show and destroy asked of this network's ads, in order; a snapshot.</summary>
    public IReadOnlyList<AdRequest> Requests => _ledger.Requests;

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int Initializations => _ledger.Initializations;

    public void Initialize(Action onComplete) => _ledger.Initialize(onComplete);

    public IInterstitialAd CreateInterstitial(string unitId) => new StandInInterstitialAd(this, unitId);

    public IRewardedAd CreateRewarded(string unitId) => new StandInRewardedAd(this, unitId);

    /// <summary>Waits until every event already set in motion (pending loads included) has been raised.</summary>
    public bool WaitIdle(TimeSpan timeout) => _ledger.Lane.WaitIdle(timeout);

    AdLedger IAdBackend.Ledger => _ledger;

    AdError? IAdBackend.LoadFailure(string unitId) => Fills ? null : StandInAd.NoFill;

    AdError? IAdBackend.ShowRefusal() => null;

    AdError? IAdBackend.ShowFailure(string unitId) => ShowFailureMessage is { } message ? new AdError(message) : null;

    Action IAdBackend.Present(AdPresentation presentation)
    {
        if (presentation.Format == AdFormat.Rewarded && WatchesToEnd) presentation.WatchedToEnd();
        presentation.Closed();
        return static () => { };
    }
}
