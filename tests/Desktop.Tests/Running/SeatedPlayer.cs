using DispatchDesk.Game.State;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>A data folder whose store says what a returning player's does: the tutorial done, the rules read and the
/// player seated at the desk, so "Gameplay" opens on the seated office view. The keys are the game's own.</summary>
internal static class SeatedPlayer
{
    public static void Seed(string dataFolder)
    {
        GameStart.SeedReturningPlayer(new SettingsStore(dataFolder));
    }
}
