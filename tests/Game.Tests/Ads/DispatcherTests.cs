/*
 * Runs every listed dispatcher value against a freshly started rig and compares what it changed
 * with one expected Effect. The theory tables pair values with effects, and Measure reads the
 * counters before the call, subtracts them afterwards and builds the actual Effect, which record
 * equality compares field by field. No frame runs between the call and the reading, so only
 * immediate consequences count; a request that a show schedules for later does not appear.
 */
using DispatchDesk.Game.Ads;
using DispatchDesk.Platform.Ads;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>What each value of the two dispatchers does, and that the rest do nothing.</summary>
public class DispatcherTests
{
    /// <summary>What one dispatcher call did at once, with both ads loaded and the analytics check passed.</summary>
    public sealed record Effect(
        int Initializations = 0,
        int InternetChecks = 0,
        int InterstitialShows = 0,
        int RewardedLoads = 0,
        int RewardedShows = 0,
        int AnalyticsChecks = 0,
        string? Event = null);

    /// <summary>
    /// All counts zero and no event. Measure also compares against it to decide whether the log
    /// must have stayed silent.
    /// </summary>
    private static readonly Effect Nothing = new();

    public static TheoryData<Enum_Plugins, Effect> AdCalls()
    {
        var data = new TheoryData<Enum_Plugins, Effect>
        {
            { Enum_Plugins.Initialze_AdMob, new(Initializations: 1) },
            // The interstitial is loaded, so the request stops at its guard after initialising and checking.
            { Enum_Plugins.Request_Interstitial, new(Initializations: 1, InternetChecks: 1) },
            { Enum_Plugins.Show_Interstitial, new(InterstitialShows: 1, Event: "Show_Interstitial") },
            { Enum_Plugins.Request_R_Ad, new(Initializations: 1, InternetChecks: 1, RewardedLoads: 1) },
            { Enum_Plugins.Show_R_Ad, new(RewardedShows: 1) },
        };
        // Adds the numeric values 5 to 13. They are not drawn from the enum, so a member numbered
        // outside that range needs a row of its own here.
        foreach (var value in Enumerable.Range(5, 9)) data.Add((Enum_Plugins)value, Nothing);
        return data;
    }

    public static TheoryData<Enum_Plugins, Effect> AnalyticsCalls()
    {
        var data = new TheoryData<Enum_Plugins, Effect>();
        // Walks the enum itself, so a newly added member is expected to do nothing until it gets
        // an arm in the switch.
        foreach (var value in Enum.GetValues<Enum_Plugins>())
        {
            data.Add(value, value switch
            {
                Enum_Plugins.Initialize_FireBase => new(AnalyticsChecks: 1),
                Enum_Plugins.Show_Interstitial_Event => new(Event: "Show_Interstitial"),
                Enum_Plugins.Show_RewardedVideo_Event => new(Event: "Show_Rewarded_Video"),
                _ => Nothing,
            });
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AdCalls))]
    public void Call_AdMob_does_what_its_value_names_and_nothing_for_the_others(Enum_Plugins call, Effect expected) =>
        Assert.Equal(expected, Measure(rig => rig.Mediator.Call_AdMob(call)));

    [Theory]
    [MemberData(nameof(AnalyticsCalls))]
    public void Call_FireBase_does_what_its_value_names_and_nothing_for_the_others(Enum_Plugins call, Effect expected) =>
        Assert.Equal(expected, Measure(rig => rig.Mediator.Call_FireBase(call, 42)));

    private static Effect Measure(Action<AdsRig> call)
    {
        using var rig = new AdsRig().StartScene();
        // Without this wait an event sent by the call would start another check and be counted in
        // AnalyticsChecks.
        AdsRig.WaitFor("the start's analytics check", () => rig.Mediator.FireBase_ReadyTo_Use);
        Assert.True(Ads_Mediator.Is_Interstitial_Avalible);
        Assert.True(rig.Mediator.Rewarded_Ad_Avalible);

        // The start has already initialised, loaded and checked, so these counts are baselines to
        // subtract.
        int inits = rig.Network.Initializations;
        int internet = rig.LogCount("Internet connection Avalaible!");
        int requests = rig.Network.Requests.Count;
        int checks = rig.Analytics.Checks;
        int events = rig.Analytics.Events.Count;
        int logLines = rig.Host.LogBook.Tail().Count;

        call(rig);

        // Both lists only grow, so skipping the earlier entries leaves what the call added.
        var made = rig.Network.Requests.Skip(requests).ToList();
        var sent = rig.Analytics.Events.Skip(events).ToList();
        // Effect has room for one event name, and SingleOrDefault below would throw on two.
        Assert.True(sent.Count <= 1);
        var effect = new Effect(
            rig.Network.Initializations - inits,
            rig.LogCount("Internet connection Avalaible!") - internet,
            made.Count(r => r is { Kind: AdRequestKind.Show, Format: AdFormat.Interstitial }),
            made.Count(r => r is { Kind: AdRequestKind.Load, Format: AdFormat.Rewarded }),
            made.Count(r => r is { Kind: AdRequestKind.Show, Format: AdFormat.Rewarded }),
            rig.Analytics.Checks - checks,
            sent.SingleOrDefault()?.Name);
        // The level number handed to the dispatcher never reaches an event.
        Assert.All(sent, e => Assert.Equal(("Chapter_ID_0", "Level_ID"), (e.ParameterName, e.ParameterValue)));
        // Catches requests that Effect has no field for: an unexpected interstitial load would
        // make the list longer than the sum of the three counts.
        Assert.Equal(made.Count, effect.InterstitialShows + effect.RewardedLoads + effect.RewardedShows);
        // A value that does nothing must not even write a log line, which the counters alone would
        // miss.
        if (effect == Nothing) Assert.Equal(logLines, rig.Host.LogBook.Tail().Count);
        return effect;
    }
}
