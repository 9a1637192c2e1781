using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Ads;

/// <summary>The one object through which the game talks to the ad network: it loads and shows interstitial and
/// rewarded ads, tells <see cref="RewardHandleEvent"/> subscribers whether a rewarded view earned its reward,
/// checks connectivity behind its connection panel, opens the two store pages and sends the analytics events
/// (Ads_Mediator.Analytics.cs). The ad network's worker-thread events are handled in Ads_Mediator.Events.cs. One mediator lives for the whole run on a root object kept across scene
/// loads; a copy authored into a scene that is loaded again destroys itself at creation. Game code reaches it
/// through <see cref="Instance"/>.</summary>
public sealed partial class Ads_Mediator : Component
{
    // Process-wide: program start values, put back by ResetStatics.
    public static Ads_Mediator? Ads_Mediator_instance;
    public static bool instantiated;
    public static bool IsPersistent = true;

    /// <summary>Whether an interstitial has loaded; false again whenever a new load is sent. Written from the ad
    /// network's worker thread, hence volatile.</summary>
    public static volatile bool Is_Interstitial_Avalible;

    // Authored settings.
    public bool IsTestIds = true;
    public string adUnitId_Interstitial = "";
    public string adUnitId_Rewarded_Video = "";
    public SceneObject? Internet_Connection_Panel;

    /// <summary>First wait before a failed interstitial load is asked for again; each further failure in a row
    /// doubles it, up to <see cref="InterstitialRetryMaxDelay"/>.</summary>
    public float InterstitialRetryFirstDelay = 2f;
    public float InterstitialRetryMaxDelay = 60f;

    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;

    /// <summary>Gets the verdict (true: reward earned) after every rewarded-type ad closes or fails to show; always
    /// on the main thread.</summary>
    public event Action<bool>? RewardHandleEvent;

    // The ad network raises its events on a worker thread; the handlers below only set these flags and the main
    // thread acts on them in Update. Each is volatile so a write on one thread is seen by the other without a lock,
    // and the network's in-order events (earned reward before closed) stay in order for the reader.
    public volatile bool Is_Interstitial_Requested;
    public volatile bool interfailedtoload;
    public volatile bool interstitialClosed;
    public volatile bool IsInterstitail_As_rewarded;
    public volatile bool RewardedVideoWatched;
    public volatile bool handlerewardchecker;
    public volatile bool adfailedtoshow;
    public volatile bool GiveReward;
    public volatile bool Rewarded_Ad_Avalible;

    // Failed interstitial loads since the last one that loaded; the loaded handler zeroes it from the worker thread.
    private int _interstitialFailuresInARow;
    private Action? _initializationComplete;

    /// <summary>The mediator in use: the one already found, else the first active one, else a copy of the
    /// "Ads_Mediator" template, else a new object of that name. Null only if even that fails.</summary>
    public static Ads_Mediator? Instance
    {
        get
        {
            // A destroyed mediator is not handed out: its members would throw.
            if (instantiated && Ads_Mediator_instance) return Ads_Mediator_instance;

            foreach (var found in Scenes.FindActive<Ads_Mediator>())
            {
                if (found.IsMarkedForDestroy) continue; // a copy giving way in a reloaded scene
                Ads_Mediator_instance = found;
                instantiated = true;
                return found;
            }

            Ads_Mediator? made;
            try
            {
                made = Templates.Instantiate(AdsMediatorAuthoring.TemplateName).GetComponent<Ads_Mediator>();
            }
            catch (KeyNotFoundException)
            {
                made = null;
            }
            // Built in full, panel included, so a mediator made here behaves like an authored one.
            made ??= AdsMediatorAuthoring.Build().GetComponent<Ads_Mediator>();

            Ads_Mediator_instance = made;
            if (made is not null) instantiated = true;
            return made;
        }
    }

    /// <summary>Back to the program-start values of the static fields; called by <c>GameStatics</c>.</summary>
    public static void ResetStatics()
    {
        Ads_Mediator_instance = null;
        instantiated = false;
        IsPersistent = true;
        Is_Interstitial_Avalible = false;
    }

    private void Awake()
    {
        // Another mediator already in charge: this is a copy from a reloaded scene. One that is itself on its way
        // out does not count, so two authored into one scene leave one rather than none.
        foreach (var other in Scenes.FindActive<Ads_Mediator>())
        {
            if (ReferenceEquals(other, this) || other.IsMarkedForDestroy) continue;
            Log.Debug("Destroying Ads_Mediator_instance, already exists...");
            Destroy(SceneObject);
            return;
        }

        if (IsPersistent) Scenes.KeepAcrossLoads(SceneObject);
        Ads_Mediator_instance = this;
    }

    private void Start()
    {
        var settings = AdServices.Settings;
        if (IsTestIds)
        {
            adUnitId_Interstitial = settings.TestInterstitialUnit;
            adUnitId_Rewarded_Video = settings.TestRewardedUnit;
        }
        else
        {
            adUnitId_Interstitial = settings.ProductionInterstitialUnit;
        }
        StartAds();
    }

    private void Update()
    {
        if (handlerewardchecker)
        {
            handlerewardchecker = false;
            if (RewardedVideoWatched)
            {
                RewardedVideoWatched = false;
                GiveReward = true;
            }
            else
            {
                GiveReward = false;
            }
            Invoke(nameof(HandleReward), 0.3f);
            Invoke(nameof(Request_Rewarded_Video), 2f);
        }

        if (interstitialClosed)
        {
            Invoke(nameof(interstitialclosedfunc), 0.5f);
            interstitialClosed = false;
        }

        if (adfailedtoshow)
        {
            GiveReward = false;
            Invoke(nameof(HandleReward), 0.4f);
            adfailedtoshow = false;
        }

        if (interfailedtoload)
        {
            interfailedtoload = false;
            ScheduleInterstitialRetry();
        }
    }

    // Requests ------------------------------------------------------------------------------------------------

    public void Call_AdMob(Enum_Plugins call_this)
    {
        switch (call_this)
        {
            case Enum_Plugins.Initialze_AdMob:
                Ads_Initializer();
                break;
            case Enum_Plugins.Request_Interstitial:
                RequestInterstitial();
                break;
            case Enum_Plugins.Show_Interstitial:
                Show_Interstitial();
                break;
            case Enum_Plugins.Request_R_Ad:
                Request_Rewarded_Video();
                break;
            case Enum_Plugins.Show_R_Ad:
                Show_Rewarded_Video();
                break;
        }
    }

    /// <summary>Starts the ad network. Called before every request; the network accepts being started again.</summary>
    public void Ads_Initializer()
    {
        _initializationComplete ??= static () => { };
        AdServices.Network.Initialize(_initializationComplete);
    }

    public void StartAds()
    {
        if (!Check_Internet()) return;
        Ads_Initializer();
        InitializeFirebase();
        RequestInterstitial();
        Request_Rewarded_Video();
    }

    public void RequestInterstitial()
    {
        Ads_Initializer();
        if (!Check_Internet() || Is_Interstitial_Requested) return;

        // The previous ad is dropped, not destroyed: one that is still on screen must still report its close.
        var ad = AdServices.Network.CreateInterstitial(adUnitId_Interstitial);
        ad.Loaded += HandleOn_Interstitial_AdLoaded;
        ad.FailedToLoad += HandleOn_Interstitial_AdFailedToLoad;
        ad.Opening += HandleOn_Interstitial_AdOpened;
        ad.Closed += HandleOn_Interstitial_AdClosed;
        interstitial = ad;

        // Set before the load: with no load delay the loaded event can come before the next line runs.
        Is_Interstitial_Avalible = false;
        Is_Interstitial_Requested = true;
        ad.Load();
    }

    /// <summary>Shows the loaded interstitial, or asks for one. Music plays on under the ad: the mediator leaves
    /// the music manager alone.</summary>
    public void Show_Interstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded)
        {
            interstitial.Show();
            Show_Interstitial_Ad_Event();
            Invoke(nameof(RequestInterstitial), 1f);
            Is_Interstitial_Requested = false;
        }
        else
        {
            RequestInterstitial();
            Log.Debug("Interstitial Not Ready");
        }
    }

    public void Request_Rewarded_Video()
    {
        Ads_Initializer();
        if (!Check_Internet()) return;

        var ad = AdServices.Network.CreateRewarded(adUnitId_Rewarded_Video);
        ad.Loaded += HandleRewardedAdLoaded;
        ad.Opening += HandleRewardedAdOpening;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.EarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        rewardedAd = ad;
        ad.Load();
    }

    /// <summary>Shows a rewarded ad, or the interstitial in its place; true when either went on screen.</summary>
    public bool Show_Rewarded_Video()
    {
        Rewarded_Ad_Avalible = false;
        // The flag is also written by the loaded handler on the worker thread, so the answer is kept apart: a load
        // landing during this call must not turn "nothing shown" into true.
        bool shown = false;

        if (rewardedAd is not null)
        {
            if (rewardedAd.IsLoaded)
            {
                Rewarded_Ad_Avalible = true;
                shown = true;
                rewardedAd.Show();
            }
            else
            {
                Log.Debug("Rewarded Video not loaded");
            }
        }

        if (!shown && interstitial is not null && interstitial.IsLoaded)
        {
            Rewarded_Ad_Avalible = true;
            IsInterstitail_As_rewarded = true;
            shown = true;
            Show_Interstitial();
        }

        if (!shown) Check_Internet();

        Log.Debug("Rewarded video shown: " + (shown ? "True" : "False"));
        return shown;
    }

    /// <summary>For scene buttons, which take no result.</summary>
    public void Show_Rewarded() => Show_Rewarded_Video();

    public void HandleReward()
    {
        IsInterstitail_As_rewarded = false;
        RewardHandleEvent?.Invoke(GiveReward);
    }

    public void interstitialclosedfunc()
    {
        RequestInterstitial();
        Log.Debug("HandleAdClosed event received");
    }

    public void Clear_Interstital_Momory()
    {
        if (Is_Interstitial_Requested) return;
        interstitial?.Destroy();
        interstitial = null;
    }

    public void Call_Review_Request()
    {
    }

    public void Call_Ad_With_Delay()
    {
    }

    // A failed load leaves the guard up, so nothing else asks again; this retry is the one way back, and each
    // failure in a row waits longer, so a network with no fill is not asked every frame.
    private void ScheduleInterstitialRetry()
    {
        int failures = Interlocked.Increment(ref _interstitialFailuresInARow);
        float delay = InterstitialRetryFirstDelay * MathF.Pow(2f, Math.Min(failures - 1, 30));
        delay = MathF.Min(delay, InterstitialRetryMaxDelay);
        CancelInvoke(nameof(RetryInterstitial));
        Invoke(nameof(RetryInterstitial), delay);
        Log.Debug($"Interstitial load failed; asking again in {delay:0.#} s");
    }

    private void RetryInterstitial()
    {
        Is_Interstitial_Requested = false;
        RequestInterstitial();
    }

    // Connection and store pages -----------------------------------------------------------------------------

    public bool Check_Internet()
    {
        bool panel = Internet_Connection_Panel;
        if (AdServices.NetworkStatus.IsReachable)
        {
            Log.Debug("Internet connection Avalaible!");
            if (panel) Internet_Connection_Panel!.SetActive(false);
            return true;
        }

        Log.Error("Check internet connection!");
        if (panel)
        {
            // Off and on again, so a panel already up is shown afresh.
            Internet_Connection_Panel!.SetActive(false);
            Internet_Connection_Panel.SetActive(true);
        }
        return false;
    }

    /// <summary>The connection panel's own button.</summary>
    public void HideConnectionPanel()
    {
        if (Internet_Connection_Panel) Internet_Connection_Panel!.SetActive(false);
    }

    public void MoreApps() => OpenStorePage(AdServices.Settings.MoreAppsAddress, "the maker's games");

    public void RateUs() => OpenStorePage(AdServices.Settings.RateUsAddress, "the game's own page");

    private static void OpenStorePage(string address, string page)
    {
        if (address.Length == 0)
        {
            Log.Warning($"No store address is set for {page}; nothing opened");
            return;
        }
        // The opener takes only http and https addresses and says so in the log when it refuses one.
        if (!AdServices.AddressOpener.Open(address)) Log.Warning($"The store page for {page} could not be opened");
    }
}
