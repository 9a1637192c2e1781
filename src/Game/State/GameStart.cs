using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Services;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Game.State;

/// <summary>The one way into the game for every program that runs it: the window, each test host and each bench.
/// Called once per program start, after the host has bound its engine, log and settings store.</summary>
public static class GameStart
{
    /// <summary>Puts the game's process-wide values back to program start, binds the ad services (the silent twins
    /// for any not given), seeds a returning player's progress when asked, and registers the scenes, the gameplay scene
    /// with <paramref name="content"/> when given (else the content that ships). In that order: the reset unbinds the
    /// ad services, and a scene may read the store as soon as it is built.</summary>
    public static void Prepare(SceneManager scenes, IAdNetwork? network = null, IAnalytics? analytics = null,
        INetworkStatus? networkStatus = null, IAddressOpener? addressOpener = null, AdSettings? adSettings = null,
        bool returningPlayer = false, LevelContent? content = null)
    {
        GameStatics.ResetForNewProgram();
        AdServices.Bind(network ?? new SilentAdNetwork(), analytics ?? new SilentAnalytics(), networkStatus ?? new SilentNetworkStatus(),
            addressOpener ?? new RecordingAddressOpener(), adSettings);
        if (returningPlayer) SeedReturningPlayer(Settings.Store);
        PlayerPreferences.Load();
        GameScenes.RegisterAll(scenes, content);
    }

    /// <summary>A returning player's store: the tutorial done, the rules read and seated at the desk, so the gameplay
    /// scene opens on the seated view. The level and day are left as they are.</summary>
    public static void SeedReturningPlayer(SettingsStore store)
    {
        store.SetInts([(StaticVariables.Tutorial_Pref, 1), (StaticVariables.RulesDone, 1), (StaticVariables.isSitting, 1)]);
    }
}
