/*
 * Runs the mediator on the headless host and reads back, from the silent analytics twin and the
 * log book, how many dependency checks were started and which events were recorded. Starting the
 * scene online runs the first check, so the analytics status or the connection has to be set
 * before the scene starts. Later checks come from the events a test sends. Check counts are read
 * right after the call, while a check's outcome arrives on its own time and is waited for.
 */
using DispatchDesk.Game.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>The analytics dependency check and the events sent with or without it.</summary>
public class AnalyticsTests
{
    [Fact]
    public void Offline_at_start_nothing_is_asked_until_the_first_event_which_starts_a_check_and_is_still_sent()
    {
        using var rig = new AdsRig(online: false).StartScene();

        Assert.Equal(0, rig.Analytics.Checks);
        Assert.Equal(0, rig.Network.Initializations);
        Assert.Empty(rig.Network.Requests);
        Assert.True(rig.Host.LogBook.Contains("Check internet connection!", LogLevel.Error));
        Assert.True(rig.Panel.ActiveInHierarchy);

        // Back online, nothing retries by itself.
        rig.Status.IsReachable = true;
        // Three seconds are 180 frames at the rig's default 1/60 s, which gives a scheduled retry
        // time to show up if there were one.
        rig.Run(3f);
        Assert.Empty(rig.Network.Requests);
        Assert.Equal(0, rig.Analytics.Checks);

        rig.Mediator.GameplayEvent("Call_Success");
        Assert.Equal(1, rig.Analytics.Checks);
        var sent = Assert.Single(rig.Analytics.Events);
        Assert.Equal(("Call_Success", null), (sent.Name, sent.ParameterName));

        // The panel's own button takes it down.
        var ok = rig.Panel.Transform.Find("OK") ?? throw new InvalidOperationException("no OK button");
        rig.Host.Click((RectTransform)ok);
        Assert.False(rig.Panel.ActiveInHierarchy);
    }

    [Fact]
    public void Every_event_starts_a_new_check_until_one_succeeds_and_none_after()
    {
        using var rig = new AdsRig();
        // Set between building the rig and starting the scene, because the scene's start makes the
        // first of the counted checks.
        rig.Analytics.Status = AnalyticsStatus.SinkUnwritable;
        rig.StartScene();
        Assert.Equal(1, rig.Analytics.Checks);

        rig.Mediator.GameplayEvent("First_Sit");
        rig.Mediator.GameplayEvent("First_Sit");
        // One check from the start and one from each of the two events.
        Assert.Equal(3, rig.Analytics.Checks);
        // The outcomes are logged after the calls return, so the log is polled; no frame has to be
        // stepped for them to arrive.
        AdsRig.WaitFor("three failed checks logged", () =>
            rig.Host.LogBook.Tail().Count(e => e.Level == LogLevel.Debug && e.Message.EndsWith("SinkUnwritable", StringComparison.Ordinal)) == 3);
        // The player is told once, in words of play, and never the status's internal name.
        Assert.Equal([Ads_Mediator.AnalyticsUnavailable], rig.Host.LogBook.Tail().Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        rig.Analytics.Status = AnalyticsStatus.Available;
        rig.Mediator.GameplayEvent("First_Sit");
        Assert.Equal(4, rig.Analytics.Checks);
        AdsRig.WaitFor("the check to succeed", () => rig.Mediator.FireBase_ReadyTo_Use);

        rig.Mediator.GameplayEvent("First_Sit");
        rig.Mediator.Show_Interstitial(); // an ad event goes the same way
        Assert.Equal(4, rig.Analytics.Checks);
        // Two events were sent while the checks failed, one started the check that succeeded and
        // one followed it: a failed check holds no event back.
        Assert.Equal(4, rig.Events("First_Sit").Count());
        Assert.Single(rig.Events("Show_Interstitial"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_nameless_gameplay_event_is_refused_with_a_warning_instead_of_throwing(string? name)
    {
        using var rig = new AdsRig().StartScene();
        // The start has already made a check, so the count is compared with this baseline and not
        // with zero.
        int checks = rig.Analytics.Checks;

        rig.Mediator.GameplayEvent(name!);

        Assert.Empty(rig.Analytics.Events);
        Assert.Equal(checks, rig.Analytics.Checks);
        Assert.True(rig.Host.LogBook.Contains("An analytics event without a name was not sent", LogLevel.Warning));
    }
}
