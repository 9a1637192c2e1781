using DispatchDesk.Game.Authoring;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real window under Xvfb (1600×900) with real keys and resizes: F11 and Alt+Enter fill the screen and
/// give the window back, a resized window is laid out at its new size, and both are kept for the next start. Each test
/// gets its own data folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class WindowSizeTests : IDisposable
{
    private static readonly (int, int) Monitor = (1600, 900);

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-window-size-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void F11_and_Alt_Enter_toggle_fullscreen_and_the_next_start_opens_as_the_player_left_it()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        using (var window = WindowSession.Start(_folder, "--scene", GameScenes.Home))
        {
            window.ShotUntil("the menu", shot => shot.Width == 1280);
            window.Hold("F11", 0.1f);
            window.SizeUntil("after F11", Monitor);
            Assert.Equal(Monitor, Dimensions(window.Shot()));

            window.Chord("alt", "Return");
            window.SizeUntil("after Alt+Enter", (1280, 720));
            Assert.Equal((1280, 720), Dimensions(window.ShotUntil("the window at its size again", shot => shot.Width == 1280)));

            window.Hold("F11", 0.1f);
            window.SizeUntil("after F11 again", Monitor);
            StoredUntil(WindowMemory.FullscreenKey, 1);
        }

        using (var again = WindowSession.StartAsKept(_folder, "--scene", GameScenes.Home))
        {
            again.SizeUntil("at the next start", Monitor);
            AuthoredRegions.AssertMatches(again.ShotUntil("the menu filling the screen", shot => shot.Width == 1600), GameScenes.Home);
            // The size to come back to is the window's, never the monitor's.
            again.Hold("F11", 0.1f);
            again.SizeUntil("out of fullscreen", (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight));
            StoredUntil(WindowMemory.FullscreenKey, 0);
        }
    }

    [SkippableFact]
    public void A_resized_window_is_laid_out_at_its_new_size_and_the_next_start_opens_at_it()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        using (var window = WindowSession.Start(_folder, "--scene", GameScenes.Home))
        {
            // Asked of the window manager; Xvfb has none to hold the window to it, so it is read from the window's hints.
            if (WindowSession.CanReadSizeHints) Assert.Equal((WindowMemory.MinWidth, WindowMemory.MinHeight), window.MinimumSize());
            window.ShotUntil("the menu", shot => shot.Width == 1280);

            window.Resize(1000, 560);
            var shot = window.ShotUntil("the menu at the new size", s => (s.Width, s.Height) == (1000, 560));
            // Laid out anew: every panel, button and text where the menu puts it in a window of this size.
            AuthoredRegions.AssertMatches(shot, GameScenes.Home);
            StoredUntil(WindowMemory.WidthKey, 1000);
            Assert.Equal(560, Stored(WindowMemory.HeightKey));
        }

        using var again = WindowSession.StartAsKept(_folder, "--scene", GameScenes.Home);
        Assert.Equal((1000, 560), again.Size());
        AuthoredRegions.AssertMatches(again.ShotUntil("the menu at the kept size", s => s.Width == 1000), GameScenes.Home);
    }

    private static (int, int) Dimensions(PngPicture shot) => (shot.Width, shot.Height);

    private int? Stored(string key) => StoredSettings.Read(_folder, key);

    private void StoredUntil(string key, int value) => StoredSettings.Until(_folder, key, v => v == value);
}
