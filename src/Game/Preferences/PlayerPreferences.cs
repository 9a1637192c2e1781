using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Game.Preferences;

/// <summary>The player's own settings: volumes, text size, mouse look, how often a full-screen message may come, and
/// the window's VSync and frame cap. Read once at each program start (a value out of range is brought into range with
/// a warning; the file keeps it until the player changes it), changed from the settings panel, stored at once, and
/// applied to what they govern. Process-wide, like the stored progress.</summary>
public static class PlayerPreferences
{
    /// <summary>Percentages; each scales the levels the game sets, it never replaces them.</summary>
    public static readonly Preference MasterVolume = new("Volume_Master", 0, 100, 100);
    public static readonly Preference MusicVolume = new("Volume_Music", 0, 100, 100);
    public static readonly Preference EffectsVolume = new("Volume_Effects", 0, 100, 100);

    /// <summary>1 for the large text size of the call screen's text, the call card and the banners.</summary>
    public static readonly Preference LargeText = new("Text_Large", 0, 1, 0);

    /// <summary>A percentage of the authored mouse and touch look speed.</summary>
    // In steps of 5 %: at one per percent, a slider a few hundred pixels long has no place for some values, 100 % among
    // them.
    public static readonly Preference LookSensitivity = new("Look_Sensitivity", 25, 300, 100, Step: 5);

    /// <summary>1 to look down when the mouse moves up.</summary>
    public static readonly Preference InvertLook = new("Look_InvertY", 0, 1, 0);

    /// <summary>How often a public-safety message may come up full-screen: an <see cref="InterstitialChoice"/>.</summary>
    public static readonly Preference Interstitials = new("Interstitials", 0, 2, (int)InterstitialChoice.OnceAShift);

    /// <summary>1 to wait for the screen's refresh before showing each frame.</summary>
    public static readonly Preference VSync = new("Window_VSync", 0, 1, 1);

    /// <summary>An index into <see cref="FrameCaps"/>.</summary>
    public static readonly Preference FrameCap = new("Window_FrameCap", 0, 2, 1);

    /// <summary>The frame caps offered, in frames a second; 0 for none.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 0];

    public static readonly IReadOnlyList<Preference> All =
        [MasterVolume, MusicVolume, EffectsVolume, LargeText, LookSensitivity, InvertLook, Interstitials, VSync, FrameCap];

    /// <summary>How much larger the large text size is than the normal one.</summary>
    public const float LargeTextScale = 1.2f;

    private static readonly Dictionary<Preference, int> Values = new();

    /// <summary>Raised after a setting changed, for what shows it (text sizes) to follow at once.</summary>
    public static event Action? Changed;

    /// <summary>Reads every setting from the store and applies it; called at each program start, after the store is bound.</summary>
    public static void Load()
    {
        Changed = null;
        Values.Clear();
        foreach (var preference in All)
        {
            int stored = Settings.GetInt(preference.Key, preference.Default);
            int value = preference.Clamp(stored);
            if (value != stored)
                Log.Warning($"settings: {preference.Key} {stored} is outside {preference.Min}–{preference.Max}; using {value}");
            Values[preference] = value;
        }
        Apply();
    }

    public static int Get(Preference preference) => Values.TryGetValue(preference, out int value) ? value : preference.Default;

    /// <summary>Sets, stores and applies a setting, brought into its range.</summary>
    public static void Set(Preference preference, int value)
    {
        value = preference.Clamp(value);
        Try(preference, value);
        // Written only when the file would read back otherwise: a slider let go where it was costs no save.
        if (Settings.GetInt(preference.Key, preference.Default) != value) Settings.SetInt(preference.Key, value);
    }

    /// <summary>Applies a setting, brought into its range, without storing it: heard and seen while a slider is
    /// dragged, stored by <see cref="Set"/> once it is let go.</summary>
    public static void Try(Preference preference, int value)
    {
        value = preference.Clamp(value);
        if (Get(preference) == value) return;
        Values[preference] = value;
        Apply();
        Changed?.Invoke();
    }

    public static InterstitialChoice InterstitialsChosen => (InterstitialChoice)Get(Interstitials);

    public static float TextScale => Get(LargeText) == 1 ? LargeTextScale : 1f;

    /// <summary>The look speed's factor, signed for the vertical axis by the invert setting.</summary>
    public static (float Horizontal, float Vertical) LookScale
    {
        get
        {
            float scale = Get(LookSensitivity) / 100f;
            return (scale, Get(InvertLook) == 1 ? -scale : scale);
        }
    }

    private static void Apply()
    {
        // The host applies the window's wishes at its next frame; a headless one only keeps them.
        var window = HostWindow.Current;
        window.VSync = Get(VSync) == 1;
        window.FrameCap = FrameCaps[Get(FrameCap)];

        var mixer = Mixer.Current;
        mixer.MasterVolume = Get(MasterVolume) / 100f;
        mixer.SetChannelVolume(SoundChannel.Music, Get(MusicVolume) / 100f);
        mixer.SetChannelVolume(SoundChannel.Effects, Get(EffectsVolume) / 100f);
    }
}
