/*
 * Turns the argument list into one DesktopOptions record, or a one-line reason for refusing it.
 * Parse walks the arguments once from left to right, starting from default options and replacing
 * the record with a changed copy for each option it accepts; the first bad argument ends the walk.
 * Values go through small parsers that use the invariant culture, so the machine's locale does not
 * change what is accepted. Options that depend on each other are checked after the walk, so their
 * order is free. Nothing here reads the environment: WantsVerbose judges a value its caller hands
 * in.
 */
using System.Globalization;

namespace DispatchDesk.Desktop;

/// <summary>Reads the program's arguments into <see cref="DesktopOptions"/> and holds the usage text. Stateless.</summary>
public static class CommandLine
{
    // Beyond this a window or a screenshot buffer is surely a typing mistake.
    public const int MaxSide = 16384;

    /// <summary>The longest test tone, in seconds.</summary>
    public const float MaxToneSeconds = 3600f;

    /// <summary>The sides an icon may be drawn at, in pixels.</summary>
    public const int MinIconSide = 16, MaxIconSide = 1024, DefaultIconSide = 256;

    /// <summary>Set to anything but empty or 0, it shows the debug lines as --verbose does.</summary>
    public const string VerboseVariable = "DISPATCH_DESK_VERBOSE";

    /// <summary>
    /// The limits and defaults here are plain text, not taken from the constants: changing
    /// MinIconSide, MaxIconSide, DefaultIconSide, VerboseVariable or the default window size means
    /// editing this text too. The blank line before the closing quotes makes the text end in a line
    /// break.
    /// </summary>
    public const string Usage =
        """
        usage: dispatch-desk [options]
          --data-dir DIR      keep settings, analytics and crash logs in DIR
                              (default: $XDG_CONFIG_HOME/dispatch-desk or ~/.config/dispatch-desk)
          --size WxH          window size in pixels (default: the size of the last run, else 1280x720)
          --fullscreen        fill the whole screen (F11 or Alt+Enter toggles it)
          --scene NAME        start in scene NAME instead of "Home"
          --frames N          quit after N frames
          --screenshot FILE   write a PNG of the last frame to FILE
          --tone SECONDS      play a test tone (440 Hz) for SECONDS
          --seated            start as a returning player seated at the desk
                              (stores the tutorial and the rules as done)
          --check-content     check the game's content files, print every problem and warning and exit
          --content-dir DIR   with --check-content: check the content in DIR instead (the files you edit,
                              such as src/Game/content), without a build
          --write-icon FILE   draw the game's icon into FILE (a PNG) and exit
          --icon-size N       with --write-icon: the icon's side in pixels (16 to 1024, default 256)
          --write-scalable-icon FILE
                              write the game's icon into FILE as an SVG and exit (no display needed)
          --verbose           also print the debug lines and the sound and graphics libraries' own
                              (or set DISPATCH_DESK_VERBOSE=1)
          --version           print the version and exit
          --help              show this text and exit
        exit codes: 0 done, 1 could not run (no display, broken content, no data folder to use, no screenshot
                    written), 2 bad options, 3 crash, 4 already running

        """;

    /// <summary>
    /// Returns a refusal for bad input and throws only for a null list. A repeated option is no
    /// error: the last one wins, so "--frames 5 --frames 9" gives 9. --help and --version only set
    /// their flags and do not stop the walk, so "--help --bogus" is still refused.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            // Splits the "--name=value" form at the first equals sign, so "--data-dir=a=b" keeps
            // "a=b" as its value. An index above 2 requires at least one character after the
            // dashes; "--=x" stays whole and is refused as unknown. "-h=1" is not split either.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (name is "--fullscreen" or "--check-content" or "--seated" or "--verbose" or "--version" or "--help" or "-h")
            {
                // Tests for null rather than empty, so "--fullscreen=" is refused as well as
                // "--fullscreen=1".
                if (inlineValue is not null) return CommandLineResult.Fail($"{name} takes no value");
                // The last arm serves both --help and -h. A flag added to the condition above but
                // not here would turn on Help instead.
                options = name switch
                {
                    "--fullscreen" => options with { Fullscreen = true },
                    "--check-content" => options with { CheckContent = true },
                    "--seated" => options with { Seated = true },
                    "--verbose" => options with { Verbose = true },
                    "--version" => options with { Version = true },
                    _ => options with { Help = true },
                };
                // A flag never takes the next argument, so in "--fullscreen yes" the "yes" is read
                // on its own and refused as unexpected.
                continue;
            }

            // An option that takes a value needs its name here, a case in the switch below and,
            // unless it takes a FILE, an arm in Placeholder. With the name here but no case, its
            // value would be read and silently dropped.
            if (name is not ("--data-dir" or "--size" or "--scene" or "--frames" or "--screenshot" or "--tone" or "--content-dir"
                         or "--write-icon" or "--icon-size" or "--write-scalable-icon"))
            {
                return arg.StartsWith('-')
                    ? CommandLineResult.Fail($"unknown option '{arg}'")
                    : CommandLineResult.Fail($"unexpected argument '{arg}'");
            }

            string? value = inlineValue;
            // Steps i past the value so that the loop does not read it again. Only a double dash
            // marks the next argument as another option, so "--frames -5" takes "-5" and gets the
            // message about frames. A value that does start with two dashes must be given inline,
            // as in "--scene=--x".
            if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            // Also catches an inline value left empty: "--scene=" holds "", not null, so the next
            // argument was not taken in its place.
            if (string.IsNullOrWhiteSpace(value)) return CommandLineResult.Fail($"{name} needs a value ({Placeholder(name)})");

            switch (name)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--content-dir":
                    options = options with { ContentDir = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--size":
                    if (!TryParseSize(value, out int width, out int height))
                    {
                        return CommandLineResult.Fail(
                            $"--size wants WIDTHxHEIGHT in pixels, each 1 to {MaxSide}, such as 1280x720; got '{value}'");
                    }
                    // Both sides are set together, so a parsed result has either both or neither.
                    options = options with { Width = width, Height = height };
                    break;
                case "--frames":
                    // A number too large for an int fails to parse and gets this same message.
                    if (!TryParseCount(value, out int frames) || frames < 1)
                        return CommandLineResult.Fail($"--frames wants a whole number of at least 1; got '{value}'");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return CommandLineResult.Fail($"--screenshot writes PNG only, so FILE must end in .png; got '{value}'");
                    options = options with { Screenshot = value };
                    break;
                case "--write-icon":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return CommandLineResult.Fail($"--write-icon writes PNG only, so FILE must end in .png; got '{value}'");
                    options = options with { WriteIcon = value };
                    break;
                case "--write-scalable-icon":
                    if (!value.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
                        return CommandLineResult.Fail($"--write-scalable-icon writes SVG only, so FILE must end in .svg; got '{value}'");
                    options = options with { WriteScalableIcon = value };
                    break;
                case "--icon-size":
                    if (!TryParseCount(value, out int side) || side is < MinIconSide or > MaxIconSide)
                        return CommandLineResult.Fail($"--icon-size wants pixels from {MinIconSide} to {MaxIconSide}; got '{value}'");
                    options = options with { IconSide = side };
                    break;
                case "--tone":
                    if (!TryParseSeconds(value, out float seconds))
                        return CommandLineResult.Fail($"--tone wants seconds above 0 and at most {MaxToneSeconds:0}, such as 2 or 0.5; got '{value}'");
                    options = options with { ToneSeconds = seconds };
                    break;
            }
        }
        // The game always plays the content it ships with; another folder is only ever checked.
        if (options.ContentDir is not null && !options.CheckContent) return CommandLineResult.Fail("--content-dir is for --check-content");
        // Checked after the loop so that --icon-size may come before --write-icon. IconSide stays
        // null unless asked for, which tells an explicit 256 from the default.
        if (options.IconSide is not null && options.WriteIcon is null) return CommandLineResult.Fail("--icon-size is for --write-icon");
        return CommandLineResult.Ok(options);
    }

    private static string Placeholder(string name) => name switch
    {
        "--data-dir" or "--content-dir" => "DIR",
        "--icon-size" => "N",
        "--size" => "WxH",
        "--scene" => "NAME",
        "--frames" => "N",
        "--tone" => "SECONDS",
        _ => "FILE",
    };

    /// <summary>
    /// For "1280x720" the x is at index 4, giving 1280 and 720. "x720" fails because nothing
    /// precedes the x, "1280x" because the height is empty, and "10x20x30" because "20x30" is not a
    /// number.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both outputs need a value before the return, since the && chain may stop before either
        // is parsed. After a false result they may hold a partial answer: "20000x5" leaves 20000
        // in width.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && TryParseCount(text[..x], out width) && TryParseCount(text[(x + 1)..], out height)
            && width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide;
    }

    /// <summary>Whether the value of <see cref="VerboseVariable"/> asks for the debug lines.</summary>
    public static bool WantsVerbose(string? value) => !string.IsNullOrWhiteSpace(value) && value.Trim() != "0";

    // Digits with an optional decimal point: no sign, exponent or spaces.
    private static bool TryParseSeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
        && seconds > 0f && seconds <= MaxToneSeconds;

    // Digits only: no sign, no spaces, no thousands separators.
    private static bool TryParseCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
