using System.Reflection;
using DispatchDesk.Game.Ads;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Desktop;

/// <summary>The store pages a build gives the program (<c>-p:RateUsAddress=… -p:MoreAppsAddress=…</c>), carried in its
/// assembly metadata. A page left out, or not a web address, is left empty, and the menu then offers no button for it.</summary>
internal static class BuildStorePages
{
    public const string RateUs = "RateUsAddress";
    public const string MoreApps = "MoreAppsAddress";

    public static AdSettings Apply(AdSettings settings) =>
        Apply(settings, typeof(BuildStorePages).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>());

    public static AdSettings Apply(AdSettings settings, IEnumerable<AssemblyMetadataAttribute> metadata)
    {
        var pages = metadata.Where(m => m.Key is RateUs or MoreApps).ToDictionary(m => m.Key, m => m.Value?.Trim() ?? "");
        string Page(string key)
        {
            string address = pages.GetValueOrDefault(key, "");
            if (address.Length == 0 || AdSettings.IsStoreAddress(address)) return address;
            Log.Warning($"The build's {key} '{address}' is not an http or https address; the menu offers no button for it");
            return "";
        }
        return settings with { RateUsAddress = Page(RateUs), MoreAppsAddress = Page(MoreApps) };
    }
}
