using DispatchDesk.Desktop.Tests.Running;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Desktop.Tests;

/// <summary>The window's size and fullscreen state kept for the next start, without a window: what a start reads from
/// the store, and what a run's frames write back. Binds the process-wide log, so runs with the other tests that do;
/// each test gets its own data folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class WindowMemoryTests : IDisposable
{
    private const int Settle = WindowMemory.SettleFrames;

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-window-").FullName;
    private readonly LogBook _log = new(echoToStandardError: false);
    private readonly LogBook _before = Log.Book;

    public WindowMemoryTests() => Log.Bind(_log);

    public void Dispose()
    {
        Log.Bind(_before);
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<(string, int)[], int, int, bool, string?> StoredStates => new()
    {
        { [], 1280, 720, false, null },
        { [(WindowMemory.WidthKey, 1000), (WindowMemory.HeightKey, 600), (WindowMemory.FullscreenKey, 1)], 1000, 600, true, null },
        { [(WindowMemory.WidthKey, 0), (WindowMemory.HeightKey, 720)], 800, 720, false, "Window_Width 0 (800–16384)" },
        { [(WindowMemory.WidthKey, -40), (WindowMemory.HeightKey, 20000)], 800, 16384, false, "Window_Width -40 (800–16384), Window_Height 20000 (450–16384)" },
        { [(WindowMemory.WidthKey, 1000), (WindowMemory.HeightKey, 600), (WindowMemory.FullscreenKey, 7)], 1000, 600, false, "Window_Fullscreen 7 (0 or 1)" },
        { [(WindowMemory.FullscreenKey, -1)], 1280, 720, false, "Window_Fullscreen -1 (0 or 1)" },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void A_start_opens_as_stored_and_brings_a_value_out_of_range_into_it_with_one_warning(
        (string, int)[] stored, int width, int height, bool fullscreen, string? named)
    {
        var store = new SettingsStore(_folder);
        if (stored.Length > 0) store.SetInts(stored);

        var memory = new WindowMemory(store, new DesktopOptions());

        Assert.Equal((width, height), memory.WindowedSize);
        Assert.Equal(fullscreen, memory.StartFullscreen);
        var warnings = _log.Tail().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (named is null)
        {
            Assert.Empty(warnings);
            return;
        }
        string warning = Assert.Single(warnings);
        Assert.Contains(named, warning);
        // Brought into range in the file too, so the next start opens the same way without a word.
        var again = new WindowMemory(new SettingsStore(_folder), new DesktopOptions());
        Assert.Equal((memory.WindowedSize, memory.StartFullscreen), (again.WindowedSize, again.StartFullscreen));
        Assert.Single(_log.Tail(), e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_command_line_wins_for_its_run_and_is_not_stored_unless_the_player_changes_it()
    {
        var store = new SettingsStore(_folder);
        store.SetInts([(WindowMemory.WidthKey, 1000), (WindowMemory.HeightKey, 600), (WindowMemory.FullscreenKey, 0)]);
        var asked = new DesktopOptions { Width = 640, Height = 400, Fullscreen = true };

        var memory = new WindowMemory(store, asked);
        Assert.Equal((640, 400), memory.WindowedSize);
        Assert.True(memory.StartFullscreen);
        // A size asked for below the usual smallest may still be dragged back to.
        Assert.Equal((640, 400), memory.Minimum);
        Frames(memory, 1600, 900, fullscreen: true, count: Settle * 3);
        memory.Flush();
        Assert.Equal((1000, 600, 0), Stored(store));

        // Leaving fullscreen is the player's change; the size the run was asked for still is not.
        Frames(memory, 640, 400, fullscreen: false, count: Settle * 3);
        memory.Flush();
        Assert.Equal((1000, 600, 0), Stored(store));
    }

    [Fact]
    public void A_resize_is_stored_once_it_settles_or_at_exit_and_not_on_every_frame_of_the_drag()
    {
        var store = new SettingsStore(_folder);
        var memory = new WindowMemory(store, new DesktopOptions());
        // A window manager may hand the new window another size for a moment; that is not the player's doing.
        Frames(memory, 1024, 700, fullscreen: false, count: 3);
        Frames(memory, 1280, 720, fullscreen: false, count: Settle * 2);
        Assert.False(store.HasKey(WindowMemory.WidthKey), $"stored a width of {store.GetInt(WindowMemory.WidthKey)}");
        long saves = store.Saves;

        // Dragged an edge over a second, a new size on every frame.
        for (int i = 1; i <= 60; i++) memory.Seen(1280 - i * 5, 720 - i * 2, fullscreen: false);
        Frames(memory, 980, 600, fullscreen: false, count: Settle - 1);
        Assert.Equal(saves, store.Saves);
        memory.Seen(980, 600, fullscreen: false);
        Assert.Equal(saves + 1, store.Saves);
        Assert.Equal((980, 600, 0), Stored(store));
        Frames(memory, 980, 600, fullscreen: false, count: Settle * 3);
        Assert.Equal(saves + 1, store.Saves);

        // Closed straight after another drag: the exit stores it.
        Frames(memory, 1100, 650, fullscreen: false, count: 2);
        memory.Flush();
        Assert.Equal((1100, 650, 0), Stored(store));
    }

    [Fact]
    public void A_resize_as_soon_as_the_window_shows_its_size_is_the_players()
    {
        var store = new SettingsStore(_folder);
        var memory = new WindowMemory(store, new DesktopOptions { Width = 1280, Height = 720 });
        memory.Seen(1280, 720, fullscreen: false);
        Frames(memory, 1000, 560, fullscreen: false, count: Settle + 1);
        Assert.Equal((1000, 560, 0), Stored(store));
    }

    [Fact]
    public void A_size_the_window_manager_keeps_the_window_at_from_the_start_is_not_stored()
    {
        var store = new SettingsStore(_folder);
        var memory = new WindowMemory(store, new DesktopOptions { Width = 1280, Height = 720 });
        Frames(memory, 1280, 690, fullscreen: false, count: Settle * 3);
        memory.Flush();
        Assert.False(store.HasKey(WindowMemory.WidthKey), $"stored a width of {store.GetInt(WindowMemory.WidthKey)}");
    }

    [Fact]
    public void Fullscreen_is_stored_when_toggled_and_the_monitor_size_never_as_the_window_size()
    {
        var store = new SettingsStore(_folder);
        var memory = new WindowMemory(store, new DesktopOptions());
        Frames(memory, 1280, 720, fullscreen: false, count: Settle * 2);

        memory.Seen(1280, 720, fullscreen: true);
        Assert.Equal(1, store.GetInt(WindowMemory.FullscreenKey));
        Frames(memory, 1600, 900, fullscreen: true, count: Settle * 3);
        // The window takes back its size a frame or two after it leaves fullscreen.
        Frames(memory, 1600, 900, fullscreen: false, count: 2);
        Assert.Equal(0, store.GetInt(WindowMemory.FullscreenKey));
        Frames(memory, 1280, 720, fullscreen: false, count: Settle * 3);
        memory.Flush();
        Assert.False(store.HasKey(WindowMemory.WidthKey), $"stored a width of {store.GetInt(WindowMemory.WidthKey)}");

        var next = new WindowMemory(new SettingsStore(_folder), new DesktopOptions());
        Assert.Equal(((1280, 720), false), (next.WindowedSize, next.StartFullscreen));
    }

    private static void Frames(WindowMemory memory, int width, int height, bool fullscreen, int count)
    {
        for (int i = 0; i < count; i++) memory.Seen(width, height, fullscreen);
    }

    private static (int, int, int) Stored(SettingsStore store) =>
        (store.GetInt(WindowMemory.WidthKey), store.GetInt(WindowMemory.HeightKey), store.GetInt(WindowMemory.FullscreenKey));
}
