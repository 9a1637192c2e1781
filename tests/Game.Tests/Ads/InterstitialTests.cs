using DispatchDesk.Game.Ads;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>The interstitial cycle: shows, the requests that follow them, retries after failed loads and the unit ids.</summary>
public class InterstitialTests
{
    [Fact]
    public void A_failed_conversation_asking_twice_shows_once_and_requests_once_more()
    {
        using var rig = new AdsRig().StartScene();
        Assert.True(Ads_Mediator.Is_Interstitial_Avalible);
        Assert.Equal(1, rig.Count(AdRequestKind.Load, AdFormat.Interstitial));

        rig.Mediator.Show_Interstitial(); // the conversation's end
        rig.Mediator.Call_AdMob(Enum_Plugins.Show_Interstitial); // the lost result right after

        Assert.Equal(1, rig.Count(AdRequestKind.Show, AdFormat.Interstitial));
        Assert.Equal(2, rig.Count(AdRequestKind.Load, AdFormat.Interstitial));
        Assert.Equal(1, rig.LogCount("Interstitial Not Ready"));

        // Past the request scheduled by the show (1 s) and the one after the close (0.5 s): both find one out.
        rig.Run(2f);
        Assert.Equal(1, rig.LogCount("HandleAdClosed event received"));
        Assert.Equal(2, rig.Count(AdRequestKind.Load, AdFormat.Interstitial));
        var shown = Assert.Single(rig.Events("Show_Interstitial"));
        Assert.Equal(("Chapter_ID_0", "Level_ID"), (shown.ParameterName, shown.ParameterValue));
    }

    [Fact]
    public void A_failed_load_is_asked_again_after_growing_delays_which_start_over_after_a_load()
    {
        // Coarse frames keep three minutes of game time quick; the delays are whole seconds.
        using var rig = new AdsRig(frameTime: 0.05f);
        rig.Network.Fills = false;
        rig.StartScene(settle: false);

        var loadTimes = new List<double>();
        void RecordLoadsUntil(int count)
        {
            for (int frame = 0; loadTimes.Count < count; frame++)
            {
                Assert.True(frame < 10_000, "no further interstitial request");
                int before = rig.Count(AdRequestKind.Load, AdFormat.Interstitial);
                rig.Frame();
                if (rig.Count(AdRequestKind.Load, AdFormat.Interstitial) > before) loadTimes.Add(Clock.TimeAsDouble);
            }
        }

        loadTimes.Add(Clock.TimeAsDouble); // the start's own request, in the scene's first frame
        RecordLoadsUntil(8);
        AssertGaps(loadTimes, 2, 4, 8, 16, 32, 60, 60);

        // Filled again: the next retry loads and the count of failures starts over.
        rig.Network.Fills = true;
        RecordLoadsUntil(9);
        rig.Settle();
        Assert.True(Ads_Mediator.Is_Interstitial_Avalible);

        rig.Network.Fills = false;
        rig.Mediator.Show_Interstitial();
        loadTimes.Clear();
        RecordLoadsUntil(1); // the request after the close, which fails
        RecordLoadsUntil(2);
        AssertGaps(loadTimes, 2);
    }

    private static void AssertGaps(List<double> times, params double[] delays)
    {
        Assert.Equal(delays.Length + 1, times.Count);
        for (int i = 0; i < delays.Length; i++)
            // The failure is seen one frame after the load and the retry runs at the first frame past its delay.
            Assert.InRange(times[i + 1] - times[i], delays[i], delays[i] + 0.151);
    }

    [Theory]
    [InlineData(true, "authored", AdsSettingsForTests.TestInterstitial, AdsSettingsForTests.TestRewarded)]
    [InlineData(false, "", AdsSettingsForTests.ProductionInterstitial, "")]
    [InlineData(false, "authored-rewarded", AdsSettingsForTests.ProductionInterstitial, "authored-rewarded")]
    public void The_unit_ids_come_from_the_settings_and_production_keeps_the_authored_rewarded_unit(
        bool testIds, string authoredRewarded, string interstitialUnit, string rewardedUnit)
    {
        using var rig = new AdsRig(settings: AdsSettingsForTests.Units).StartScene(author: m =>
        {
            m.IsTestIds = testIds;
            m.adUnitId_Rewarded_Video = authoredRewarded;
        });

        Assert.Equal(
            new[]
            {
                new AdRequest(AdRequestKind.Load, AdFormat.Interstitial, interstitialUnit),
                new AdRequest(AdRequestKind.Load, AdFormat.Rewarded, rewardedUnit),
            },
            rig.Network.Requests);
    }
}

/// <summary>Unit ids that tell test and production apart in the recorded requests.</summary>
internal static class AdsSettingsForTests
{
    public const string TestInterstitial = "t-inter";
    public const string TestRewarded = "t-rewarded";
    public const string ProductionInterstitial = "p-inter";

    public static AdSettings Units { get; } = new()
    {
        TestInterstitialUnit = TestInterstitial,
        TestRewardedUnit = TestRewarded,
        ProductionInterstitialUnit = ProductionInterstitial,
    };
}
