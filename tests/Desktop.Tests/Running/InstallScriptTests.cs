/*
 * Runs the packaging shell scripts as child processes in a temporary folder and checks the files,
 * exit codes and messages they leave. A test first calls Package, which lays out a package from
 * the repository's scripts or skips the test where they cannot run. It then makes a home folder
 * beside that package and hands it to the script through the environment given to Run.
 * ExecArguments turns the installed entry's Exec value back into a command that can be started.
 * The packaged program writes down how it was started, and that file shows whether the path came
 * through intact.
 */
using System.Diagnostics;
using System.Text;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>packaging/install and packaging/uninstall, run on a package folder whose program is a stand-in script, for
/// users whose home paths hold what a desktop entry must escape: the menu entry's Exec line, read as the desktop entry
/// rules read it (and by GLib's own launcher where it is installed), starts the installed program; relative paths are
/// refused before anything is written; the uninstall script removes what the install put in place and keeps the
/// player's progress.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// Bounds each child process, and also the wait for a program that gio has started on its own.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Package, homes and result files all lie under this folder. xUnit makes a new instance for
    /// each test case, so cases share nothing and Dispose can delete the whole tree.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-install-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    internal const string MetainfoFile = "org.example.DispatchDesk.metainfo.xml";

    /// <summary>
    /// Builds the package folder and returns its path. The skips throw, so they must come before
    /// the repository path is used; nothing is copied unless the tests run on Linux, inside the
    /// repository, with bash on the path.
    /// </summary>
    private string Package()
    {
        string? repository = PackageTests.RepositoryRoot();
        Skip.If(repository is null, "the tests do not run inside the repository, so there are no scripts to run");
        Skip.IfNot(OperatingSystem.IsLinux(), "the package is for Linux");
        Skip.If(DesktopProgram.FindOnPath("bash") is null, "needs bash");
        string package = Path.Combine(_folder, "package");
        foreach (string file in new[] { "install", "uninstall", "dispatch-desk.desktop", MetainfoFile })
        {
            Directory.CreateDirectory(package);
            File.Copy(Path.Combine(repository!, "packaging", file), Path.Combine(package, file));
        }
        // Stands in for the published program: says where it was started from, and with what.
        string program = Path.Combine(package, "program", "dispatch-desk");
        Directory.CreateDirectory(Path.GetDirectoryName(program)!);
        // Each value goes on its own line with the program's own path first, so a start without
        // arguments leaves exactly one line. The caller must set DISPATCH_DESK_STARTED to the file
        // to write.
        File.WriteAllText(program, "#!/bin/sh\nprintf '%s\\n' \"$0\" \"$@\" > \"$DISPATCH_DESK_STARTED\"\n");
        // Octal 755: the owner may read, write and execute, others may read and execute.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);
        string icon = Path.Combine(package, "icons", "hicolor", "64x64", "apps", "dispatch-desk.png");
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        File.WriteAllBytes(icon, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        string scalable = Path.Combine(package, "icons", "hicolor", "scalable", "apps", "dispatch-desk.svg");
        Directory.CreateDirectory(Path.GetDirectoryName(scalable)!);
        File.WriteAllText(scalable, "<svg xmlns=\"http://www.w3.org/2000/svg\"/>\n");
        File.WriteAllText(Path.Combine(package, "LICENSE"), "licence\n");
        return package;
    }

    /// <summary>
    /// Each home name holds characters that are special in an Exec line, in a shell or in both. The
    /// entry is checked by parsing its Exec value, by running the parsed command and, where gio
    /// exists, by launching the entry itself.
    /// </summary>
    [SkippableTheory]
    [InlineData("plain")]
    [InlineData("pat & co")]
    [InlineData("100% sure")]
    [InlineData("%f and %U")]
    [InlineData("say \"hello\"")]
    [InlineData("$HOME and `id`")]
    [InlineData(@"back\slash and \s")]
    [InlineData("it's; (here) <now> | #1 ~ * ?")]
    public void The_menu_entry_starts_the_installed_program_whatever_the_home_is_called(string homeName)
    {
        string package = Package();
        string home = Path.Combine(_folder, homeName);
        Directory.CreateDirectory(home);
        // Null removes a variable from the child's environment. Without that, XDG folders set for
        // whoever runs the tests could be passed on, while the paths below expect the defaults
        // under HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null };

        var installed = Run("bash", [Path.Combine(package, "install")], env, _folder);

        Assert.True(installed.ExitCode == 0, installed.ToString());
        string share = Path.Combine(home, ".local", "share");
        string program = Path.Combine(share, "dispatch-desk", "dispatch-desk");
        string entry = Path.Combine(share, "applications", "dispatch-desk.desktop");
        // Exactly one Exec line is allowed; a second would make it unclear which command a desktop
        // runs.
        string exec = Assert.Single(File.ReadAllLines(entry), l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        string[] command = ExecArguments(exec);
        // The program must be the last argument, so nothing follows it; words before it, such as a
        // launching command, are accepted.
        Assert.Equal(program, command[^1]);

        string started = Path.Combine(_folder, "started.txt");
        var ran = Run(command[0], command[1..], new Dictionary<string, string?> { ["DISPATCH_DESK_STARTED"] = started }, _folder);
        Assert.True(ran.ExitCode == 0, ran.ToString());
        Assert.Equal([program], File.ReadAllLines(started));

        // GLib's launcher, as the desktops built on it read the entry.
        if (DesktopProgram.FindOnPath("gio") is null) return;
        // The direct run above left the same content here, which would satisfy the wait below even
        // if gio started nothing.
        File.Delete(started);
        var launched = Run("gio", ["launch", entry], new Dictionary<string, string?> { ["DISPATCH_DESK_STARTED"] = started }, _folder);
        Assert.True(launched.ExitCode == 0, $"GLib could not read the entry:\n{string.Join('\n', File.ReadAllLines(entry))}\n{launched}");
        // gio may return before the program has written its file. Waiting for the final newline,
        // not just for the file to exist, avoids reading a half-written path.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(started) && File.ReadAllText(started).EndsWith('\n'), Patience), "gio launch did not start the program");
        Assert.Equal([program], File.ReadAllLines(started));
    }

    [SkippableTheory]
    [InlineData("XDG_DATA_HOME", "relative/share", "XDG_DATA_HOME is 'relative/share', a relative path")]
    [InlineData("XDG_DATA_HOME", "~/share", "XDG_DATA_HOME is '~/share', a relative path")]
    [InlineData("HOME", "home", "HOME is 'home', a relative path")]
    [InlineData("HOME", "", "HOME is not set")]
    [InlineData("HOME", null, "HOME is not set")]
    public void A_relative_or_missing_path_is_refused_before_anything_is_written(string variable, string? value, string said)
    {
        string package = Package();
        string home = Path.Combine(_folder, "home");
        string workingFolder = Path.Combine(_folder, "here");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(workingFolder);
        // The last entry overwrites an earlier one with the same key, so a HOME row replaces the
        // good home, and an XDG_DATA_HOME row replaces the null while HOME stays valid.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, [variable] = value };

        foreach (string script in new[] { "install", "uninstall" })
        {
            var run = Run("bash", [Path.Combine(package, script)], env, workingFolder);

            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.StartsWith($"{script}: {said}", run.Stderr, StringComparison.Ordinal);
            Assert.EndsWith($"; nothing was {(script == "install" ? "installed" : "removed")}\n", run.Stderr, StringComparison.Ordinal);
            // A relative value resolves against the working folder, so HOME=home would put files
            // in here/home. Both folders must therefore stay empty, not only the real home.
            Assert.Empty(Directory.GetFileSystemEntries(home));
            Assert.Empty(Directory.GetFileSystemEntries(workingFolder));
        }
    }

    [SkippableFact]
    public void Uninstalling_removes_what_the_install_put_in_place_and_keeps_the_progress()
    {
        string package = Package();
        string home = Path.Combine(_folder, "home & 100%");
        Directory.CreateDirectory(home);
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null };
        // Written before the install, at the default place under HOME, so it has to survive both
        // scripts.
        string progress = Path.Combine(home, ".config", "dispatch-desk", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
        File.WriteAllText(progress, "{\"level\": 4}\n");
        // Someone else's file beside ours stays.
        string others = Path.Combine(home, ".local", "share", "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(others)!);
        File.WriteAllText(others, "[Desktop Entry]\n");
        var installed = Run("bash", [Path.Combine(package, "install")], env, _folder);
        Assert.True(installed.ExitCode == 0, installed.ToString());
        string share = Path.Combine(home, ".local", "share");
        foreach (string file in new[] { Path.Combine("metainfo", MetainfoFile), Path.Combine("icons", "hicolor", "scalable", "apps", "dispatch-desk.svg"),
                     Path.Combine("dispatch-desk", "LICENSE") })
            Assert.True(File.Exists(Path.Combine(share, file)), $"the install should put {file} in place");
        string uninstall = Path.Combine(home, ".local", "share", "dispatch-desk", "uninstall");
        Assert.Contains($"install: to remove it, run {uninstall}", installed.Stdout, StringComparison.Ordinal);
        // The extracted package is gone by then: the installed script works alone.
        string packagedUninstall = Path.Combine(_folder, "uninstall");
        // Kept outside the package, which is deleted next, for the second uninstall at the end; by
        // then the installed copy has removed itself.
        File.Copy(Path.Combine(package, "uninstall"), packagedUninstall);
        Directory.Delete(package, recursive: true);

        // Started directly, not through bash, so the installed script must be executable and name
        // its own interpreter.
        var removed = Run(uninstall, [], env, _folder);

        Assert.True(removed.ExitCode == 0, removed.ToString());
        Assert.Contains($"uninstall: your progress is kept in {Path.GetDirectoryName(progress)}", removed.Stdout, StringComparison.Ordinal);
        // update-desktop-database, where installed, keeps its cache of the entries beside them.
        var left = Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Where(f => File.Exists(f) && Path.GetFileName(f) != "mimeinfo.cache").Order(StringComparer.Ordinal);
        // Only files are compared, so emptied folders may remain. In ordinal order .config comes
        // before .local, which puts the progress first.
        Assert.Equal([progress, others], left);
        // LinkTarget is read from the link itself, so a link left dangling after its program was
        // removed would still show here.
        Assert.Null(new FileInfo(Path.Combine(home, ".local", "bin", "dispatch-desk")).LinkTarget);

        var again = Run("bash", [packagedUninstall], env, _folder);
        Assert.True(again.ExitCode == 1, again.ToString());
        Assert.Equal($"uninstall: Dispatch Desk is not installed in {Path.GetDirectoryName(uninstall)}; nothing was removed\n", again.Stderr);
    }

    /// <summary>The arguments of an Exec value as the desktop entry rules read them: the string value's escapes,
    /// then quoting, then field codes (only %% is expected). Throws on what the rules do not allow.</summary>
    private static string[] ExecArguments(string value)
    {
        // First pass, over the string escapes. Taking the character after each backslash at once
        // keeps pairs apart: two backslashes and an s give a backslash and an s, not a space. A
        // dollar sign written as \\$ in the file becomes \$ here, and the quoting pass then makes
        // it $.
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\')
            {
                text.Append(value[i]);
                continue;
            }
            text.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', var c => throw new FormatException($"\\{c} in a string value") });
        }

        var arguments = new List<string>();
        // Null means no argument has begun, while an empty builder means one has. So "" yields an
        // empty argument, but several spaces in a row yield none.
        StringBuilder? argument = null;
        bool quoted = false;
        string line = text.ToString();
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '"') quoted = false;
                else if (c == '\\' && "\"`$\\".Contains(line[i + 1], StringComparison.Ordinal)) argument!.Append(line[++i]);
                else if (c is '\\' or '`' or '$') throw new FormatException($"an unescaped {c} inside quotes in: {line}");
                else argument!.Append(c);
                continue;
            }
            if (c == ' ')
            {
                if (argument is not null) arguments.Add(argument.ToString());
                argument = null;
                continue;
            }
            if ("\t\n'\\><~|&;$*?#()`".Contains(c, StringComparison.Ordinal)) throw new FormatException($"a reserved {c} outside quotes in: {line}");
            // Quotes do not start a new argument by themselves: a"b c"d is the single argument ab
            // cd.
            argument ??= new StringBuilder();
            if (c == '"') quoted = true;
            else argument.Append(c);
        }
        Assert.False(quoted, $"an unclosed quote in: {line}");
        if (argument is not null) arguments.Add(argument.ToString());

        // Field codes are expanded after splitting, one argument at a time. Each %% is consumed as
        // a pair, so %%f becomes %f, whereas a bare %f or a % at the end throws.
        return arguments.Select(a =>
        {
            var expanded = new StringBuilder();
            for (int i = 0; i < a.Length; i++)
            {
                if (a[i] != '%')
                {
                    expanded.Append(a[i]);
                    continue;
                }
                if (i + 1 < a.Length && a[++i] == '%') expanded.Append('%');
                else throw new FormatException($"a field code in: {a}");
            }
            return expanded.ToString();
        }).ToArray();
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code and output. The child inherits the
    /// tests' environment with the given changes, where null removes a variable and an empty string
    /// is passed on as a value.
    /// </summary>
    private static ProgramRun Run(string program, string[] args, Dictionary<string, string?> environment, string workingFolder)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        // ArgumentList passes each argument whole, so spaces and quotes in a home path need no
        // escaping here.
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment)
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        // Both streams are read while the process runs; a child that filled an unread pipe would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} was still running after {Patience.TotalSeconds} s and was killed");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}
