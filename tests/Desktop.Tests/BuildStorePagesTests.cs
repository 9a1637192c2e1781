/*
 * Checks how store page addresses stored in assembly metadata become the menu's addresses in the
 * ad settings. One theory feeds made-up metadata through BuildStorePages.Apply and compares both
 * addresses at once; a fact then reads the real assembly to see that both keys are there to be
 * filled.
 */
using System.Reflection;
using DispatchDesk.Game.Ads;

namespace DispatchDesk.Desktop.Tests;

public class BuildStorePagesTests
{
    /// <summary>
    /// Spaces around an address are trimmed. One without a scheme, or with a scheme other than http
    /// or https, comes out empty.
    /// </summary>
    public static TheoryData<string, string, string, string> Builds => new()
    {
        // what the build gave for Rate Us and More Games, and what the menu gets
        { "", "", "", "" },
        { "https://store.example/dispatch-desk", "", "https://store.example/dispatch-desk", "" },
        { " http://store.example/maker ", "https://store.example/maker", "http://store.example/maker", "https://store.example/maker" },
        { "store.example/dispatch-desk", "ftp://store.example/maker", "", "" },
        { "javascript:alert(1)", "file:///etc/passwd", "", "" },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_build_s_store_pages_reach_the_menu_only_when_they_are_web_addresses(string rateUs, string moreApps, string wantRateUs, string wantMoreApps)
    {
        // RepositoryUrl holds a valid web address under a foreign key, so picking values by
        // anything but the key would show in the result.
        var metadata = new[]
        {
            new AssemblyMetadataAttribute(BuildStorePages.RateUs, rateUs),
            new AssemblyMetadataAttribute(BuildStorePages.MoreApps, moreApps),
            new AssemblyMetadataAttribute("RepositoryUrl", "https://elsewhere.example"),
        };
        var settings = BuildStorePages.Apply(AdSettings.Default, metadata);
        Assert.Equal((wantRateUs, wantMoreApps), (settings.RateUsAddress, settings.MoreAppsAddress));
    }

    [Fact]
    public void The_program_carries_both_keys_so_a_build_can_fill_them()
    {
        var keys = typeof(BuildStorePages).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Select(m => m.Key).ToList();
        Assert.Contains(BuildStorePages.RateUs, keys);
        Assert.Contains(BuildStorePages.MoreApps, keys);
    }
}
