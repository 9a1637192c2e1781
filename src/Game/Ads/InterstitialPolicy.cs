using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Game.Ads;

/// <summary>The player's choice of how often a public-safety message may cover the screen, as the stand-in network's
/// fill policy: once a shift (the default), after every call, or never. The mediator still asks at every result; what
/// this policy does not allow goes unfilled, so the mediator takes its own no-fill path. The shift of the last message
/// shown is stored, so starting the game again in the same shift brings no second one. Rewarded ads are left alone.
/// One per run, given to the network.</summary>
public sealed class InterstitialPolicy : IAdFillPolicy
{
    /// <summary>The day (shift) of the last interstitial shown, kept in the settings store.</summary>
    public const string ShownDayKey = "Interstitial_ShownDay";

    public bool MayFill(AdFormat format)
    {
        if (format != AdFormat.Interstitial) return true;
        return PlayerPreferences.InterstitialsChosen switch
        {
            InterstitialChoice.AfterEveryCall => true,
            InterstitialChoice.Never => false,
            _ => Settings.GetInt(ShownDayKey, -1) != StaticVariables.DayID,
        };
    }

    public void Shown(AdFormat format)
    {
        if (format == AdFormat.Interstitial && Settings.GetInt(ShownDayKey, -1) != StaticVariables.DayID)
            Settings.SetInt(ShownDayKey, StaticVariables.DayID);
    }
}
