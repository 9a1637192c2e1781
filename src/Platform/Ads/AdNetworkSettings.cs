namespace DispatchDesk.Platform.Ads;

/// <summary>How the <see cref="LocalAdNetwork"/> behaves for unit ids other than the test units: how long loads
/// take, how often they fill or fail, how often a rewarded ad fails to show, and the overlay's timings. A value,
/// checked when the network is made.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>From a load request to its loaded or failed-to-load event.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>Share of loads (0–1) that find an ad; the others fail with "No fill".</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Share of loads (0–1) that fail with an error before any fill is tried.</summary>
    public double LoadErrorRate { get; init; }

    /// <summary>Share of rewarded shows (0–1) that fail to show.</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>Seeds the draws for fill and failures; null draws a different sequence each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Real time before the overlay's close button appears.</summary>
    public TimeSpan CloseButtonDelay { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Real time a rewarded ad must stay on screen to earn its reward.</summary>
    public TimeSpan RewardDuration { get; init; } = TimeSpan.FromSeconds(5);

    public AdReward Reward { get; init; } = new("reward", 1);

    internal void Validate()
    {
        CheckRate(FillRate, nameof(FillRate));
        CheckRate(LoadErrorRate, nameof(LoadErrorRate));
        CheckRate(ShowFailureRate, nameof(ShowFailureRate));
        CheckDuration(LoadDelay, nameof(LoadDelay));
        CheckDuration(CloseButtonDelay, nameof(CloseButtonDelay));
        CheckDuration(RewardDuration, nameof(RewardDuration));
        ArgumentNullException.ThrowIfNull(Reward, nameof(Reward));
    }

    private static void CheckRate(double rate, string name)
    {
        if (!(rate >= 0.0 && rate <= 1.0)) throw new ArgumentOutOfRangeException(name, rate, "A rate lies within 0–1");
    }

    private static void CheckDuration(TimeSpan duration, string name)
    {
        if (duration < TimeSpan.Zero) throw new ArgumentOutOfRangeException(name, duration, "A duration cannot be negative");
    }
}
