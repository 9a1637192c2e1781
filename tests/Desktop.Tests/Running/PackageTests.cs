/*
 * Builds the package from copied sources, inspects the result as a folder and as an archive,
 * installs it into a throwaway home and runs the installed program through its link. The steps
 * form one chain, each using what the one before left in the temporary folder, so their order
 * matters. The shell scripts and tar go through this class's Run, while the game itself is started
 * by DesktopProgram.Run with the same home. RepositoryRoot also serves PackagingFilesTests.
 */
using System.Diagnostics;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The release package, built by packaging/build from a copy of the repository's sources: a folder and its
/// .tar.gz holding a program that needs no .NET runtime and no debug symbols, a desktop entry, the software-centre
/// entry, the icon at each size and as an SVG, the licence and every notice; installed for a user of a home of
/// its own, the linked program starts the game from another working folder. One test, as the publish takes a while.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// Applies to each process started by Run below, so to the install script and tar as well as to
    /// the build.
    /// </summary>
    private static readonly TimeSpan BuildPatience = TimeSpan.FromMinutes(5);

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-package-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_package_installs_for_one_user_and_starts_the_game_from_anywhere()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the package is for Linux");
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason + " (the package build draws the icon)");
        string? repository = RepositoryRoot();
        Skip.If(repository is null, "the tests do not run inside the repository, so there are no sources to package");
        Skip.If(DesktopProgram.FindOnPath("tar") is null, "needs tar");

        // A copy of the sources, so the build leaves the working tree's own build folders alone.
        string sources = Path.Combine(_folder, "sources");
        // A folder has to come first in this list: copying it creates the sources folder, which
        // File.Copy needs for the single files and would not create itself.
        foreach (string part in new[] { "src", "packaging", "Directory.Build.props", "BannedSymbols.txt", ".editorconfig", "LICENSE", "THIRD-PARTY-NOTICES.md", "README.md" })
            CopyWithoutBuilds(Path.Combine(repository!, part), Path.Combine(sources, part));
        string output = Path.Combine(_folder, "out");

        var built = Run("bash", [Path.Combine(sources, "packaging", "build"), output], environment: new());
        Assert.True(built.ExitCode == 0, built.ToString());

        // Exactly one folder may be in the output. The archive beside it is a file and is not
        // counted, and its name is derived from this folder's further down.
        string package = Assert.Single(Directory.GetDirectories(output));
        string name = Path.GetFileName(package);
        // Accepts a name such as dispatch-desk-1.2.3-linux-x64; a version with anything after its
        // third number would not match.
        Assert.Matches(@"^dispatch-desk-\d+\.\d+\.\d+-linux-x64$", name);
        // Self-contained: the runtime travels with the program.
        Assert.True(File.Exists(Path.Combine(package, "program", "libcoreclr.so")), "the program should carry its own .NET runtime");
        var entry = File.ReadAllLines(Path.Combine(package, "dispatch-desk.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=dispatch-desk", entry);
        Assert.Contains("Icon=dispatch-desk", entry);
        // The value is split so that Game must be a whole category: "Categories=Game;Simulation;"
        // passes, "Categories=BoardGame;" does not.
        Assert.Contains(entry, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l["Categories=".Length..].Split(';').Contains("Game"));
        foreach (int side in new[] { 256, 64, 32, 24, 16 })
        {
            // The picture's real size is checked against the folder it lies in, as the folder's
            // name alone proves nothing.
            var icon = PngPicture.Load(Path.Combine(package, "icons", "hicolor", $"{side}x{side}", "apps", "dispatch-desk.png"));
            Assert.Equal((side, side), (icon.Width, icon.Height));
        }
        var listed = Run("tar", ["-tzf", Path.Combine(output, name + ".tar.gz")], environment: new());
        Assert.True(listed.ExitCode == 0, listed.ToString());
        // tar lists folders with a slash at the end; without it folders and files can be looked up
        // in the same way.
        var inArchive = listed.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('/')).ToHashSet();
        // Each path is looked up below the package's name, so the archive must unpack into one
        // folder of that name and not straight into the current one.
        foreach (string file in new[] { "install", "uninstall", "dispatch-desk.desktop", "program/dispatch-desk", "program/content/map.yaml", "icons/hicolor/256x256/apps/dispatch-desk.png",
                     "icons/hicolor/16x16/apps/dispatch-desk.png", "icons/hicolor/scalable/apps/dispatch-desk.svg", InstallScriptTests.MetainfoFile,
                     "LICENSE", "THIRD-PARTY-NOTICES.md", "README.md", "licenses/dotnet-runtime-LICENSE.TXT", "licenses/dotnet-runtime-THIRD-PARTY-NOTICES.TXT" })
            Assert.Contains($"{name}/{file}", inArchive);
        Assert.DoesNotContain(inArchive, f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase));
        // The notices name every package the program carries.
        string notices = File.ReadAllText(Path.Combine(package, "THIRD-PARTY-NOTICES.md"));
        // Each library is checked twice, in the program folder and in the notices, so renaming or
        // dropping one in either place fails here.
        foreach (string shipped in new[] { "libraylib.so", "Raylib-cs.dll", "YamlDotNet.dll" })
        {
            Assert.True(File.Exists(Path.Combine(package, "program", shipped)), $"the program should carry {shipped}");
            Assert.Contains(shipped, notices, StringComparison.Ordinal);
        }
        Assert.StartsWith("The MIT License", File.ReadAllText(Path.Combine(package, "licenses", "dotnet-runtime-LICENSE.TXT")), StringComparison.Ordinal);

        string home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        // A null value removes the variable from the child's environment. With the two XDG
        // variables gone, their defaults below HOME apply, which the paths checked below rely on,
        // and settings of whoever runs the tests cannot redirect the install.
        var homeOnly = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null };
        var installed = Run("bash", [Path.Combine(package, "install")], homeOnly);
        Assert.True(installed.ExitCode == 0, installed.ToString());
        string share = Path.Combine(home, ".local", "share");
        string link = Path.Combine(home, ".local", "bin", "dispatch-desk");
        // LinkTarget is the text stored in the link, and null for an ordinary file, so this
        // demands a link that holds the absolute path.
        Assert.Equal(Path.Combine(share, "dispatch-desk", "dispatch-desk"), new FileInfo(link).LinkTarget);
        // The packaged entry names the bare command; the installed one must hold the full path in
        // quotes, so that it does not depend on the PATH and survives a home with spaces in its
        // name.
        Assert.Contains($"Exec=\"{Path.Combine(share, "dispatch-desk", "dispatch-desk")}\"",
            File.ReadAllLines(Path.Combine(share, "applications", "dispatch-desk.desktop")));
        Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "64x64", "apps", "dispatch-desk.png")));
        Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "scalable", "apps", "dispatch-desk.svg")));
        string installedMetainfo = Path.Combine(share, "metainfo", InstallScriptTests.MetainfoFile);
        Assert.True(File.Exists(installedMetainfo), "the install should put the software-centre entry in place");
        // A missing validator leaves out only its own check, as skipping here would throw away the
        // rest of the test.
        if (DesktopProgram.FindOnPath("appstreamcli") is not null)
        {
            var (code, said) = PackagingFilesTests.Run("appstreamcli", "validate", "--no-net", installedMetainfo);
            Assert.True(code == 0, said);
        }
        if (DesktopProgram.FindOnPath("desktop-file-validate") is not null)
        {
            var (code, said) = PackagingFilesTests.Run("desktop-file-validate", Path.Combine(share, "applications", "dispatch-desk.desktop"));
            // Any output counts as a failure, even when the exit code is 0.
            Assert.True(code == 0 && said.Trim().Length == 0, said);
        }
        Assert.True(File.Exists(Path.Combine(share, "dispatch-desk", "uninstall")), "the uninstall script should go with the program");

        // Started through its link from a folder that has nothing of the game in it.
        string elsewhere = Path.Combine(_folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // Asking for the version needs no virtual display, so a broken link or install shows up
        // here, apart from any trouble with drawing.
        var version = DesktopProgram.Run(["--version"], wrapInXvfb: false, homeOnly, link, elsewhere);
        Assert.True(version.ExitCode == ExitCode.Ok, version.ToString());
        Assert.Matches(@"^dispatch-desk \d+\.\d+\.\d+", version.Stdout);

        string shot = Path.Combine(_folder, "shot.png");
        string data = Path.Combine(_folder, "data");
        // Runs 30 frames and saves a picture, under Xvfb where that is installed and otherwise on
        // the display at hand. The environment is a copy of homeOnly without the Wayland display,
        // which leaves X11 as the way to open a window.
        var played = DesktopProgram.Run(["--data-dir", data, "--frames", "30", "--screenshot", shot], DesktopProgram.XvfbRun is not null,
            new Dictionary<string, string?>(homeOnly) { ["WAYLAND_DISPLAY"] = null }, link, elsewhere);
        Assert.True(played.ExitCode == ExitCode.Ok, played.ToString());
        // A blank or one-coloured picture has far fewer than 20 colours, so this tells a drawn
        // menu from an empty window.
        Assert.True(PngPicture.Load(shot).DistinctColours() > 20, $"the menu should be drawn\n{played}");
        // Its files go to the data folder it was given, none to the folder it was started from.
        Assert.True(Directory.Exists(data), played.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file. Returns null
    /// when the top is reached without it, and callers skip on that.
    /// </summary>
    internal static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "DispatchDesk.slnx"))) return folder.FullName;
        return null;
    }

    /// <summary>
    /// Copies one file or, by calling itself, a whole folder. For a file the target's folder must
    /// exist already, and an existing target makes the copy throw. A source that is missing
    /// altogether is taken for a folder and fails when its files are listed, so a part renamed in
    /// the repository does not go unnoticed.
    /// </summary>
    private static void CopyWithoutBuilds(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Copy(from, to);
            return;
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string folder in Directory.GetDirectories(from))
        {
            // The names are compared at every depth and only for folders, so a source folder
            // called out would be left behind too.
            if (Path.GetFileName(folder) is "bin" or "obj" or "out") continue;
            CopyWithoutBuilds(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    /// <summary>
    /// Starts the program with the inherited environment, changed only by the given entries, and
    /// returns its exit code and output. A bad exit code is left to the caller; only running out of
    /// time fails the test here.
    /// </summary>
    private static ProgramRun Run(string program, string[] args, Dictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment)
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        // Both streams are read while the process runs. A child that fills a pipe nobody empties
        // would stop and wait, and the wait below would then last until its time is up.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(BuildPatience))
        {
            // The whole tree is killed because a script's own children may hold the pipes open,
            // and reading stderr.Result for the message waits until they are closed.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{program} {string.Join(' ', args)} was still running after {BuildPatience.TotalMinutes} minutes and was killed\n{stderr.Result}");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}
