namespace DispatchDesk.Desktop;

/// <summary>What the command line asked for, after parsing. Made once at program start and read by the window.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The folder for every file of the game; null means the usual config folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The window's width asked for; null opens it at the size kept from the last run, else the default.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Fill the screen this run; false leaves it to what the last run kept.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The scene to start in; null means "Home".</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame; null for none.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Play a 440 Hz test tone for this many seconds at start; null for none.</summary>
    public float? ToneSeconds { get; init; }

    public bool CheckContent { get; init; }

    /// <summary>With <see cref="CheckContent"/>, the content folder to check; null checks the content the program ships.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Start as a returning player at the desk: the tutorial and the rules are stored as done.</summary>
    public bool Seated { get; init; }

    /// <summary>Echo the debug lines, and the sound and graphics libraries' own, to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Draw the game's icon into this PNG and exit; null for none.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>Where to write the game's icon as an SVG, then exit.</summary>
    public string? WriteScalableIcon { get; init; }

    /// <summary>The icon's side in pixels, as asked; null for <see cref="CommandLine.DefaultIconSide"/>.</summary>
    public int? IconSide { get; init; }

    public bool Version { get; init; }

    public bool Help { get; init; }
}
