/*
 * Posts refusals and rewards on the lane the base uses, so EarnedReward is raised ahead of Closed.
 */
namespace DispatchDesk.Platform.Ads;

/// <summary>The stand-in networks' rewarded ad.</summary>
internal sealed class StandInRewardedAd : StandInAd, IRewardedAd
{
    public StandInRewardedAd(IAdBackend backend, string unitId) : base(backend, unitId)
    {
    }

    public event Action<AdError>? FailedToShow;

    public event Action<AdReward>? EarnedReward;

    protected override AdFormat Format => AdFormat.Rewarded;

    protected override void Refused(AdError refusal) => Lane.Post(() => FailedToShow?.Invoke(refusal));

    protected override void OnWatchedToEnd()
    {
        // Read before posting, so the event carries the reward as set when viewing ended.
        var reward = Reward;
        Lane.Post(() => EarnedReward?.Invoke(reward));
    }
}
