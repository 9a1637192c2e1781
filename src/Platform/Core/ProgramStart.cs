using System.Globalization;

namespace DispatchDesk.Platform.Core;

/// <summary>What every program start does before any other code: fixes the culture, so numbers print and parse the
/// same on every machine (no U+2212 minus, no comma decimals).</summary>
public static class ProgramStart
{
    public static void UseInvariantCulture()
    {
        var invariant = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = invariant;
        CultureInfo.DefaultThreadCurrentUICulture = invariant;
        CultureInfo.CurrentCulture = invariant;
        CultureInfo.CurrentUICulture = invariant;
    }
}
