namespace DispatchDesk.Platform.Ads;

/// <summary>One showing of an ad as the backend sees it: its kind, and what to call when it has been watched to
/// the end (rewarded only) and when it is closed.</summary>
internal sealed record AdPresentation(AdFormat Format, string UnitId, Action WatchedToEnd, Action Closed);
