namespace DispatchDesk.Platform.Ads;

/// <summary>What was asked of an ad object.</summary>
public enum AdRequestKind
{
    Load,
    Show,
    Destroy,
}
