using DispatchDesk.Platform.Ads;

namespace DispatchDesk.Game.Ads;

/// <summary>The ad and store settings that are not authored on the mediator: the network's published test units
/// (used in test mode), the game's production interstitial unit and the two store pages. A value, checked when it
/// is bound through <see cref="AdServices.Bind"/>.</summary>
public sealed record AdSettings
{
    public static AdSettings Default { get; } = new();

    public string TestInterstitialUnit { get; init; } = TestAdUnits.Interstitial;

    public string TestRewardedUnit { get; init; } = TestAdUnits.Rewarded;

    public string ProductionInterstitialUnit { get; init; } = "dispatch-desk-interstitial";

    /// <summary>The store page that lists the maker's games; empty until the listing exists, and then the menu offers
    /// no More games button (and <see cref="Ads_Mediator.MoreApps"/> only logs that it has nowhere to go).</summary>
    public string MoreAppsAddress { get; init; } = "";

    /// <summary>The game's own store page; empty until the listing exists, and then the menu offers no Rate us
    /// button.</summary>
    public string RateUsAddress { get; init; } = "";

    internal void Validate()
    {
        ArgumentNullException.ThrowIfNull(TestInterstitialUnit, nameof(TestInterstitialUnit));
        ArgumentNullException.ThrowIfNull(TestRewardedUnit, nameof(TestRewardedUnit));
        ArgumentNullException.ThrowIfNull(ProductionInterstitialUnit, nameof(ProductionInterstitialUnit));
        CheckAddress(MoreAppsAddress, nameof(MoreAppsAddress));
        CheckAddress(RateUsAddress, nameof(RateUsAddress));
    }

    /// <summary>Whether <paramref name="address"/> can be a store page: an absolute http or https address.</summary>
    public static bool IsStoreAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    // A bad address is a mistake in the settings; finding it at start beats a button that silently does nothing.
    private static void CheckAddress(string? address, string name)
    {
        ArgumentNullException.ThrowIfNull(address, name);
        if (address.Length > 0 && !IsStoreAddress(address))
            throw new ArgumentException($"A store page must be an absolute http or https address, not '{address}'", name);
    }
}
