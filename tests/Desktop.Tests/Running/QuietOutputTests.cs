using System.Runtime.InteropServices;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>What the real program prints on standard error on a machine with no sound device: by default only its
/// one warning, nothing of its debug lines or of ALSA's errors, and none of raylib's info lines on standard output; asked to be verbose, by option
/// or environment variable, all of them. Each test gets its own folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class QuietOutputTests : IDisposable
{
    private const string NoSoundWarning = "warning: Sound is off: no sound device could be opened; the game runs silent";

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-quiet-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Where ALSA is installed it is what the sound library falls back to, and what prints when it finds no device.
    private static readonly bool HasAlsa = NativeLibrary.TryLoad("libasound.so.2", out _);

    private ProgramRun RunWithoutSound(string[] args, string? verboseVariable)
    {
        var environment = new Dictionary<string, string?>
        {
            ["WAYLAND_DISPLAY"] = null,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "no-such-server"),
            // No sound card either: ALSA's configuration is missing, so every device it is asked for fails.
            ["ALSA_CONFIG_PATH"] = Path.Combine(_folder, "no-such-alsa.conf"),
            [CommandLine.VerboseVariable] = verboseVariable,
        };
        return DesktopProgram.Run(["--data-dir", _folder, "--frames", "20", .. args], wrapInXvfb: DesktopProgram.XvfbRun is not null, environment);
    }

    [SkippableTheory]
    [InlineData(new string[0], null)]
    [InlineData(new string[0], "0")]
    [InlineData(new string[0], "")]
    public void By_default_only_the_one_warning_is_printed(string[] args, string? verboseVariable)
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);

        var run = RunWithoutSound(args, verboseVariable);

        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.Equal([NoSoundWarning], run.StderrLines);
        // raylib prints its own lines, its info and its warnings about the sound device, on standard output.
        Assert.Equal("", run.Stdout);
    }

    [SkippableTheory]
    [InlineData(new[] { "--verbose" }, null)]
    [InlineData(new string[0], "1")]
    public void Verbose_shows_the_debug_lines_and_the_libraries_own(string[] args, string? verboseVariable)
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);

        var run = RunWithoutSound(args, verboseVariable);

        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.Contains($"debug: dispatch-desk {CrashReport.ProgramVersion}, data folder {_folder}", run.StderrLines);
        var stdout = run.Stdout.ReplaceLineEndings("\n").Split('\n');
        Assert.Contains(stdout, l => l.StartsWith("INFO: ", StringComparison.Ordinal));
        Assert.Contains(stdout, l => l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal));
        if (HasAlsa) Assert.Contains(run.StderrLines, l => l.StartsWith("ALSA lib ", StringComparison.Ordinal));
        Assert.Single(run.StderrLines, NoSoundWarning);
    }
}
