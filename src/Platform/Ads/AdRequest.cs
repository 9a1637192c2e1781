namespace DispatchDesk.Platform.Ads;

/// <summary>One call made on an ad object, as the stand-in networks record it for tests. A value.</summary>
public readonly record struct AdRequest(AdRequestKind Kind, AdFormat Format, string UnitId)
{
    public override string ToString() => $"{Kind} {Format} {UnitId}";
}
