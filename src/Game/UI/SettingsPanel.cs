using DispatchDesk.Game.Preferences;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The settings card, opened from the menu and from the pause card: the volumes, fullscreen, text size, mouse
/// look, how often a safety message may come up, VSync and the frame cap. Each change is applied and stored at once.
/// Lives on the card's shade, authored inactive; one per load of a scene that offers it.</summary>
public sealed class SettingsPanel : Component
{
    /// <summary>Authored: each slider with the setting it sets and the label that shows its value.</summary>
    public List<SettingSlider> Sliders = new();

    public Button? FullscreenToggle;   // authored
    public Button? TextSizeToggle;     // authored
    public Button? InvertLookToggle;   // authored
    public Button? InterstitialsToggle;   // authored
    public Button? VSyncToggle;   // authored
    public Button? FrameCapToggle;   // authored
    public Color OnColor = Color.White, OffColor = Color.White;   // authored: a toggle's face when on and off

    public const string On = "ON", Off = "OFF", Normal = "NORMAL", Large = "LARGE";

    /// <summary>The captions of the safety-message choices, by <see cref="InterstitialChoice"/>.</summary>
    public static readonly IReadOnlyList<string> InterstitialCaptions = ["ONCE A SHIFT", "AFTER EVERY CALL", "NEVER"];

    public const string Unlimited = "UNLIMITED";

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open()
    {
        SceneObject.SetActive(true);
        Show();
        UI_Handler.CardOpenedOrClosed();
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        UI_Handler.CardOpenedOrClosed();
    }

    /// <summary>Bound to each slider's change: heard and seen at once, stored when the slider is let go.</summary>
    public void SliderMoved()
    {
        foreach (var entry in Sliders)
            if (entry.Slider is { } slider) PlayerPreferences.Try(entry.Setting, slider.Value);
        Show();
    }

    /// <summary>Bound to each slider's letting go.</summary>
    public void SliderLetGo()
    {
        foreach (var entry in Sliders)
            if (entry.Slider is { } slider) PlayerPreferences.Set(entry.Setting, slider.Value);
    }

    public void ToggleFullscreen()
    {
        var window = HostWindow.Current;
        if (window.CanChangeFullscreen) window.Fullscreen = !window.Fullscreen;
        Show();
    }

    public void ToggleTextSize() => Flip(PlayerPreferences.LargeText);

    public void ToggleInvertLook() => Flip(PlayerPreferences.InvertLook);

    public void NextInterstitials() => Next(PlayerPreferences.Interstitials);

    public void ToggleVSync() => Flip(PlayerPreferences.VSync);

    public void NextFrameCap() => Next(PlayerPreferences.FrameCap);

    // A choice of a few goes round: after the last comes the first.
    private void Next(Preference preference)
    {
        int value = PlayerPreferences.Get(preference);
        PlayerPreferences.Set(preference, value >= preference.Max ? preference.Min : value + 1);
        Show();
    }

    private void Flip(Preference preference)
    {
        PlayerPreferences.Set(preference, 1 - PlayerPreferences.Get(preference));
        Show();
    }

    // The window's fullscreen can change under the open card (its key), so the card follows it.
    private void LateUpdate() => Caption(FullscreenToggle, HostWindow.Current.Fullscreen ? On : Off);

    private void Show()
    {
        foreach (var entry in Sliders)
        {
            int value = PlayerPreferences.Get(entry.Setting);
            if (entry.Slider is { } slider) slider.Value = value;
            if (entry.ValueText is { } text) text.Text = $"{value}%";
        }
        var window = HostWindow.Current;
        if (FullscreenToggle is not null) FullscreenToggle.Interactable = window.CanChangeFullscreen;
        Caption(FullscreenToggle, window.Fullscreen ? On : Off);
        Caption(TextSizeToggle, PlayerPreferences.Get(PlayerPreferences.LargeText) == 1 ? Large : Normal);
        Caption(InvertLookToggle, PlayerPreferences.Get(PlayerPreferences.InvertLook) == 1 ? On : Off);
        var chosen = PlayerPreferences.InterstitialsChosen;
        Caption(InterstitialsToggle, InterstitialCaptions[(int)chosen], chosen != InterstitialChoice.Never);
        Caption(VSyncToggle, PlayerPreferences.Get(PlayerPreferences.VSync) == 1 ? On : Off);
        int cap = PlayerPreferences.FrameCaps[PlayerPreferences.Get(PlayerPreferences.FrameCap)];
        Caption(FrameCapToggle, cap == 0 ? Unlimited : $"{cap} FPS", cap != 0);
    }

    private void Caption(Button? toggle, string text, bool? on = null)
    {
        if (toggle?.Transform.Find("Caption")?.GetComponent<Label>() is { } label && label.Text != text) label.Text = text;
        if (toggle?.GetComponent<Image>() is { } face) face.Color = on ?? text is On or Large ? OnColor : OffColor;
    }
}

/// <summary>A slider of the settings card and what it sets.</summary>
public sealed class SettingSlider
{
    public Preference Setting = PlayerPreferences.MasterVolume;
    public Slider? Slider;
    public Label? ValueText;
}
