namespace DispatchDesk.Platform.Ads;

/// <summary>Why an ad did not load or show, as text for the log. A value.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}
