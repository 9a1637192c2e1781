/*
 * Follows a store address from the settings to the address opener, which records it and so lets
 * the tests compare what was opened. The first tests call the mediator directly in the rig's small
 * scene, the menu test clicks the buttons of the real home scene, and the last one checks that
 * GameStart.Prepare refuses an address of the wrong kind.
 */
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Services;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Ads;

/// <summary>The two store pages, the menu buttons that open them and the addresses the settings accept.</summary>
public class StorePageTests
{
    /// <summary>
    /// The two addresses differ, so a mix-up of the pages shows in the recorded list.
    /// </summary>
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
        // One warning for each of the two calls.
        Assert.Equal(2, rig.Host.LogBook.Tail().Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("No store address is set", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string> MenuPages => new()
    {
        // the game's own page, the maker's page
        { "", "" },
        { Pages.RateUsAddress, "" },
        { "", Pages.MoreAppsAddress },
        { Pages.RateUsAddress, Pages.MoreAppsAddress },
    };

    [Theory]
    [MemberData(nameof(MenuPages))]
    public void The_menu_offers_a_store_button_only_for_a_page_that_is_set_and_each_one_opens_its_page(string rateUs, string moreApps)
    {
        // Builds its own host because the rig starts a scene holding only an event system and
        // mediators, and this test needs the home menu.
        using var host = new HeadlessHost();
        var opener = new RecordingAddressOpener();
        GameStart.Prepare(host.Scenes, addressOpener: opener, adSettings: new AdSettings { RateUsAddress = rateUs, MoreAppsAddress = moreApps });
        host.Start(GameScenes.Home);
        var menu = Scenes.FindFirstActive<UI_Handler_Home>()!.UI_Panels.Single(p => p.Menu_Type == UI_MainMenu_Enum.MainMenu).Menu_Obj!;

        // Grows with each click and is compared as a whole, so a click that opens the wrong page,
        // or opens one twice, fails. With both pages set, the opener holds one address after the
        // first pass and two after the second.
        var opened = new List<string>();
        foreach (var (button, address) in new[] { ("Rate Us", rateUs), ("More Games", moreApps) })
        {
            var shown = menu.GetComponentsInChildren<Button>().Where(b => b.Name == button).ToList();
            // An empty address means that the button must be missing altogether, so there is
            // nothing to click.
            if (address.Length == 0)
            {
                Assert.True(shown.Count == 0, $"'{button}' is on the menu with no page to open");
                continue;
            }
            host.Click((RectTransform)Assert.Single(shown).Transform);
            opened.Add(address);
            Assert.Equal(opened, opener.Opened);
        }
        // Asking for a page without an address logs a warning, so a clean log also shows that no
        // click took that path.
        Assert.DoesNotContain(host.LogBook.Tail(), e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("store.example/app")]
    [InlineData("ftp://store.example/app")]
    public void A_store_address_that_is_not_http_or_https_is_refused_when_bound(string address)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => GameStart.Prepare(host.Scenes, adSettings: new AdSettings { RateUsAddress = address }));
        // Compares the reference: the refused settings must not have replaced the default object,
        // which AdServices holds for the whole process.
        Assert.Same(AdSettings.Default, AdServices.Settings);
    }
}
