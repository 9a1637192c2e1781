using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Desktop;

/// <summary>The window's size and fullscreen state, kept in the settings store for the next start. Read and checked
/// once when the window opens; written back only when the player changes them in the run: a new size once it has
/// settled (or at exit), fullscreen when it is toggled. What the command line asks for wins for its run and is not
/// stored on its own. One per window; main thread only.</summary>
public sealed class WindowMemory
{
    public const string WidthKey = "Window_Width";
    public const string HeightKey = "Window_Height";
    public const string FullscreenKey = "Window_Fullscreen";

    /// <summary>The smallest window the overlay's buttons and texts stay usable in.</summary>
    public const int MinWidth = 800;

    public const int MinHeight = 450;

    /// <summary>Frames a size must hold before it is stored: dragging an edge gives a new size on most frames. Up to as
    /// many frames after the window opens or leaves fullscreen, until it shows the size it was given, are the window's
    /// own settling, not the player's.</summary>
    public const int SettleFrames = 30;

    private readonly SettingsStore _store;
    private (int Width, int Height)? _storedSize;
    private bool _storedFullscreen;
    private (int Width, int Height) _windowed;
    private bool _fullscreen;
    private bool _resized;
    private int _still;
    private int _settling = SettleFrames;

    public WindowMemory(SettingsStore store, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(options);
        _store = store;
        ReadStored();
        _windowed = (options.Width ?? _storedSize?.Width ?? DesktopOptions.DefaultWidth,
                     options.Height ?? _storedSize?.Height ?? DesktopOptions.DefaultHeight);
        _fullscreen = options.Fullscreen || _storedFullscreen;
        StartFullscreen = _fullscreen;
        // A smaller size asked for on the command line is the player's to have.
        Minimum = (Math.Min(MinWidth, _windowed.Width), Math.Min(MinHeight, _windowed.Height));
    }

    /// <summary>The size to open the window at, and the one it goes back to when it leaves fullscreen.</summary>
    public (int Width, int Height) WindowedSize => _windowed;

    /// <summary>Whether the window starts filling the screen.</summary>
    public bool StartFullscreen { get; }

    /// <summary>The smallest size the window may be dragged to.</summary>
    public (int Width, int Height) Minimum { get; }

    /// <summary>Told once a frame what the window is: its drawing size and whether it fills the screen.</summary>
    public void Seen(int width, int height, bool fullscreen)
    {
        if (fullscreen != _fullscreen)
        {
            _fullscreen = fullscreen;
            _settling = SettleFrames;
            if (fullscreen != _storedFullscreen)
            {
                _store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
                _storedFullscreen = fullscreen;
            }
        }
        // A full screen's size is the monitor's, not one to come back to.
        if (fullscreen) return;
        if (_settling > 0)
        {
            // Over once the window shows the size it was given; one it keeps otherwise came from the window manager.
            if ((width, height) == _windowed) _settling = 0;
            else if (--_settling == 0) _windowed = (width, height);
            return;
        }
        if ((width, height) != _windowed)
        {
            _windowed = (width, height);
            _resized = true;
            _still = 0;
        }
        else if (_resized && ++_still >= SettleFrames) StoreSize();
    }

    /// <summary>Stores a new size the player has not held still long enough for <see cref="Seen"/> to store.</summary>
    public void Flush()
    {
        if (_resized) StoreSize();
    }

    private void StoreSize()
    {
        _resized = false;
        var size = (Math.Clamp(_windowed.Width, MinWidth, CommandLine.MaxSide), Math.Clamp(_windowed.Height, MinHeight, CommandLine.MaxSide));
        if (size == _storedSize) return;
        _store.SetInts([(WidthKey, size.Item1), (HeightKey, size.Item2)]);
        _storedSize = size;
    }

    // An edited file can hold any integer: each value out of range is brought into it, written back and named in one
    // warning, so a bad value never opens an unusable window.
    private void ReadStored()
    {
        var problems = new List<string>();
        var fixes = new List<(string, int)>();
        int? width = Side(WidthKey, MinWidth, problems, fixes);
        int? height = Side(HeightKey, MinHeight, problems, fixes);
        if (width is not null || height is not null)
            _storedSize = (width ?? DesktopOptions.DefaultWidth, height ?? DesktopOptions.DefaultHeight);
        int fullscreen = _store.GetInt(FullscreenKey);
        if (fullscreen is not (0 or 1))
        {
            problems.Add($"{FullscreenKey} {fullscreen} (0 or 1)");
            fixes.Add((FullscreenKey, 0));
            fullscreen = 0;
        }
        _storedFullscreen = fullscreen == 1;
        if (problems.Count == 0) return;

        _store.SetInts(fixes);
        string kept = (_storedSize is { } size ? $"{size.Width}x{size.Height}, " : "") + (_storedFullscreen ? "fullscreen" : "windowed");
        Log.Warning($"Stored window settings out of range: {string.Join(", ", problems)}; using {kept}");
    }

    private int? Side(string key, int min, List<string> problems, List<(string, int)> fixes)
    {
        if (!_store.HasKey(key)) return null;
        int value = _store.GetInt(key);
        int kept = Math.Clamp(value, min, CommandLine.MaxSide);
        if (kept == value) return value;
        problems.Add($"{key} {value} ({min}–{CommandLine.MaxSide})");
        fixes.Add((key, kept));
        return kept;
    }
}
