namespace DispatchDesk.Platform.Ads;

/// <summary>The published test unit ids of the stand-in network: <see cref="LocalAdNetwork"/> always fills them,
/// whatever its fill and failure settings.</summary>
public static class TestAdUnits
{
    public const string Interstitial = "test-interstitial";

    public const string Rewarded = "test-rewarded";

    public static bool IsTestUnit(string unitId) => unitId is Interstitial or Rewarded;
}
