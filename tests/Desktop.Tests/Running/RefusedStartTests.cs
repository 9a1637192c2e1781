/*
 * Starts the real program under conditions in which it must refuse to play, and judges each run by
 * its exit code, its error lines and what is left on disk. Every test builds its situation under
 * the one temporary folder, starts the program through DesktopProgram, then compares the results;
 * Dispose removes the whole tree afterwards. The messages are compared in full in all but the
 * broken content test, so a change of wording in the program has to be made here too. The last
 * test also makes two runs that must succeed, to show that only the data folder was lacking.
 */
namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program started where it could open a window but must not play: on a copy of itself whose content
/// is broken it says what is wrong and fails, its window never shown though it opened while the content was read; on a
/// data folder another running copy holds it says so in one line and touches nothing; with a broken link for the lock
/// file, or no home folder to keep the data folder in, it says what is wrong instead.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class RefusedStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-broken-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Copies one level's files, then calls itself for each subfolder. The target must not hold
    /// files of the same names, because File.Copy without overwrite throws, and must lie outside
    /// the source, or the copy would descend into itself.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    [SkippableFact]
    public void Broken_content_is_reported_and_the_run_fails_before_anything_is_played()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string program = Path.Combine(_folder, "program");
        // The damage is done to a copy, so the program folder that other tests start from stays
        // whole.
        Copy(DesktopProgram.ProgramFolder, program);
        string call = Path.Combine(program, "content", "calls", "level-03.yaml");
        // Replace leaves the text unchanged when "start: greeting" is not in it, so this test
        // depends on that line being in level-03.yaml. Without it the content would stay valid and
        // the exit code check below would fail.
        File.WriteAllText(call, File.ReadAllText(call).Replace("start: greeting", "start: nowhere"));

        var run = DesktopProgram.Windowed(["--data-dir", Path.Combine(_folder, "data"), "--frames", "600"], Path.Combine(program, "dispatch-desk.dll"));

        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        Assert.Equal("dispatch-desk: the game's content has problems:", run.StderrLines[0]);
        // One line has to hold both the file's name and the bad target, so that the report leads
        // straight to the mistake.
        Assert.Contains(run.StderrLines, l => l.Contains("level-03.yaml", StringComparison.Ordinal) && l.Contains("nowhere", StringComparison.Ordinal));
        // Nothing was played: no progress or analytics written.
        Assert.False(File.Exists(Path.Combine(_folder, "data", "settings.json")), run.ToString());
    }

    [SkippableFact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_starts_nothing()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string data = Path.Combine(_folder, "data");
        // Held as a running copy of the game holds it.
        using var running = Platform.Storage.DataFolderLock.TryTake(data, out _, out _);
        // If the lock were not held here, the run below would meet a free folder and prove
        // nothing. It is released when the method ends, before Dispose deletes the folder.
        Assert.NotNull(running);

        var run = DesktopProgram.Windowed("--data-dir", data, "--frames", "600");

        Assert.True(run.ExitCode == ExitCode.AlreadyRunning, run.ToString());
        // The whole list is compared, so one extra error line fails the test.
        Assert.Equal([$"dispatch-desk: the game is already running with the data folder {Path.GetFullPath(data)}"], run.StderrLines);
        // Taking the lock above made the folder and this file; any other entry would have been
        // written by the refused copy.
        Assert.Equal([Platform.Storage.DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lock_file_that_is_a_broken_link_is_named_not_taken_for_a_running_copy(bool loop)
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        string lockFile = Path.Combine(data, Platform.Storage.DataFolderLock.FileName);
        // With loop the link points at its own path, so following it never arrives. Otherwise it
        // points at a file in the test's folder that is never made.
        string target = loop ? lockFile : Path.Combine(_folder, "target");
        File.CreateSymbolicLink(lockFile, target);

        var run = DesktopProgram.Windowed("--data-dir", data, "--frames", "600");

        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        string said = loop ? "it is a loop of links" : "it is a link to a missing file";
        Assert.Equal([$"dispatch-desk: the data folder's lock file {lockFile} is not used: {said}. The game keeps a plain file " +
                      "there so that a second copy cannot write over this one's progress; remove it and start the game again"], run.StderrLines);
        // The listing names the link itself even though it leads nowhere, so this shows it was
        // neither removed nor joined by other files.
        Assert.Equal([Platform.Storage.DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        // Opening a dangling link in a mode that creates files would make its target. In the loop
        // case the target is the link itself, already covered by the listing.
        if (!loop) Assert.False(File.Exists(target), "nothing should be made where the link points");
    }

    [SkippableTheory]
    [InlineData("missing-home")]
    [InlineData("relative")]
    public void Without_a_home_folder_the_game_asks_for_a_data_folder_and_writes_nothing_where_it_was_started(string home)
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string started = Path.Combine(_folder, "started-here");
        Directory.CreateDirectory(started);
        // "missing-home" becomes a full path to a folder that is never made, while "relative" is
        // passed as the bare word, which would resolve against the folder the program is started
        // in.
        string homeValue = home == "relative" ? "relative" : Path.Combine(_folder, home);
        var noHome = new Dictionary<string, string?> { ["HOME"] = homeValue, ["XDG_CONFIG_HOME"] = null, ["WAYLAND_DISPLAY"] = null };

        var run = DesktopProgram.Run(["--frames", "600"], DesktopProgram.XvfbRun is not null, noHome, workingFolder: started);

        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        Assert.Equal(["dispatch-desk: there is no home folder to keep your progress in (HOME is not set to a folder that is there, " +
                      "and neither is XDG_CONFIG_HOME): start the game with --data-dir DIR to keep it in the folder DIR"], run.StderrLines);
        // A relative home taken at its word would appear here, as started-here/relative.
        Assert.Empty(Directory.GetFileSystemEntries(started));
        Assert.False(Directory.Exists(Path.Combine(_folder, home)), "the missing home should not be made");

        // What needs no data folder still works, and a folder given is used.
        var check = DesktopProgram.Run(["--check-content"], wrapInXvfb: false, noHome, workingFolder: started);
        Assert.True(check.ExitCode == ExitCode.Ok, check.ToString());
        string data = Path.Combine(_folder, "data");
        // The environment and working folder are those of the refused run, so the --data-dir
        // argument is what makes the difference.
        var given = DesktopProgram.Run(["--data-dir", data, "--frames", "30"], DesktopProgram.XvfbRun is not null, noHome, workingFolder: started);
        Assert.True(given.ExitCode == ExitCode.Ok, given.ToString());
        Assert.True(File.Exists(Path.Combine(data, Platform.Storage.DataFolderLock.FileName)), given.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(started));
    }
}
