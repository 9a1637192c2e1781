using DispatchDesk.Game.Preferences;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The settings card, opened from the menu and from the pause card: the volumes, fullscreen, text size and
/// mouse look. Each change is applied and stored at once. Lives on the card's shade, authored inactive; one per
/// load of a scene that offers it.</summary>
public sealed class SettingsPanel : Component
{
    /// <summary>Authored: each slider with the setting it sets and the label that shows its value.</summary>
    public List<SettingSlider> Sliders = new();

    public Button? FullscreenToggle;   // authored
    public Button? TextSizeToggle;     // authored
    public Button? InvertLookToggle;   // authored
    public Color OnColor = Color.White, OffColor = Color.White;   // authored: a toggle's face when on and off

    public const string On = "ON", Off = "OFF", Normal = "NORMAL", Large = "LARGE";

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
    }

    private void Caption(Button? toggle, string text)
    {
        if (toggle?.Transform.Find("Caption")?.GetComponent<Label>() is { } label && label.Text != text) label.Text = text;
        if (toggle?.GetComponent<Image>() is { } face) face.Color = text is On or Large ? OnColor : OffColor;
    }
}

/// <summary>A slider of the settings card and what it sets.</summary>
public sealed class SettingSlider
{
    public Preference Setting = PlayerPreferences.MasterVolume;
    public Slider? Slider;
    public Label? ValueText;
}
