using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Ads;

// The ad network's events, which arrive on worker threads: these handlers only set flags and write log lines, and
// the main thread acts on the flags in Update. Nothing else of the mediator runs here.
public sealed partial class Ads_Mediator
{
    // SDK events arrive on worker threads, possibly after this program's host has gone and another has started;
    // they write to the log of the program that made this mediator, not to whichever log is bound by then.
    private readonly LogBook _sdkLog = Log.Book;

    private void SdkLog(string message) => _sdkLog.Write(LogLevel.Debug, message);

    public void HandleOn_Interstitial_AdLoaded()
    {
        Interlocked.Exchange(ref _interstitialFailuresInARow, 0);
        Is_Interstitial_Avalible = true;
    }

    public void HandleOn_Interstitial_AdFailedToLoad(AdError error)
    {
        SdkLog("Interstitial failed to load: " + error.Message);
        interfailedtoload = true;
    }

    public void HandleOn_Interstitial_AdOpened() => SdkLog("HandleAdOpened event received");

    public void HandleOn_Interstitial_AdClosed()
    {
        if (IsInterstitail_As_rewarded)
        {
            SdkLog("Ads Line 468");
            GiveReward = true;
            RewardedVideoWatched = true;
            // Last, so the main thread never sees the checker before the verdict it guards.
            handlerewardchecker = true;
        }
        else
        {
            interstitialClosed = true;
        }
    }

    public void HandleRewardedAdLoaded()
    {
        SdkLog("HandleRewardedAdLoaded event received");
        Rewarded_Ad_Avalible = true;
    }

    public void HandleRewardedAdOpening() => SdkLog("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(AdError error)
    {
        SdkLog("HandleRewardedAdFailedToShow event received with message: " + error.Message);
        adfailedtoshow = true;
    }

    public void HandleUserEarnedReward(AdReward reward) => RewardedVideoWatched = true;

    public void HandleRewardedAdClosed()
    {
        SdkLog("HandleRewardedAdClosed event received");
        handlerewardchecker = true;
    }
}
