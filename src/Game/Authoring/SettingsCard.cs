/*
 * Builds the settings card: a titled card from UiBuild, ten rows of sliders and toggles, and a
 * Done button. Build counts the rows from the top, and SliderRow and ToggleRow each add a label
 * and a control on the line that RowY gives. The controls are tied to the SettingsPanel's methods
 * and also stored on it, so the panel can both hear them and update what they show.
 */
using System.Numerics;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>The authoring of the settings card that the menu and the pause card open.</summary>
internal static class SettingsCard
{
    /// <summary>
    /// The ten rows have their middles from 180 to 846 below the card's top, and the last ends at
    /// 881. A further row needs the room kept for Done, or a taller card.
    /// </summary>
    private const float Width = 1100f, Height = 1040f, RowHeight = 74f, FirstRow = 180f;
    /// <summary>
    /// Rows hang from the middle of the card's top edge, which is why their y values are negative.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>The card, inactive, over everything under <paramref name="parent"/> that was made before it.</summary>
    public static SettingsPanel Build(Transform parent)
    {
        var shade = UiBuild.Card("Settings Panel", parent, "SETTINGS", "", P.Police, out var buttons, new Vector2(Width, Height));
        var panel = shade.AddComponent<SettingsPanel>();
        panel.OnColor = P.Police;
        panel.OffColor = P.ScreenDim;
        // Found by its name, so the child that UiBuild.Card makes must go on being called Card.
        var card = shade.Transform.Find("Card")!;
        // Each call uses the current number and then steps it, so the order of the calls is the
        // order on the card. To add a row at the end, the Frame cap line must step it too.
        int row = 0;
        panel.Sliders.Add(SliderRow(card, row++, "Master volume", PlayerPreferences.MasterVolume, panel));
        panel.Sliders.Add(SliderRow(card, row++, "Music volume", PlayerPreferences.MusicVolume, panel));
        panel.Sliders.Add(SliderRow(card, row++, "Sound effects volume", PlayerPreferences.EffectsVolume, panel));
        panel.FullscreenToggle = ToggleRow(card, row++, "Fullscreen", "Fullscreen Toggle", panel.ToggleFullscreen);
        panel.TextSizeToggle = ToggleRow(card, row++, "Text size", "Text Size Toggle", panel.ToggleTextSize);
        panel.Sliders.Add(SliderRow(card, row++, "Mouse look speed", PlayerPreferences.LookSensitivity, panel));
        panel.InvertLookToggle = ToggleRow(card, row++, "Invert mouse look", "Invert Look Toggle", panel.ToggleInvertLook);
        panel.InterstitialsToggle = ToggleRow(card, row++, "Safety messages", "Interstitials Toggle", panel.NextInterstitials, ChoiceWidth);
        panel.VSyncToggle = ToggleRow(card, row++, "VSync", "VSync Toggle", panel.ToggleVSync);
        panel.FrameCapToggle = ToggleRow(card, row, "Frame cap", "Frame Cap Toggle", panel.NextFrameCap, ChoiceWidth);
        UiBuild.CaptionButton("Done", buttons, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 90f), "DONE", P.Accept, 36f, panel.Close);
        return panel;
    }

    /// <summary>
    /// Row 0 is at −180 and row 3 at −402.
    /// </summary>
    private static float RowY(int row) => -FirstRow - row * RowHeight;

    // Every part of a row is centred on the row's line, whatever its height.
    private static T OnRow<T>(T part) where T : Component
    {
        ((RectTransform)part.Transform).Pivot = new Vector2(0.5f, 0.5f);
        return part;
    }

    private static void RowLabel(Transform card, int row, string text) =>
        OnRow(Text(text + " Label", card, Top, new Vector2(-250f, RowY(row)), new Vector2(480f, 70f), text, 36f, P.ScreenText, TextAlignment.Left));

    private static SettingSlider SliderRow(Transform card, int row, string text, Preference setting, SettingsPanel panel)
    {
        RowLabel(card, row, text);
        var track = OnRow(Panel(text + " Slider", card, Top, new Vector2(170f, RowY(row)), new Vector2(380f, 26f), P.ScreenBackground, 13f));
        // Stretched over the whole track; the horizontal fill decides how much of it is drawn.
        // Fill and handle ignore the pointer, so that presses reach the track, which carries the
        // slider.
        var fill = Panel("Fill", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, P.Police, 13f);
        fill.RectTransform.Stretch();
        fill.Fill = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var handle = Panel("Handle", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(46f, 46f), Color.White, 23f);
        handle.RaycastTarget = false;
        // Centred on the value's place, whichever end it is at.
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var slider = track.SceneObject.AddComponent<Slider>();
        // The range and step are set before the value, and the listeners are added after it, so
        // setting the default here does not reach the panel as if the player had moved the slider.
        slider.MinValue = setting.Min;
        slider.MaxValue = setting.Max;
        slider.Step = setting.Step;
        slider.FillImage = fill;
        slider.Handle = handle.RectTransform;
        slider.Value = setting.Default;
        slider.OnValueChanged.AddListener(panel.SliderMoved);
        slider.OnLetGo.AddListener(panel.SliderLetGo);
        // Shows the default at first, always as a percentage; the text goes into the returned
        // SettingSlider so that it can be changed with the value.
        var value = OnRow(Text(text + " Value", card, Top, new Vector2(440f, RowY(row)), new Vector2(130f, 70f), $"{setting.Default}%", 34f, P.ScreenText));
        return new SettingSlider { Setting = setting, Slider = slider, ValueText = value };
    }

    // Wide enough for the longest choice's caption, its left edge where the other toggles' is.
    private const float ToggleWidth = 260f, ChoiceWidth = 380f;

    /// <summary>
    /// The button starts with the Off caption and the dim colour whatever the setting is, so it
    /// tells the truth only once the panel has refreshed it.
    /// </summary>
    private static Button ToggleRow(Transform card, int row, string text, string name, Action toggle, float width = ToggleWidth)
    {
        RowLabel(card, row, text);
        // Moves a wider button right by half its extra width: 260 wide is centred at 170 and 380
        // wide at 230, and both start at 40.
        var at = new Vector2(170f + (width - ToggleWidth) / 2f, RowY(row));
        return OnRow(UiBuild.CaptionButton(name, card, Top, at, new Vector2(width, 70f), SettingsPanel.Off, P.ScreenDim, 32f, toggle));
    }
}
