using DispatchDesk.Game.Authoring;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Desktop;

/// <summary>The desktop program: reads the command line, binds the engine's process-wide services as every host does,
/// and runs the game window. Lives for the whole process.</summary>
public static class Program
{
    private static int _crashReported;

    public static int Main(string[] args)
    {
        ProgramStart.UseInvariantCulture();
        var stdout = Console.Out;
        var stderr = Console.Error;

        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options) return BadOptions(stderr, parsed.Error ?? "bad options");
        if (options.Help)
        {
            stdout.Write(CommandLine.Usage);
            return ExitCode.Ok;
        }
        if (options.CheckContent)
        {
            stdout.WriteLine("content: no content files yet");
            return ExitCode.Ok;
        }

        string dataFolder = DataFolder.Resolve(options.DataDir);
        var log = new LogBook(echoToStandardError: true);
        Log.Bind(log);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Crash(dataFolder, ex, log, stderr);
            Environment.Exit(ExitCode.Crashed);
        };

        try
        {
            var engine = new Engine();
            Engine.Bind(engine);
            GameScenes.RegisterAll(engine.Scenes);
            string wanted = options.Scene ?? GameScenes.Home;
            string? scene = engine.Scenes.RegisteredNames.FirstOrDefault(n => string.Equals(n, wanted, StringComparison.OrdinalIgnoreCase));
            if (scene is null)
            {
                string known = string.Join(", ", engine.Scenes.RegisteredNames);
                return BadOptions(stderr, $"--scene: no scene named '{wanted}'; the scenes are: {known}");
            }

            if (DisplayCheck.WhyNoWindow(Environment.GetEnvironmentVariable) is { } noWindow)
            {
                stderr.WriteLine(noWindow);
                return ExitCode.Failed;
            }

            Settings.Bind(new SettingsStore(dataFolder));
            return new GameWindow(options, engine, scene).Run(stderr);
        }
        catch (Exception ex)
        {
            return Crash(dataFolder, ex, log, stderr);
        }
    }

    private static int BadOptions(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"dispatch-desk: {reason}");
        stderr.Write(CommandLine.Usage);
        return ExitCode.BadOptions;
    }

    // A second thread dying at the same moment would only repeat the first report.
    private static int Crash(string dataFolder, Exception ex, LogBook log, TextWriter stderr) =>
        Interlocked.Exchange(ref _crashReported, 1) == 0 ? CrashReport.Report(dataFolder, ex, log, stderr) : ExitCode.Crashed;
}
