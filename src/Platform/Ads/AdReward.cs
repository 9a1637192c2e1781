namespace DispatchDesk.Platform.Ads;

/// <summary>What a rewarded ad grants when watched to the end. A value.</summary>
public sealed record AdReward(string Type, double Amount);
