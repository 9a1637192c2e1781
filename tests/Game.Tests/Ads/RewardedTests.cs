using DispatchDesk.Game.Ads;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>Rewarded shows, the interstitial in their place, and the verdicts subscribers get.</summary>
public class RewardedTests
{
    /// <summary>What is loaded, or how the show goes, when the rewarded ad is asked for.</summary>
    public enum Setup
    {
        NeitherLoadedOffline,
        OnlyInterstitialLoaded,
        RewardedWatchedToEnd,
        RewardedClosedEarly,
        RewardedFailsToShow,
    }

    /// <summary>One case's outcome; <c>VerdictDelay</c> counts from the frame that sees the close.</summary>
    public sealed record Expected(
        bool Returns,
        AdFormat? ShownFormat,
        bool? Verdict,
        float VerdictDelay,
        bool NewRewardedRequest,
        int InterstitialEvents,
        string? Log);

    public static TheoryData<Setup, Expected> Cases => new()
    {
        { Setup.NeitherLoadedOffline, new(false, null, null, 0f, false, 0, "Rewarded Video not loaded") },
        { Setup.OnlyInterstitialLoaded, new(true, AdFormat.Interstitial, true, 0.3f, true, 1, "Ads Line 468") },
        { Setup.RewardedWatchedToEnd, new(true, AdFormat.Rewarded, true, 0.3f, true, 0, "HandleRewardedAdClosed event received") },
        { Setup.RewardedClosedEarly, new(true, AdFormat.Rewarded, false, 0.3f, true, 0, "HandleRewardedAdClosed event received") },
        {
            Setup.RewardedFailsToShow,
            new(true, AdFormat.Rewarded, false, 0.4f, false, 0, "HandleRewardedAdFailedToShow event received with message: Cannot show")
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Show_Rewarded_Video_shows_what_is_loaded_and_delivers_its_verdict(Setup setup, Expected expected)
    {
        using var rig = new AdsRig();
        if (setup is Setup.NeitherLoadedOffline or Setup.OnlyInterstitialLoaded) rig.Network.Fills = false;
        rig.Network.WatchesToEnd = setup != Setup.RewardedClosedEarly;
        if (setup == Setup.RewardedFailsToShow) rig.Network.ShowFailureMessage = "Cannot show";
        rig.StartScene();
        if (setup == Setup.OnlyInterstitialLoaded)
        {
            // The interstitial's retry fills; a failed rewarded load is never retried.
            rig.Network.Fills = true;
            rig.Run(2.5f);
            Assert.True(Ads_Mediator.Is_Interstitial_Avalible);
        }
        if (setup == Setup.NeitherLoadedOffline) rig.Status.IsReachable = false;

        var verdicts = new List<(bool Value, double Time)>();
        rig.Mediator.RewardHandleEvent += v => verdicts.Add((v, Clock.TimeAsDouble));
        int rewardedLoads = rig.Count(AdRequestKind.Load, AdFormat.Rewarded);
        double nextFrame = Clock.TimeAsDouble + rig.Host.FrameTime;

        Assert.Equal(expected.Returns, rig.Mediator.Show_Rewarded_Video());
        Assert.Equal(1, rig.LogCount("Rewarded video shown: " + (expected.Returns ? "True" : "False")));
        // Read at once: later requests run the same check.
        bool panelShown = rig.Panel.ActiveSelf;
        bool offlineLogged = rig.Host.LogBook.Contains("Check internet connection!", LogLevel.Error);

        double? newRequestAt = null;
        for (int i = 0; i < 200; i++)
        {
            rig.Frame();
            if (newRequestAt is null && rig.Count(AdRequestKind.Load, AdFormat.Rewarded) > rewardedLoads) newRequestAt = Clock.TimeAsDouble;
        }

        Assert.Equal(expected.ShownFormat == AdFormat.Rewarded ? 1 : 0, rig.Count(AdRequestKind.Show, AdFormat.Rewarded));
        Assert.Equal(expected.ShownFormat == AdFormat.Interstitial ? 1 : 0, rig.Count(AdRequestKind.Show, AdFormat.Interstitial));
        Assert.Equal(1, rig.LogCount(expected.Log!));
        Assert.Equal(expected.InterstitialEvents, rig.Events("Show_Interstitial").Count());
        Assert.Empty(rig.Events("Show_Rewarded_Video"));

        // The close is seen on the frame after the show; the verdict and the new request are counted from there.
        const double frameSlack = 1.5 / 60;
        if (expected.Verdict is { } verdict)
        {
            var (value, time) = Assert.Single(verdicts);
            Assert.Equal(verdict, value);
            Assert.InRange(time - nextFrame, expected.VerdictDelay - 1e-3, expected.VerdictDelay + frameSlack);
        }
        else
        {
            Assert.Empty(verdicts);
        }

        if (expected.NewRewardedRequest)
        {
            Assert.NotNull(newRequestAt);
            Assert.InRange(newRequestAt!.Value - nextFrame, 2.0 - 1e-3, 2.0 + frameSlack);
        }
        else
        {
            Assert.Null(newRequestAt);
        }

        bool offline = setup == Setup.NeitherLoadedOffline;
        Assert.Equal(offline, panelShown);
        Assert.Equal(offline, offlineLogged);
        // Whatever was shown as the rewarded ad, the next ad of its own kind is no longer flagged as one.
        Assert.False(rig.Mediator.IsInterstitail_As_rewarded);
    }
}
