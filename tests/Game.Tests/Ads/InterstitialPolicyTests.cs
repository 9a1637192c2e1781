using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>The player's choice of how often a safety message covers the screen, as the network's fill policy under
/// the real mediator: the mediator asks at every result as before, and what the choice does not allow goes unfilled.</summary>
public class InterstitialPolicyTests
{
    // Past the longest wait of the mediator's retry after a failed load, so a new shift's fill is in hand.
    private const float BetweenResults = 70f;

    public static TheoryData<InterstitialChoice, int?, int[]> Choices => new()
    {
        // choice, the shift whose message was already shown (a game started again), messages shown in shifts 0 and 1
        { InterstitialChoice.OnceAShift, null, [1, 1] },
        { InterstitialChoice.OnceAShift, 0, [0, 1] },
        { InterstitialChoice.AfterEveryCall, null, [3, 3] },
        { InterstitialChoice.AfterEveryCall, 0, [3, 3] },
        { InterstitialChoice.Never, null, [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_choice_fills_the_messages_it_allows_and_the_rest_take_the_no_fill_path(InterstitialChoice choice, int? shownBefore,
        int[] shownPerShift)
    {
        using var rig = new AdsRig(frameTime: 0.1f);
        if (shownBefore is { } day) rig.Host.Store.SetInt(InterstitialPolicy.ShownDayKey, day);
        PlayerPreferences.Set(PlayerPreferences.Interstitials, (int)choice);
        rig.Network.FillPolicy = new InterstitialPolicy();
        StaticVariables.DayID = 0;
        rig.StartScene();
        rig.Run(BetweenResults);

        var shown = new List<int>();
        for (int shift = 0; shift < shownPerShift.Length; shift++)
        {
            StaticVariables.DayID = shift;
            int before = rig.LogCount("HandleAdOpened event received");
            for (int result = 0; result < 3; result++)
            {
                // As the result card asks, after each call.
                rig.Mediator.Call_AdMob(Enum_Plugins.Show_Interstitial);
                rig.Run(BetweenResults);
            }
            shown.Add(rig.LogCount("HandleAdOpened event received") - before);
        }

        Assert.Equal(shownPerShift, shown);
        // The mediator asked all along; the analytics record the shows it made.
        Assert.True(rig.Count(AdRequestKind.Load, AdFormat.Interstitial) >= 2);
        Assert.Equal(shownPerShift.Sum(), rig.Events("Show_Interstitial").Count());
        Assert.Equal(shownPerShift.Sum(), rig.Count(AdRequestKind.Show, AdFormat.Interstitial));
        bool refused = shownPerShift.Sum() < 6;
        Assert.Equal(refused, rig.Host.LogBook.Tail().Any(e => e.Message.StartsWith("Interstitial failed to load: No fill", StringComparison.Ordinal)));
        Assert.Equal(refused, rig.LogCount("Interstitial Not Ready") > 0);
        if (shownPerShift[^1] > 0) Assert.Equal(shownPerShift.Length - 1, rig.Host.Store.GetInt(InterstitialPolicy.ShownDayKey, -1));
    }

    [Fact]
    public void A_message_loaded_before_the_player_chose_never_is_withdrawn_unseen()
    {
        using var rig = new AdsRig();
        PlayerPreferences.Set(PlayerPreferences.Interstitials, (int)InterstitialChoice.AfterEveryCall);
        rig.Network.FillPolicy = new InterstitialPolicy();
        rig.StartScene();
        Assert.True(rig.Mediator.interstitial!.IsLoaded);

        PlayerPreferences.Set(PlayerPreferences.Interstitials, (int)InterstitialChoice.Never);
        rig.Mediator.Call_AdMob(Enum_Plugins.Show_Interstitial);
        rig.Run(3f);

        Assert.Equal(0, rig.LogCount("HandleAdOpened event received"));
        Assert.False(rig.Mediator.interstitial!.IsLoaded);
        Assert.DoesNotContain(rig.Host.LogBook.Tail(), e => e.Level >= Platform.Core.LogLevel.Warning);
    }
}
