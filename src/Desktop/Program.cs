using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Assets;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Services;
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
        if (options.Version)
        {
            stdout.WriteLine($"dispatch-desk {CrashReport.ProgramVersion}");
            return ExitCode.Ok;
        }
        if (CommandLine.WantsVerbose(Environment.GetEnvironmentVariable(CommandLine.VerboseVariable))) options = options with { Verbose = true };
        string? dataFolder = DataFolder.Resolve(options.DataDir);
        // Every line is kept for a crash report; only what the player should see is echoed.
        var log = new LogBook(echoToStandardError: true, echoFrom: options.Verbose ? LogLevel.Debug : LogLevel.Warning);
        Log.Bind(log);
        Log.Debug($"dispatch-desk {CrashReport.ProgramVersion}, data folder {dataFolder ?? "none"}");
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Crash(dataFolder, ex, log, stderr);
            Environment.Exit(ExitCode.Crashed);
        };

        try
        {
            if (options.CheckContent) return CheckContent(options, stdout);
            if (options.WriteIcon is { } icon) return GameIconFile.Write(icon, options.IconSide ?? CommandLine.DefaultIconSide, options.Verbose, stderr);
            if (options.WriteScalableIcon is { } scalable) return GameIconFile.WriteScalable(scalable, stderr);
            // The X server is asked on a worker thread too, while the engine and the settings are made.
            var noWindow = Task.Run(() => DisplayCheck.WhyNoWindow(Environment.GetEnvironmentVariable));
            // The font's glyphs are rasterized on a worker thread while the content loads; the window makes their textures.
            FontBook.BeginBaking(FontLookup.FindSans);
            // Read while the window opens, still hidden: broken content would fail in the middle of play, so the window
            // is shown only once the content is known to be fine, and never when it is not.
            var content = Task.Run(LevelContent.LoadCurrent);
            bool ContentIsFine()
            {
                var (_, problems) = content.GetAwaiter().GetResult();
                if (problems.Count == 0) return true;
                stderr.WriteLine("dispatch-desk: the game's content has problems:");
                foreach (var problem in problems) stderr.WriteLine(problem);
                return false;
            }

            var engine = new Engine();
            Engine.Bind(engine);
            string wanted = options.Scene ?? GameScenes.Home;
            string? scene = GameScenes.Names.FirstOrDefault(n => string.Equals(n, wanted, StringComparison.OrdinalIgnoreCase));
            if (scene is null)
            {
                string known = string.Join(", ", GameScenes.Names);
                return BadOptions(stderr, $"--scene: no scene named '{wanted}'; the scenes are: {known}");
            }

            if (noWindow.GetAwaiter().GetResult() is { } why)
            {
                stderr.WriteLine(why);
                return ExitCode.Failed;
            }

            if (dataFolder is null)
            {
                stderr.WriteLine($"dispatch-desk: {NoHome}");
                return ExitCode.Failed;
            }

            // Held until the program ends: a second copy on the same folder would write over this one's progress.
            using var folderLock = DataFolderLock.TryTake(dataFolder, out var lockProblem, out string? lockWords);
            switch (lockProblem)
            {
                case DataFolderLockProblem.HeldByAnotherCopy:
                    stderr.WriteLine($"dispatch-desk: {lockWords}");
                    return ExitCode.AlreadyRunning;
                case DataFolderLockProblem.NotAPlainFile:
                    stderr.WriteLine($"dispatch-desk: {lockWords}");
                    return ExitCode.Failed;
                case DataFolderLockProblem.ReadOnlyFolder:
                    Log.Warning($"{lockWords}; start the game with --data-dir DIR to keep them in a folder that can be written");
                    break;
                case DataFolderLockProblem.Unavailable when lockWords is not null:
                    Log.Warning(lockWords);
                    break;
            }
            Settings.Bind(new SettingsStore(dataFolder, readOnly: lockProblem == DataFolderLockProblem.ReadOnlyFolder));
            var analytics = new FileAnalytics(dataFolder);
            GameStart.Prepare(engine.Scenes, new LocalAdNetwork(fillPolicy: new InterstitialPolicy()), analytics, new MachineNetworkStatus(), new XdgAddressOpener(),
                BuildStorePages.Apply(AdSettings.Default), returningPlayer: options.Seated);
            // The sounds are made and the network code loaded on worker threads while the window opens; a sound asked
            // for sooner is heard once it is made.
            SoundBank.BeginShared();
            MachineNetworkStatus.LoadAhead();
            try
            {
                return new GameWindow(options, engine, scene, dataFolder).Run(stderr, ContentIsFine);
            }
            finally
            {
                // Events still queued for the file are written before the program ends.
                analytics.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
            }
        }
        catch (Exception ex)
        {
            return Crash(dataFolder, ex, log, stderr);
        }
    }

    private const string NoHome = "there is no home folder to keep your progress in (HOME is not set to a folder that is there, " +
        "and neither is XDG_CONFIG_HOME): start the game with --data-dir DIR to keep it in the folder DIR";

    private static int CheckContent(DesktopOptions options, TextWriter stdout)
    {
        var found = LevelContent.Check(options.ContentDir ?? LevelContent.DefaultFolder);
        foreach (var problem in found) stdout.WriteLine(problem);
        int errors = found.Count(p => !p.IsWarning), warnings = found.Count - errors;
        stdout.WriteLine(found.Count == 0 ? "content: every call and the map are fine"
            : $"content: {errors} problem(s)" + (warnings > 0 ? $", {warnings} warning(s)" : ""));
        return errors == 0 ? ExitCode.Ok : ExitCode.Failed;
    }

    private static int BadOptions(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"dispatch-desk: {reason}");
        stderr.Write(CommandLine.Usage);
        return ExitCode.BadOptions;
    }

    // A second thread dying at the same moment would only repeat the first report.
    private static int Crash(string? dataFolder, Exception ex, LogBook log, TextWriter stderr) =>
        Interlocked.Exchange(ref _crashReported, 1) == 0 ? CrashReport.Report(dataFolder ?? Path.GetTempPath(), ex, log, stderr) : ExitCode.Crashed;
}
