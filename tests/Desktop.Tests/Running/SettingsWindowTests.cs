/*
 * Each test first builds a headless twin of the scene, reads from it the window pixels of the
 * controls it will use, and disposes it before the real program starts. The real window then gets
 * mouse and key events at those pixels, so both must lay out alike. Results are read from outside
 * the process: the settings file on disk, sound recorded from the null sink, or the exit code.
 * Where a test seeds the data folder, it does so before the program starts. The twin has a second
 * folder, so nothing it stores can satisfy a check.
 */
using System.Numerics;
using System.Text.Json;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The settings card and Quit in the real window with real input: a volume slider dragged with the mouse and
/// the sound heard following it, the card opened from the pause card, and Escape then Yes on the menu ending the
/// program as closing its window does. Each test gets its own data folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-settings-window-").FullName;
    private readonly string _twinFolder = Directory.CreateTempSubdirectory("dispatch-desk-settings-twin-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        Directory.Delete(_twinFolder, recursive: true);
    }

    /// <summary>
    /// Writes the whole settings file from the pairs given, replacing an earlier one, so one call
    /// has to carry all the values a test needs. A key given twice throws in ToDictionary.
    /// </summary>
    private void Seed(params (string Key, int Value)[] values) =>
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), JsonSerializer.Serialize(values.ToDictionary(v => v.Key, v => v.Value)));

    private int? Stored(string key) => StoredSettings.Read(_folder, key);

    private int? StoredUntil(string key, Func<int?, bool> wanted) => StoredSettings.Until(_folder, key, wanted);

    /// <summary>
    /// Root mean square, the measure of loudness here: samples 300 and -400 give the square root of
    /// 125000, about 354. An empty recording gives 0, because Average throws on an empty sequence.
    /// </summary>
    private static double Rms(short[] samples) => samples.Length == 0 ? 0 : Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>
    /// Blocks for the given time. Record returns only once a twentieth of a second has been
    /// captured, so the result runs a little longer than asked.
    /// </summary>
    private static short[] Listen(SoundServer server, float seconds)
    {
        using var recording = server.Record();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return recording.Stop();
    }

    [SkippableFact]
    public void The_master_slider_dragged_on_the_menus_card_turns_the_music_down_as_far_and_is_kept()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        using var server = SoundServer.Connect(out string whyNot);
        Skip.If(server is null, whyNot);
        Vector2 settingsButton, handle, quarter;
        using (var twin = GameplayTwin.Start(_twinFolder, GameScenes.Home))
        {
            var keys = Scenes.FindFirstActive<MenuKeys>()!;
            settingsButton = twin.Pixel(keys.Transform.Find("Main Menu/Settings")!.GetComponent<Button>()!);
            keys.Settings!.Open();
            // Stepped once with the card open, so the handle and the slider's box are read from a
            // frame that includes it.
            twin.Host.Step();
            var slider = keys.Settings.Transform.Find("Card/Master volume Slider")!.GetComponent<Slider>()!;
            handle = twin.Pixel(slider.Handle!.GetComponent<Image>()!);
            var (left, _, right, _) = twin.Box(slider.SceneObject);
            // A quarter of the way along the slider, at the handle's own height: a box from 400 to
            // 800 gives x 500. This is why a volume near 25 is expected below.
            quarter = new Vector2(left + (right - left) * 0.25f, handle.Y);
        }

        // PULSE_SINK sends the program's sound to the sink whose monitor Listen records.
        using var window = WindowSession.StartWith(new Dictionary<string, string?> { ["PULSE_SINK"] = SoundServer.Sink }, _folder, "--scene", GameScenes.Home);
        window.ShotUntil("the menu", shot => shot.Width == 1280);
        // The menu music, at the level the game sets, before and after.
        Thread.Sleep(1000);
        double full = Rms(Listen(server!, 2f));
        // Also keeps the divisor of the share below well away from zero.
        Assert.True(full > 500, $"the menu music is heard (RMS {full:0})\n{window.Output}");

        window.Click(settingsButton);
        window.Drag(handle, quarter);
        // This folder is not seeded, so a value found under the key was written during this run.
        int? stored = StoredUntil(PlayerPreferences.MasterVolume.Key, v => v is not null);
        Assert.True(stored is >= 20 and <= 30, $"the master volume is stored near 25: {stored}");
        Thread.Sleep(300);
        double turnedDown = Rms(Listen(server!, 2f));
        double share = turnedDown / full;
        // The music's own loudness drifts over its bars; the setting scales it by about a quarter.
        Assert.True(share is > 0.12 and < 0.42, $"the music heard at {share:0.00} of before (RMS {turnedDown:0} against {full:0}), the master at {stored}%");
    }

    [SkippableFact]
    public void Escape_on_the_menu_then_Yes_ends_the_program_with_its_progress_whole()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        // Level 5 and day 2 are the progress looked for again after quitting.
        Seed((StaticVariables.Tutorial_Pref, 1), (StaticVariables.RulesDone, 1), (StaticVariables.LevelID_Pref, 5), (StaticVariables.Day_Pref, 2));
        Vector2 yes;
        using (var twin = GameplayTwin.Start(_twinFolder, GameScenes.Home))
        {
            var keys = Scenes.FindFirstActive<MenuKeys>()!;
            keys.QuitPanel!.SetActive(true);
            twin.Host.Step();
            yes = twin.Pixel(keys.QuitPanel.Transform.Find("Card/Buttons/Yes")!.GetComponent<Button>()!);
        }

        using var window = WindowSession.Start(_folder, "--scene", GameScenes.Home);
        window.ShotUntil("the menu", shot => shot.Width == 1280);
        window.Hold("Escape", 0.1f);
        // The question dims the menu behind it.
        window.ShotUntil("the question whether to quit", shot => shot[(int)yes.X, (int)yes.Y].R > 150 && shot[20, 20].R < 20);
        // The window is gone once the click lands, so the mouse stays where it clicked.
        window.Click(yes, thenRest: false);
        // ExitCode waits for the process to end, so the two reads after it see the file as the
        // program left it.
        Assert.Equal(DispatchDesk.Desktop.ExitCode.Ok, window.ExitCode());
        Assert.Equal(5, Stored(StaticVariables.LevelID_Pref));
        Assert.Equal(2, Stored(StaticVariables.Day_Pref));
    }

    [SkippableFact]
    public void From_the_pause_card_the_settings_open_and_a_toggle_pressed_there_is_stored()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        var seated = new[] { (StaticVariables.Tutorial_Pref, 1), (StaticVariables.RulesDone, 1), (StaticVariables.isSitting, 1) };
        Seed(seated);
        // The twin starts from the same stored values, so that it opens on the same view as the
        // window.
        File.Copy(Path.Combine(_folder, SettingsStore.FileName), Path.Combine(_twinFolder, SettingsStore.FileName));
        Vector2 settingsButton, toggle;
        using (var twin = GameplayTwin.Start(_twinFolder, GameScenes.Gameplay))
        {
            // The cards are opened in the order the window will open them, and each control's
            // pixel is read while its own card is the latest one opened.
            twin.Panels.Pause();
            twin.Host.Step();
            settingsButton = twin.Pixel(twin.Panels.PausePanel!.Transform.Find("Card/Buttons/Settings")!.GetComponent<Button>()!);
            twin.Panels.SettingsCard!.Open();
            twin.Host.Step();
            toggle = twin.Pixel(twin.Panels.SettingsCard.Transform.Find("Card/Text Size Toggle")!.GetComponent<Button>()!);
            twin.Panels.Resume();
        }

        using var window = WindowSession.Start(_folder, "--scene", GameScenes.Gameplay);
        window.ShotUntil("the desk", shot => shot.Width == 1280);
        window.Hold("Escape", 0.1f);
        Thread.Sleep(300);
        window.Click(settingsButton);
        Thread.Sleep(300);
        window.Click(toggle);
        // Waits for 1 rather than for any value, since the key may be missing or hold something
        // else until the click is handled.
        Assert.Equal(1, StoredUntil(PlayerPreferences.LargeText.Key, v => v == 1));
    }
}
