namespace DispatchDesk.Platform.Ads;

/// <summary>A rule over how often a stand-in network puts an ad on screen, such as the player's choice of how often a
/// full-screen message may come. Asked at every load, where a no is a "No fill" for the mediator to handle as any
/// other, and again at every show, where a no withdraws a loaded ad unshown. Called on the thread that loads and
/// shows (the main thread). Lives as long as the network it is given to.</summary>
public interface IAdFillPolicy
{
    /// <summary>Whether an ad of <paramref name="format"/> may be filled and shown now.</summary>
    bool MayFill(AdFormat format);

    /// <summary>An ad of <paramref name="format"/> went on screen.</summary>
    void Shown(AdFormat format);
}
