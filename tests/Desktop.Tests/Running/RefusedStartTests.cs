namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program started where it could open a window but must not play: on a copy of itself whose content
/// is broken it says what is wrong and fails, its window never shown though it opened while the content was read; on a
/// data folder another running copy holds it says so in one line and touches nothing.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class RefusedStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-broken-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    [Fact]
    public void Broken_content_is_reported_and_the_run_fails_before_anything_is_played()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string program = Path.Combine(_folder, "program");
        Copy(DesktopProgram.ProgramFolder, program);
        string call = Path.Combine(program, "content", "calls", "level-03.yaml");
        File.WriteAllText(call, File.ReadAllText(call).Replace("start: greeting", "start: nowhere"));

        var run = DesktopProgram.Windowed(["--data-dir", Path.Combine(_folder, "data"), "--frames", "600"], Path.Combine(program, "dispatch-desk.dll"));

        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        Assert.Equal("dispatch-desk: the game's content has problems:", run.StderrLines[0]);
        Assert.Contains(run.StderrLines, l => l.Contains("level-03.yaml", StringComparison.Ordinal) && l.Contains("nowhere", StringComparison.Ordinal));
        // Nothing was played: no progress or analytics written.
        Assert.False(File.Exists(Path.Combine(_folder, "data", "settings.json")), run.ToString());
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_starts_nothing()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string data = Path.Combine(_folder, "data");
        // Held as a running copy of the game holds it.
        using var running = Platform.Storage.DataFolderLock.TryTake(data, out _);
        Assert.NotNull(running);

        var run = DesktopProgram.Windowed("--data-dir", data, "--frames", "600");

        Assert.True(run.ExitCode == ExitCode.AlreadyRunning, run.ToString());
        Assert.Equal([$"dispatch-desk: the game is already running with the data folder {Path.GetFullPath(data)}"], run.StderrLines);
        Assert.Equal([Platform.Storage.DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }
}
