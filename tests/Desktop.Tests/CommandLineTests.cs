
/*
 * These tests drive CommandLine.Parse with literal argument arrays and check both of its outcomes.
 * A good line has to come back without an error and with an options object equal to the expected
 * one; the tests for these go through the Parsed helper. A bad line has to come back as an error
 * with null options and a one-line reason, and is checked on the raw result. The usage text and
 * the reading of the verbose variable are checked on their own, the latter through a plain string
 * argument, so no test has to set an environment variable.
 */
namespace DispatchDesk.Desktop.Tests;

/// <summary>Parsing the command line: every option, and the one-line reason for each refused line. Pure; one instance per test.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        // Called with no arguments, the params array is empty, so this parses an empty line and
        // not a null one.
        var options = Parsed();
        // Comparing with a fresh DesktopOptions shows that parsing nothing changes nothing, but it
        // would pass for whatever defaults that type has. The asserts after it therefore pin the
        // ones that must stay null, so that "not given" can be told apart from a given number or
        // name.
        Assert.Equal(new DesktopOptions(), options);
        Assert.Equal(((int?)null, (int?)null), (options.Width, options.Height));
        Assert.Null(options.Scene);
        Assert.Null(options.Frames);
    }

    /// <summary>
    /// Each row pairs a line with the full options it must give. Both spellings, "--name value" and
    /// "--name=value", are covered, and "--data-dir=/tmp/a=b" gives "/tmp/a=b" because only the
    /// first equals sign splits. Sizes take x or X, file endings match in either case, and a
    /// repeated option keeps its last value: 5 then 7 gives 7. The icon sides 16 and 1024 are the
    /// ends of the accepted range, and --icon-size may stand before or after --write-icon.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> GoodLines => new()
    {
        { ["--data-dir", "/tmp/dd"], new DesktopOptions { DataDir = "/tmp/dd" } },
        { ["--data-dir=/tmp/a=b"], new DesktopOptions { DataDir = "/tmp/a=b" } },
        { ["--size", "1600x900"], new DesktopOptions { Width = 1600, Height = 900 } },
        { ["--size=640X480"], new DesktopOptions { Width = 640, Height = 480 } },
        { ["--fullscreen"], new DesktopOptions { Fullscreen = true } },
        { ["--scene", "Gameplay"], new DesktopOptions { Scene = "Gameplay" } },
        { ["--frames", "300"], new DesktopOptions { Frames = 300 } },
        { ["--frames", "1"], new DesktopOptions { Frames = 1 } },
        { ["--screenshot", "/tmp/shot.png"], new DesktopOptions { Screenshot = "/tmp/shot.png" } },
        { ["--screenshot", "Shot.PNG"], new DesktopOptions { Screenshot = "Shot.PNG" } },
        { ["--tone", "2"], new DesktopOptions { ToneSeconds = 2f } },
        { ["--tone=0.5"], new DesktopOptions { ToneSeconds = 0.5f } },
        { ["--check-content"], new DesktopOptions { CheckContent = true } },
        { ["--check-content", "--content-dir", "src/Game/content"], new DesktopOptions { CheckContent = true, ContentDir = "src/Game/content" } },
        { ["--seated"], new DesktopOptions { Seated = true } },
        { ["--verbose"], new DesktopOptions { Verbose = true } },
        { ["--version"], new DesktopOptions { Version = true } },
        { ["--write-icon", "icon.png"], new DesktopOptions { WriteIcon = "icon.png" } },
        { ["--write-icon=i.PNG", "--icon-size", "64"], new DesktopOptions { WriteIcon = "i.PNG", IconSide = 64 } },
        { ["--icon-size=1024", "--write-icon", "i.png"], new DesktopOptions { WriteIcon = "i.png", IconSide = 1024 } },
        { ["--write-icon", "i.png", "--icon-size", "16"], new DesktopOptions { WriteIcon = "i.png", IconSide = 16 } },
        { ["--write-scalable-icon", "i.SVG"], new DesktopOptions { WriteScalableIcon = "i.SVG" } },
        { ["--help"], new DesktopOptions { Help = true } },
        { ["-h"], new DesktopOptions { Help = true } },
        { ["--frames", "5", "--frames", "7"], new DesktopOptions { Frames = 7 } },
        {
            ["--scene", "Home", "--frames", "30", "--size", "800x600", "--screenshot", "s.png", "--fullscreen", "--data-dir", "d"],
            new DesktopOptions
            {
                Scene = "Home", Frames = 30, Width = 800, Height = 600, Screenshot = "s.png", Fullscreen = true, DataDir = "d",
            }
        },
    };

    /// <summary>
    /// The whole options object is compared, so an option that also disturbs some other setting
    /// fails here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Each_option_sets_its_value(string[] args, DesktopOptions expected) => Assert.Equal(expected, Parsed(args));

    /// <summary>
    /// The first string is the start of the expected reason and the rest are the arguments. "needs
    /// a value" means that nothing usable followed: the line ended, the text after the equals sign
    /// was empty, or another option came next, as in "--data-dir --fullscreen". "wants" means that
    /// a value was read but refused, so "--frames -1" has its -1 taken as a value. The rows for 15
    /// and 1025 lie one outside the icon range, 99999999999 does not fit an int, and "1e3" shows
    /// that exponents are refused for seconds.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'Home'", "Home")]
    [InlineData("--size wants", "--size", "12")]
    [InlineData("--size wants", "--size", "axb")]
    [InlineData("--size wants", "--size", "0x720")]
    [InlineData("--size wants", "--size", "1280x")]
    [InlineData("--size wants", "--size", "-5x5")]
    [InlineData("--size wants", "--size", "1280x720x3")]
    [InlineData("--size wants", "--size", "99999x720")]
    [InlineData("--frames wants", "--frames", "-1")]
    [InlineData("--frames wants", "--frames", "0")]
    [InlineData("--frames wants", "--frames", "x")]
    [InlineData("--frames wants", "--frames", "1.5")]
    [InlineData("--frames wants", "--frames", "99999999999")]
    [InlineData("--data-dir needs a value (DIR)", "--data-dir")]
    [InlineData("--content-dir is for --check-content", "--content-dir", "src/Game/content")]
    [InlineData("--content-dir needs a value (DIR)", "--check-content", "--content-dir")]
    [InlineData("--data-dir needs a value (DIR)", "--data-dir", "--fullscreen")]
    [InlineData("--data-dir needs a value (DIR)", "--data-dir=")]
    [InlineData("--scene needs a value (NAME)", "--scene")]
    [InlineData("--screenshot needs a value (FILE)", "--screenshot")]
    [InlineData("--screenshot writes PNG only", "--screenshot", "shot.jpg")]
    [InlineData("--fullscreen takes no value", "--fullscreen=yes")]
    [InlineData("--tone needs a value (SECONDS)", "--tone")]
    [InlineData("--tone wants seconds", "--tone", "0")]
    [InlineData("--tone wants seconds", "--tone", "-1")]
    [InlineData("--tone wants seconds", "--tone", "x")]
    [InlineData("--tone wants seconds", "--tone", "1e3")]
    [InlineData("--tone wants seconds", "--tone", "3601")]
    [InlineData("--tone wants seconds", "--tone", "NaN")]
    [InlineData("--verbose takes no value", "--verbose=1")]
    [InlineData("--version takes no value", "--version=2")]
    [InlineData("--write-icon needs a value (FILE)", "--write-icon")]
    [InlineData("--write-icon writes PNG only", "--write-icon", "icon.svg")]
    [InlineData("--icon-size is for --write-icon", "--icon-size", "64")]
    [InlineData("--icon-size is for --write-icon", "--write-scalable-icon", "i.svg", "--icon-size", "64")]
    [InlineData("--write-scalable-icon writes SVG only", "--write-scalable-icon", "icon.png")]
    [InlineData("--write-scalable-icon needs a value (FILE)", "--write-scalable-icon")]
    [InlineData("--icon-size needs a value (N)", "--write-icon", "i.png", "--icon-size")]
    [InlineData("--icon-size wants pixels from 16 to 1024", "--write-icon", "i.png", "--icon-size", "15")]
    [InlineData("--icon-size wants pixels from 16 to 1024", "--write-icon", "i.png", "--icon-size", "1025")]
    [InlineData("--icon-size wants pixels from 16 to 1024", "--write-icon", "i.png", "--icon-size", "64x64")]
    public void A_bad_line_is_refused_with_its_reason(string reason, params string[] args)
    {
        // Parse reports a bad line through its result, so the test needs no exception check; an
        // exception thrown here would fail it.
        var result = CommandLine.Parse(args);
        Assert.True(result.IsError);
        Assert.Null(result.Options);
        // Matching only the start lets a message go on to say more, such as the refused value,
        // without breaking these rows.
        Assert.StartsWith(reason, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        // The placeholder is part of each entry, so renaming FILE or N in the usage text fails
        // here just as a dropped option does. The variable's name comes from the constant and
        // follows a rename by itself.
        string[] options =
            ["--data-dir DIR", "--size WxH", "--fullscreen", "--scene NAME", "--frames N", "--screenshot FILE", "--tone SECONDS", "--seated", "--check-content",
             "--write-icon FILE", "--icon-size N", "--write-scalable-icon FILE", "--verbose", "--version", "--help", CommandLine.VerboseVariable];
        foreach (string option in options) Assert.Contains(option, CommandLine.Usage);
    }

    /// <summary>
    /// Blanks around the value do not count: " 0 " is read like "0", and " " like an empty value.
    /// Other text turns the debug lines on, so "yes" and "true" work without being special words,
    /// and null stands for a variable that is not set.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("0", false)]
    [InlineData(" 0 ", false)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    [InlineData("true", true)]
    public void The_verbose_variable_asks_for_debug_lines_unless_empty_or_0(string? value, bool verbose) =>
        Assert.Equal(verbose, CommandLine.WantsVerbose(value));

    private static DesktopOptions Parsed(params string[] args)
    {
        // Meant for lines that should parse. The parser's own reason is handed to the assert as
        // its message, so a failing row shows why the line was refused. The assert also has to
        // come before Options is read, because a refused line has null there.
        var result = CommandLine.Parse(args);
        Assert.False(result.IsError, result.Error);
        return result.Options!;
    }
}
