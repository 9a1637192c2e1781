/*
 * Drives the settings card with real clicks, drags and keys in a headless game, then checks the
 * effect in the places a setting reaches: the stored value, the mixer, the window and the card's
 * own captions. Most tests start from Menu, which prepares the game and opens the home scene; the
 * pause card test uses a seated shift instead. Control finds a slider, toggle or value label by
 * name, and DragSlider turns a share of a slider's length into mouse movement. Tests of what a
 * later start reads back run two hosts, one after the other, on the same temporary data folder.
 */
using System.Numerics;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Preferences;

/// <summary>The settings card as a player uses it: opened from the menu and from the pause card, its sliders dragged
/// and its toggles pressed, with what each changes, and what a later start reads back.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// The host is returned for the caller to dispose. Prepare comes before Start, so the
    /// preparation is done by the time the home scene opens. Passing the same data folder to a
    /// second call gives that host what the first one stored.
    /// </summary>
    private static (HeadlessHost Host, SettingsPanel Panel) Menu(string? dataFolder = null)
    {
        var host = new HeadlessHost(dataFolder);
        GameStart.Prepare(host.Scenes);
        host.Start(GameScenes.Home);
        var panel = Scenes.FindFirstActive<MenuKeys>()!.Settings!;
        return (host, panel);
    }

    /// <summary>
    /// Names are relative to the "Card" child, and a missing one is not handled here, so renaming a
    /// control on the card breaks the tests that look it up.
    /// </summary>
    private static RectTransform Control(SettingsPanel panel, string name) => (RectTransform)panel.Transform.Find("Card/" + name)!;

    /// <summary>Drags a slider's handle from where it stands to a share of the slider's length.</summary>
    private static void DragSlider(HeadlessHost host, RectTransform slider, float share)
    {
        var handle = host.PixelOf((RectTransform)slider.Find("Handle")!);
        // PixelOf gives the middle of the slider, so half its width is taken off to reach the left
        // end, from which the share is measured.
        var left = host.PixelOf(slider) - new Vector2(SliderPixels(host, slider) / 2f, 0f);
        host.Drag(handle, left + new Vector2(SliderPixels(host, slider) * share, 0f), frames: 8);
    }

    /// <summary>
    /// Width on screen rather than in canvas units, because the mouse works in pixels and the
    /// canvas scales with the window.
    /// </summary>
    private static float SliderPixels(HeadlessHost host, RectTransform slider) =>
        EventSystem.CanvasToScreen(slider, slider.CanvasRect.Max)!.Value.X - EventSystem.CanvasToScreen(slider, slider.CanvasRect.Min)!.Value.X;

    [Fact]
    public void Every_look_speed_of_the_slider_has_a_place_in_a_small_window_one_hundred_percent_among_them()
    {
        var (host, panel) = Menu();
        using var _ = host;
        // The window size is set and a frame stepped before anything is measured, so the slider is
        // laid out for the small window when its pixels are counted.
        Screen.Width = 1280;
        Screen.Height = 720;
        host.Step();
        panel.Open();
        host.Step();
        var slider = Control(panel, "Mouse look speed Slider");
        float pixels = SliderPixels(host, slider);
        var left = host.PixelOf(slider) - new Vector2(pixels / 2f, 0f);
        var seen = new SortedSet<int>();
        // Clicks once on each pixel from the left end to the right and collects the setting that
        // results. The set drops repeats, since neighbouring pixels can share a value.
        for (float x = 0f; x <= pixels; x += 1f)
        {
            host.Click(left + new Vector2(x, 0f));
            seen.Add(PlayerPreferences.Get(PlayerPreferences.LookSensitivity));
        }
        // At one per percent, 275 values share some 250 pixels here and some, 100 % among them, have none.
        var every = Enumerable.Range(0, (300 - 25) / 5 + 1).Select(i => 25 + 5 * i);
        // The speeds run from 25 to 300 in steps of 5, which makes 275 / 5 + 1 = 56 values. A
        // speed that no pixel reaches fails the comparison, and so does a value off the steps.
        Assert.Equal(every, seen);
    }

    /// <summary>
    /// The peak is cleared first, so that only the next half second counts and nothing louder from
    /// before the drag remains in it.
    /// </summary>
    private static float MenuMusicPeak(HeadlessHost host)
    {
        host.Sound.ResetPeak();
        host.StepSeconds(0.5f);
        return host.Sound.Peak;
    }

    /// <summary>The menu's music over the same half second of two runs that differ only in where the player drags
    /// the slider: the mixer gives the same samples for the same calls, so the peaks compare sample for sample.</summary>
    private static (float Peak, int Stored) MusicAfterDragging(string slider, float share)
    {
        var (host, panel) = Menu();
        using var _ = host;
        // The taps of the buttons pressed would be heard over the music.
        PlayerPreferences.Set(PlayerPreferences.EffectsVolume, 0);
        host.StepSeconds(0.5f);
        host.Click((RectTransform)Scenes.FindFirstActive<UI_Handler_Home>()!.Transform.Find("Main Menu/Settings")!);
        Assert.True(panel.IsOpen);
        DragSlider(host, Control(panel, slider), share);
        // The setting is found through the slider that was dragged, not by a name of its own, so
        // this also checks that just one entry of the panel is tied to that slider.
        var setting = panel.Sliders.Single(s => s.Slider!.Transform == Control(panel, slider)).Setting;
        int stored = host.Store.GetInt(setting.Key, setting.Default);
        Assert.Equal(stored, PlayerPreferences.Get(setting));
        // The label beside a slider shares its name but for the last word, as in "Music volume
        // Slider" and "Music volume Value".
        Assert.Equal($"{stored}%", Control(panel, slider.Replace(" Slider", " Value")).GetComponent<Label>()!.Text);
        // The music's own level is the game's; the setting only scales it.
        Assert.Equal(AudioAuthoring.MenuMusicVolume, BG_Music_Manager.instance!.Source!.Volume);
        float peak = MenuMusicPeak(host);
        host.Click((RectTransform)panel.Transform.Find("Card/Buttons/Done")!);
        Assert.False(panel.IsOpen);
        return (peak, stored);
    }

    [Theory]
    [InlineData("Master volume Slider", 0.5f)]
    [InlineData("Music volume Slider", 0.3f)]
    [InlineData("Music volume Slider", 0f)]
    [InlineData("Sound effects volume Slider", 0.2f)]
    public void A_volume_slider_dragged_on_the_menus_settings_card_scales_the_music_it_governs_and_is_stored(string slider, float share)
    {
        // The first run drags to the full length to get the unscaled peak. The second makes the
        // same calls with another share, so any difference in the peak comes from the setting.
        var (full, untouched) = MusicAfterDragging(slider, 1f);
        Assert.Equal(100, untouched);
        Assert.True(full > 0.05f, $"the menu music plays ({full})");

        var (heard, stored) = MusicAfterDragging(slider, share);
        Assert.InRange(stored, share * 100 - 2, share * 100 + 2);
        // The effects slider must leave the music alone, so its expected peak is the full one. The
        // others scale it by the value really stored, not the share asked for: a stored 30 gives
        // 0.3 of the full peak, and 0 gives silence.
        float expected = slider.StartsWith("Sound effects") ? full : full * stored / 100f;
        Assert.Equal(expected, heard, 4);
    }

    [Fact]
    public void A_slider_dragged_far_is_heard_at_every_step_and_stored_once_when_let_go()
    {
        var (host, panel) = Menu();
        using var _ = host;
        panel.Open();
        host.Step();
        var slider = Control(panel, "Master volume Slider");
        var from = host.PixelOf((RectTransform)slider.Find("Handle")!);
        // Counted before the press, so the checks below see only the saves that this drag causes.
        long savesBefore = host.Store.Saves;
        host.Input.MousePosition = from;
        host.Step();
        host.Input.Press();
        host.Step();
        for (int i = 1; i <= 20; i++)
        {
            // Each step moves 4 % of the length further left of the starting point, so twenty
            // steps cover 80 % and bring the volume from 100 to about 20.
            host.Input.MousePosition = from - new Vector2(SliderPixels(host, slider) * 0.04f * i, 0f);
            host.Step();
        }
        Assert.InRange(host.Mixer.MasterVolume, 0.18f, 0.22f);
        // The button is still held here: the mixer has already followed the handle, but nothing
        // may be saved until the release.
        Assert.Equal(savesBefore, host.Store.Saves);

        host.Input.Release();
        host.Step();
        Assert.Equal(savesBefore + 1, host.Store.Saves);
        Assert.InRange(host.Store.GetInt(PlayerPreferences.MasterVolume.Key, -1), 18, 22);
    }

    [Fact]
    public void Settings_made_in_one_run_are_read_back_and_applied_by_the_next()
    {
        // A folder name of its own for each run keeps parallel or repeated runs from reading each
        // other's settings. It is removed in the finally block, even when a check fails.
        string folder = Path.Combine(Path.GetTempPath(), "dd-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (first, panel) = Menu(folder);
            // The first host is disposed before the second starts, so the second can know the
            // settings only from the folder.
            using (first)
            {
                panel.Open();
                first.Step();
                DragSlider(first, Control(panel, "Sound effects volume Slider"), 0.25f);
                DragSlider(first, Control(panel, "Mouse look speed Slider"), 1f);
                first.Click(Control(panel, "Text Size Toggle"));
                first.Click(Control(panel, "Invert Look Toggle"));
                Assert.Equal(SettingsPanel.Large, Control(panel, "Text Size Toggle").Find("Caption")!.GetComponent<Label>()!.Text);
            }

            var (second, again) = Menu(folder);
            using (second)
            {
                // Checked before the card is opened, which shows that the start itself applies the
                // stored volume. Music was not touched and must still be at full.
                Assert.InRange(second.Mixer.ChannelVolume(SoundChannel.Effects), 0.23f, 0.27f);
                Assert.Equal(1f, second.Mixer.ChannelVolume(SoundChannel.Music));
                Assert.Equal(PlayerPreferences.LookSensitivity.Max, PlayerPreferences.Get(PlayerPreferences.LookSensitivity));
                Assert.Equal(PlayerPreferences.LargeTextScale, PlayerPreferences.TextScale);
                again.Open();
                second.Step();
                Assert.Equal(SettingsPanel.On, Control(again, "Invert Look Toggle").Find("Caption")!.GetComponent<Label>()!.Text);
                Assert.Equal($"{PlayerPreferences.LookSensitivity.Max}%", Control(again, "Mouse look speed Value").GetComponent<Label>()!.Text);
                // Values the card itself stored must be read back without complaint; a warning
                // here would mean that it had saved something out of range.
                Assert.DoesNotContain(second.LogBook.Tail(), e => e.Level >= LogLevel.Warning);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives a key, a bad stored number and the value to be used instead, which is the
    /// nearest end of the range: 250 becomes 100, and a look speed of 0 becomes 25, its lowest. The
    /// smallest int checks that the limiting also holds at the edge of the type.
    /// </summary>
    [Theory]
    [InlineData("Volume_Master", 250, 100)]
    [InlineData("Volume_Music", -5, 0)]
    [InlineData("Look_Sensitivity", 0, 25)]
    [InlineData("Look_InvertY", 7, 1)]
    [InlineData("Text_Large", int.MinValue, 0)]
    public void A_stored_setting_out_of_range_is_brought_into_it_with_a_warning_and_the_rest_kept(string key, int stored, int used)
    {
        using var host = new HeadlessHost();
        host.Store.SetInt(key, stored);
        // A second, valid setting goes in beside the bad one to show that one bad value does not
        // reset the others. Both are stored before Prepare runs, as a player's earlier settings
        // would be.
        host.Store.SetInt(PlayerPreferences.EffectsVolume.Key, 40);
        GameStart.Prepare(host.Scenes);

        var preference = PlayerPreferences.All.Single(p => p.Key == key);
        Assert.Equal(used, PlayerPreferences.Get(preference));
        Assert.Equal(0.4f, host.Mixer.ChannelVolume(SoundChannel.Effects), 5);
        // Just one warning may appear, and it must name both the key and the rejected number, so
        // the log tells which setting was changed and from what.
        var warning = Assert.Single(host.LogBook.Tail(), e => e.Level == LogLevel.Warning);
        Assert.Contains(key, warning.Message);
        Assert.Contains(stored.ToString(), warning.Message);
    }

    [Fact]
    public void From_the_pause_card_the_settings_open_over_it_and_Escape_goes_back_to_it_then_resumes()
    {
        using var game = GameplayHost.Seated();
        game.Step(30);
        game.Click(game.Panels.PauseButton!);
        var pause = game.Panels.PausePanel!;
        Assert.True(pause.ActiveSelf);
        game.Click(pause.Transform.Find("Card/Buttons/Settings")!.SceneObject);
        var settings = game.Panels.SettingsCard!;
        Assert.True(settings.IsOpen);
        // The shift stays paused while the settings lie over the pause card, and the time scale
        // returns to 1 only when the pause card itself closes.
        Assert.Equal(0f, Clock.TimeScale);

        // The card takes the clicks that land on it, not the pause card under it.
        DragSlider(game.Host, Control(settings, "Master volume Slider"), 0.3f);
        Assert.InRange(PlayerPreferences.Get(PlayerPreferences.MasterVolume), 28, 32);
        Assert.True(pause.ActiveSelf);

        // One Escape may close only the topmost card. If a single tap reached both, the pause card
        // would be gone here and the shift running again.
        game.Host.Tap(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);

        game.Host.Tap(Key.Escape);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void The_fullscreen_toggle_asks_the_window_and_follows_it_and_cannot_be_pressed_where_the_window_cannot_change()
    {
        var (host, panel) = Menu();
        using var _ = host;
        var toggle = Control(panel, "Fullscreen Toggle");
        Label Caption() => toggle.Find("Caption")!.GetComponent<Label>()!;
        panel.Open();
        host.Step();
        // The headless window starts out unable to change, so the toggle must be greyed out, and a
        // click on it must leave the window as it was.
        Assert.False(toggle.GetComponent<Button>()!.Interactable);
        host.Click(toggle);
        Assert.False(HostWindow.Current.Fullscreen);

        panel.Close();
        // The window is allowed to change while the card is closed, so the checks that follow are
        // made on a card opened with the toggle usable.
        HostWindow.Current.CanChangeFullscreen = true;
        panel.Open();
        host.Click(toggle);
        Assert.True(HostWindow.Current.Fullscreen);
        Assert.Equal(SettingsPanel.On, Caption().Text);
        // A key of the window's own turns it back under the open card.
        HostWindow.Current.Fullscreen = false;
        // The caption has to follow the window's real state within a frame, not remember the last
        // press.
        host.Step();
        Assert.Equal(SettingsPanel.Off, Caption().Text);
    }
    /// <summary>
    /// Each list starts and ends with the default caption, so the number of presses for a full
    /// round is one less than its length: three for the frame cap, two for VSync.
    /// </summary>
    public static TheoryData<string, string, string[]> Choices => new()
    {
        // toggle, stored key, the captions it goes through from the default, back to the default
        { "Interstitials Toggle", "Interstitials", ["ONCE A SHIFT", "AFTER EVERY CALL", "NEVER", "ONCE A SHIFT"] },
        { "VSync Toggle", "Window_VSync", ["ON", "OFF", "ON"] },
        { "Frame Cap Toggle", "Window_FrameCap", ["60 FPS", "UNLIMITED", "30 FPS", "60 FPS"] },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_on_the_card_goes_round_its_values_is_stored_at_each_press_and_read_back_by_the_next_start(string toggle, string key,
        string[] captions)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dd-choice-" + Guid.NewGuid().ToString("N"));
        var preference = PlayerPreferences.All.Single(p => p.Key == key);
        try
        {
            var (first, panel) = Menu(folder);
            using (first)
            {
                panel.Open();
                first.Step();
                var button = Control(panel, toggle);
                string Caption() => button.Find("Caption")!.GetComponent<Label>()!.Text;
                Assert.Equal(captions[0], Caption());
                for (int press = 1; press < captions.Length; press++)
                {
                    first.Click(button);
                    Assert.Equal(captions[press], Caption());
                    Assert.Equal(PlayerPreferences.Get(preference), first.Store.GetInt(key, -1));
                    // The window is compared after every press, whichever toggle is under test, so
                    // a press that disturbs another window setting is caught too.
                    Assert.Equal(PlayerPreferences.Get(PlayerPreferences.VSync) == 1, HostWindow.Current.VSync);
                    // The stored frame cap is an index into FrameCaps, not a number of frames per
                    // second.
                    Assert.Equal(PlayerPreferences.FrameCaps[PlayerPreferences.Get(PlayerPreferences.FrameCap)], HostWindow.Current.FrameCap);
                }
                // One press short of the way round, so the next start has something other than the default to read.
                for (int press = 1; press < captions.Length - 1; press++) first.Click(button);
            }

            var (second, again) = Menu(folder);
            using (second)
            {
                again.Open();
                second.Step();
                // The second caption from the end is where the extra presses stopped: OFF for
                // VSync after one press, 30 FPS for the frame cap after two.
                Assert.Equal(captions[^2], Control(again, toggle).Find("Caption")!.GetComponent<Label>()!.Text);
                if (key == PlayerPreferences.VSync.Key) Assert.False(HostWindow.Current.VSync);
                if (key == PlayerPreferences.FrameCap.Key) Assert.Equal(30, HostWindow.Current.FrameCap);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_row_of_the_card_lies_within_it_clear_of_its_neighbours_and_of_the_done_button()
    {
        var (host, panel) = Menu();
        using var _ = host;
        panel.Open();
        host.Step();
        var card = (RectTransform)panel.Transform.Find("Card")!;
        var done = (RectTransform)card.Find("Buttons/Done")!;
        // Canvas units, up positive.
        var rows = Enumerable.Range(0, card.ChildCount).Select(card.GetChild).OfType<RectTransform>()
            .Where(r => r.SceneObject.Name.EndsWith(" Label", StringComparison.Ordinal))
            .Select(Bounds).OrderByDescending(b => b.Max.Y).ToList();
        // Rows are found by the " Label" ending of their names, so the count guards the loop
        // below: renamed labels would otherwise drop out unchecked. Adding a row to the card means
        // raising this number.
        Assert.Equal(10, rows.Count);
        var inside = Bounds(card);
        var title = Bounds((RectTransform)card.Find("Title")!);
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows are sorted from the top down, so each one needs comparing only with the one
            // before it. One canvas unit of overlap is allowed, both with the title and between
            // rows.
            Assert.True(rows[i].Min.Y >= inside.Min.Y && rows[i].Max.Y <= title.Min.Y + 1f, $"row {i} at {rows[i]} leaves the card below its title");
            if (i > 0) Assert.True(rows[i].Max.Y <= rows[i - 1].Min.Y + 1f, $"row {i} overlaps the one above");
        }
        // The last row is the lowest, so if it clears the button, the rows above it do as well.
        Assert.True(rows[^1].Min.Y >= Bounds(done).Max.Y, "the last row overlaps the DONE button");
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect) => (rect.CanvasRect.Min, rect.CanvasRect.Max);
}
