using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Ads;

// The analytics half of the mediator: the dependency check and the named events.
public sealed partial class Ads_Mediator
{
    private const string ChapterParameter = "Chapter_ID_0";
    private const string ChapterValue = "Level_ID";

    /// <summary>Set once a dependency check has succeeded, never cleared. The check completes on a worker thread,
    /// hence volatile; a sender that reads it a moment too early only starts one check too many.</summary>
    public volatile bool FireBase_ReadyTo_Use;

    public void InitializeFirebase()
    {
        AdServices.Analytics.CheckDependenciesAsync().ContinueWith(check =>
        {
            if (check.IsCompletedSuccessfully && check.Result == AnalyticsStatus.Available)
            {
                FireBase_ReadyTo_Use = true;
                return;
            }
            string status = check.IsCompletedSuccessfully
                ? check.Result.ToString()
                : check.Exception?.GetBaseException().Message ?? "the check was cancelled";
            _sdkLog.Write(LogLevel.Debug, "Could not resolve all analytics dependencies: " + status);
            // Every event checks again while it fails; the player needs hearing it once.
            if (Interlocked.Exchange(ref _analyticsFailureSaid, 1) == 0) _sdkLog.Write(LogLevel.Warning, AnalyticsUnavailable);
        }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    public const string AnalyticsUnavailable =
        "The game's record of play events cannot be kept in its data folder; the game plays on without it.";

    private int _analyticsFailureSaid;

    /// <summary>The analytics dispatcher; <paramref name="Level_ID"/> is accepted for the callers' sake and never
    /// reaches an event.</summary>
    public void Call_FireBase(Enum_Plugins call_this, int Level_ID)
    {
        switch (call_this)
        {
            case Enum_Plugins.Initialize_FireBase:
                InitializeFirebase();
                break;
            case Enum_Plugins.Show_Interstitial_Event:
                Show_Interstitial_Ad_Event();
                break;
            case Enum_Plugins.Show_RewardedVideo_Event:
                Show_Rewarded_Video_Ad_Event();
                break;
        }
    }

    public void Show_Interstitial_Ad_Event() => SendChapterEvent("Show_Interstitial");

    public void Show_Rewarded_Video_Ad_Event() => SendChapterEvent("Show_Rewarded_Video");

    public void Show_Interstitial_Ad_Event_Timer() => SendChapterEvent("Show_Interstitial_TimeBased");

    public void GameplayEvent(string Item)
    {
        // The analytics sink refuses a nameless event by throwing; a caller's mistake must not end its handler.
        if (string.IsNullOrEmpty(Item))
        {
            Log.Warning("An analytics event without a name was not sent");
            return;
        }
        EnsureAnalyticsChecked();
        AdServices.Analytics.LogEvent(Item);
    }

    private void SendChapterEvent(string name)
    {
        EnsureAnalyticsChecked();
        AdServices.Analytics.LogEvent(name, ChapterParameter, ChapterValue);
    }

    // Until one check has succeeded every event starts another; the event is sent without waiting for it.
    private void EnsureAnalyticsChecked()
    {
        if (!FireBase_ReadyTo_Use) InitializeFirebase();
    }
}
