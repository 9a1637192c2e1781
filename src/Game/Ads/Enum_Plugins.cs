namespace DispatchDesk.Game.Ads;

/// <summary>The requests <see cref="Ads_Mediator.Call_AdMob"/> and <see cref="Ads_Mediator.Call_FireBase"/> accept.
/// Several values have no behaviour in either dispatcher; they are kept so the numbers stay where the scenes and
/// callers expect them.</summary>
public enum Enum_Plugins
{
    Initialze_AdMob = 0,
    Request_Interstitial = 1,
    Show_Interstitial = 2,
    Request_R_Ad = 3,
    Show_R_Ad = 4,
    Initialize_FireBase = 5,
    Level_Start_Event = 6,
    Level_Complete_Event = 7,
    Level_Fail_Event = 8,
    Show_Interstitial_Event = 9,
    Show_RewardedVideo_Event = 10,
    IOS_Review_Reques = 11,
    Show_Interstitial_Event_At_timer = 12,
    GameplayEvent = 13,
}
