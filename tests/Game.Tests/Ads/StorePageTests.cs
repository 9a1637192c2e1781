using DispatchDesk.Game.Ads;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Services;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>The two store pages and the addresses the settings accept.</summary>
public class StorePageTests
{
    private static readonly AdSettings Pages = new()
    {
        MoreAppsAddress = "https://store.example/developer/dispatch-desk-maker",
        RateUsAddress = "https://store.example/app/dispatch-desk",
    };

    [Fact]
    public void MoreApps_and_RateUs_open_their_own_page_through_the_opener()
    {
        using var rig = new AdsRig(settings: Pages).StartScene();

        rig.Mediator.MoreApps();
        rig.Mediator.RateUs();

        Assert.Equal(new[] { Pages.MoreAppsAddress, Pages.RateUsAddress }, rig.Opener.Opened);
    }

    [Fact]
    public void With_no_address_set_nothing_is_opened_and_the_log_says_so()
    {
        using var rig = new AdsRig().StartScene();

        rig.Mediator.MoreApps();
        rig.Mediator.RateUs();

        Assert.Empty(rig.Opener.Requested);
        Assert.Equal(2, rig.Host.LogBook.Tail().Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("No store address is set", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("store.example/app")]
    [InlineData("ftp://store.example/app")]
    public void A_store_address_that_is_not_http_or_https_is_refused_when_bound(string address)
    {
        using var host = new HeadlessHost();
        GameStatics.ResetForNewProgram();
        Assert.Throws<ArgumentException>(() => AdServices.Bind(new SilentAdNetwork(), new SilentAnalytics(), new SilentNetworkStatus(),
            new RecordingAddressOpener(), new AdSettings { RateUsAddress = address }));
        Assert.Same(AdSettings.Default, AdServices.Settings);
    }
}
