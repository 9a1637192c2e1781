/*
 * Supplies the interstitial format; a refused show raises no event, because the base's empty hooks
 * stay in place.
 */
namespace DispatchDesk.Platform.Ads;

/// <summary>The stand-in networks' interstitial ad.</summary>
internal sealed class StandInInterstitialAd : StandInAd, IInterstitialAd
{
    public StandInInterstitialAd(IAdBackend backend, string unitId) : base(backend, unitId)
    {
    }

    protected override AdFormat Format => AdFormat.Interstitial;
}
