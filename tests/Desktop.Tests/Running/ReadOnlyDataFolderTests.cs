using System.Diagnostics;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program on a data folder mounted read-only (a bind mount in a mount namespace of the run's own,
/// so nothing outside it sees the mount): it plays, reads the progress there, says once that nothing will be saved,
/// and neither fails nor repeats that at every save.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    private const string Unshare = "/usr/bin/unshare";

    // The folder is bound over itself read-only, then the program runs inside that namespace.
    private const string MountReadOnly = "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"";

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-read-only-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_read_only_data_folder_plays_on_and_warns_once_that_progress_cannot_be_saved()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        Skip.IfNot(CanMountReadOnly(out string why), why);
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, "settings.json");
        byte[] kept = "{\n  \"master_volume\": 40\n}\n"u8.ToArray();
        File.WriteAllBytes(settings, kept);

        // --seated stores the tutorial and the rules as done: saves that cannot land.
        var run = DesktopProgram.Run(
            ["-m", "--propagation", "private", "sh", "-c", MountReadOnly, data, DesktopProgram.DotnetHost(),
             Path.Combine(DesktopProgram.ProgramFolder, "dispatch-desk.dll"), "--data-dir", data, "--seated", "--frames", "240"],
            DesktopProgram.XvfbRun is not null, new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null }, Unshare);

        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        var said = run.StderrLines.Where(l => l.Length > 0 && !l.Contains("Sound is off", StringComparison.Ordinal)).ToArray();
        Assert.True(said.Length >= 1 && said[0] == $"warning: the data folder {data} cannot be written (it is on a read-only file system): you can " +
            "play, but progress and settings will not be saved this session; start the game with --data-dir DIR to keep them in a folder that can be written",
            run.ToString());
        Assert.DoesNotContain(said, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.DoesNotContain(said, l => l.Contains("Settings", StringComparison.Ordinal) || l.Contains("SinkUnwritable", StringComparison.Ordinal));
        Assert.Equal(kept, File.ReadAllBytes(settings));
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    private static bool CanMountReadOnly(out string why)
    {
        why = "needs unshare and mount allowed to this user (root), to mount a folder read-only for one run";
        if (!OperatingSystem.IsLinux() || !File.Exists(Unshare)) return false;
        string probe = Directory.CreateTempSubdirectory("dispatch-desk-mount-probe-").FullName;
        try
        {
            var start = new ProcessStartInfo(Unshare) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { "-m", "--propagation", "private", "sh", "-c", MountReadOnly, probe, "true" }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }
}
