using System.Diagnostics;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>Starts the built program (dispatch-desk.dll, copied beside the tests) as a child process, on the display
/// the test asks for, and kills it if it runs past its time so a hang fails the test instead of blocking it.</summary>
internal static class DesktopProgram
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // A screen larger than the default window, so the window is never clipped by it.
    public const string XvfbScreen = "-screen 0 1600x900x24";

    private static readonly string ProgramDll = Path.Combine(AppContext.BaseDirectory, "dispatch-desk.dll");

    /// <summary>xvfb-run's full path, or null when it is not installed.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>True when a window can be opened: under xvfb-run, or on the desktop the tests run in.</summary>
    public static bool CanShowWindow => XvfbRun is not null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoWindowReason = "needs a display: install xvfb and xauth (xvfb-run), or run the tests in a desktop session";

    /// <summary>Runs the program with no display at all: DISPLAY and WAYLAND_DISPLAY removed, no xvfb-run.</summary>
    public static ProgramRun Headless(params string[] args) =>
        Run(args, wrapInXvfb: false, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

    /// <summary>Runs the program where it can open a window: under its own Xvfb when xvfb-run exists, else on DISPLAY.
    /// <paramref name="program"/> is another copy of the program to run, else the one built beside the tests.</summary>
    public static ProgramRun Windowed(string[] args, string? program = null) =>
        Run(args, wrapInXvfb: XvfbRun is not null, new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null }, program);

    public static ProgramRun Windowed(params string[] args) => Windowed(args, program: null);

    /// <summary>The folder the program was built in, with its content beside it.</summary>
    public static string ProgramFolder => Path.GetDirectoryName(ProgramDll)!;

    /// <summary>Runs <paramref name="program"/> (a dll through the dotnet host, else an executable as it is), in
    /// <paramref name="workingFolder"/> when given, on an Xvfb screen of <paramref name="xvfbScreen"/>, killed after
    /// <paramref name="patience"/> (else <see cref="Patience"/>).</summary>
    public static ProgramRun Run(IReadOnlyList<string> args, bool wrapInXvfb, IReadOnlyDictionary<string, string?> environment,
        string? program = null, string? workingFolder = null, string xvfbScreen = XvfbScreen, TimeSpan? patience = null)
    {
        program ??= ProgramDll;
        Assert.True(File.Exists(program), $"the program was not built beside the tests: {program}");
        bool throughHost = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (workingFolder is not null) start.WorkingDirectory = workingFolder;
        // An authority file of our own: xvfb-run then makes no temporary folder, whose removal it can fail at exit
        // (seen once as exit 5, "problem while cleaning up temporary directory", with the program's own run fine).
        string? authority = wrapInXvfb ? Path.Combine(Path.GetTempPath(), $"dispatch-desk-xauth-{Guid.NewGuid():N}") : null;
        var command = throughHost ? new[] { DotnetHost(), program } : [program];
        if (wrapInXvfb)
        {
            start.FileName = XvfbRun!;
            foreach (string a in new[] { "-a", "-f", authority!, "-s", xvfbScreen }) start.ArgumentList.Add(a);
            foreach (string a in command) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = command[0];
            foreach (string a in command[1..]) start.ArgumentList.Add(a);
        }
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        try
        {
            return RunToEnd(start, Path.GetFileNameWithoutExtension(program), args, patience ?? Patience);
        }
        finally
        {
            if (authority is not null) File.Delete(authority);
        }
    }

    private static ProgramRun RunToEnd(ProcessStartInfo start, string name, IReadOnlyList<string> args, TimeSpan patience)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{name} {string.Join(' ', args)} was still running after {patience.TotalSeconds} s and was killed\n" +
                        $"--- stdout:\n{stdout.Result}\n--- stderr:\n{stderr.Result}");
        }
        process.WaitForExit(); // lets the output readers finish
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A display number no X server uses here, for a DISPLAY that cannot be opened.</summary>
    public static string UnusedDisplay()
    {
        for (int n = 917; n < 1000; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return $":{n}";
        throw new InvalidOperationException("every display number from :917 to :999 is taken");
    }

    // The dotnet host running these tests, so the program runs on the same runtime.
    internal static string DotnetHost()
    {
        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return FindOnPath("dotnet") ?? "dotnet";
    }

    internal static string? FindOnPath(string name)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
