
namespace DispatchDesk.Platform.Ads;

/// <summary>The playable stand-in for an ad network. Nothing goes over the network: loads complete after the
/// settings' delay, fill or fail by the settings' rates (the <see cref="TestAdUnits"/> always fill) unless the
/// <see cref="IAdFillPolicy"/> says no first, and a shown ad puts up an <see cref="AdOverlay"/> with a public-safety
/// message. Every event arrives on a worker thread; shows must come from the main thread, which makes the overlay.
/// Every request is recorded for tests. One per run.</summary>
public sealed class LocalAdNetwork : IAdNetwork, IAdBackend
{
    private readonly AdLedger _ledger = new();
    private readonly Random _random;
    private int _nextMessage;
    private AdOverlay? _showing;

    public LocalAdNetwork(AdNetworkSettings? settings = null, IAdFillPolicy? fillPolicy = null)
    {
        FillPolicy = fillPolicy;
        Settings = settings ?? new AdNetworkSettings();
        Settings.Validate();
        _random = Settings.Seed is { } seed ? new Random(seed) : new Random();
    }

    public AdNetworkSettings Settings { get; }

    /// <summary>Consulted before the settings' rates, for the test units too; null lets every ad fill.</summary>
    public IAdFillPolicy? FillPolicy { get; }

    /// <summary>Every load, show and destroy asked of this network's ads, in order; a snapshot.</summary>
    public IReadOnlyList<AdRequest> Requests => _ledger.Requests;

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int Initializations => _ledger.Initializations;

    /// <summary>The overlay on screen, or null.</summary>
    public AdOverlay? Showing => _showing is { } overlay && overlay ? overlay : null;

    public void Initialize(Action onComplete) => _ledger.Initialize(onComplete);

    public IInterstitialAd CreateInterstitial(string unitId) => new StandInInterstitialAd(this, unitId);

    public IRewardedAd CreateRewarded(string unitId) => new StandInRewardedAd(this, unitId);

    /// <summary>Waits until every event already set in motion (pending loads included) has been raised.</summary>
    public bool WaitIdle(TimeSpan timeout) => _ledger.Lane.WaitIdle(timeout);

    AdLedger IAdBackend.Ledger => _ledger;

    TimeSpan IAdBackend.LoadDelay => Settings.LoadDelay;

    AdReward IAdBackend.Reward => Settings.Reward;

    AdError? IAdBackend.LoadFailure(string unitId)
    {
        if (TestAdUnits.IsTestUnit(unitId)) return null;
        lock (_random)
        {
            if (_random.NextDouble() < Settings.LoadErrorRate) return new AdError("Internal error: the request could not be served");
            if (_random.NextDouble() >= Settings.FillRate) return StandInAd.NoFill;
        }
        return null;
    }

    AdError? IAdBackend.ShowRefusal() => Showing is not null ? new AdError("Another ad is showing") : null;

    AdError? IAdBackend.ShowFailure(string unitId)
    {
        if (TestAdUnits.IsTestUnit(unitId)) return null;
        lock (_random)
        {
            return _random.NextDouble() < Settings.ShowFailureRate ? new AdError("Internal error: the ad could not be shown") : null;
        }
    }

    Action IAdBackend.Present(AdPresentation presentation)
    {
        string message = SafetyMessages.All[_nextMessage++ % SafetyMessages.All.Count];
        var overlay = AdOverlay.Open(presentation, message, Settings);
        _showing = overlay;
        return overlay.Dismiss;
    }
}
