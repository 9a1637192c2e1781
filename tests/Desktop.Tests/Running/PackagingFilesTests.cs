/*
 * Checks the metainfo and the desktop entry as they stand in the repository, without building a
 * package. Packaging finds their folder or skips the test, and Run calls the external validators,
 * which PackageTests also uses on the installed copies. What needs no validator is compared
 * directly with the window class constant, the licence file and the version the real program
 * prints.
 */
using System.Diagnostics;
using System.Xml.Linq;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The files in packaging/ that a desktop and a software centre read, checked by the desktop's own
/// validators where they are installed (appstreamcli of the appstream package, desktop-file-validate of
/// desktop-file-utils), and against what the program is: its version, its window's class, its licence.</summary>
public sealed class PackagingFilesTests
{
    /// <summary>
    /// Skip.If ends the test by throwing, so the path is not null after it. Tests that call this
    /// have to be marked SkippableFact or SkippableTheory, or the skip would be reported as a
    /// failure.
    /// </summary>
    private static string Packaging()
    {
        string? repository = PackageTests.RepositoryRoot();
        Skip.If(repository is null, "the tests do not run inside the repository, so there are no packaging files to read");
        return Path.Combine(repository!, "packaging");
    }

    private static string Metainfo() => Path.Combine(Packaging(), InstallScriptTests.MetainfoFile);

    [SkippableFact]
    public void The_metainfo_is_valid_for_appstream_offline()
    {
        string metainfo = Metainfo();
        Skip.If(DesktopProgram.FindOnPath("appstreamcli") is null, "needs appstreamcli (apt package appstream) to validate the metainfo");
        var (code, output) = Run("appstreamcli", "validate", "--no-net", metainfo);
        Assert.True(code == 0, $"appstreamcli validate --no-net said ({code}):\n{output}");
    }

    [SkippableFact]
    public void The_desktop_entry_is_valid_and_names_the_windows_class()
    {
        string entry = Path.Combine(Packaging(), "dispatch-desk.desktop");
        // Comes before the skip, so the window class is checked even where the validator is not
        // installed.
        Assert.Contains($"StartupWMClass={GameWindow.WindowClass}", File.ReadAllLines(entry));
        Skip.If(DesktopProgram.FindOnPath("desktop-file-validate") is null, "needs desktop-file-validate (apt package desktop-file-utils)");
        var (code, output) = Run("desktop-file-validate", entry);
        Assert.True(code == 0 && output.Trim().Length == 0, $"desktop-file-validate said ({code}):\n{output}");
    }

    [SkippableFact]
    public void The_metainfo_names_the_desktop_entry_the_licence_and_the_programs_version_with_a_caption_for_each_screenshot()
    {
        var component = XDocument.Load(Metainfo()).Root!;
        // The file must be named after its id: an id of a.b.c belongs in a.b.c.metainfo.xml. A
        // missing id reads as null, adds nothing to the text and so fails the comparison.
        Assert.Equal(Path.GetFileName(Metainfo()), (string)component.Element("id")! + ".metainfo.xml");
        string launchable = (string)component.Element("launchable")!;
        Assert.True(File.Exists(Path.Combine(Packaging(), launchable)), $"the launchable {launchable} should be the package's desktop entry");
        Assert.Equal("MIT", (string)component.Element("project_license")!);
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(Packaging(), "..", "LICENSE")), StringComparison.Ordinal);
        foreach (string part in new[] { "summary", "description", "content_rating" }) Assert.NotNull(component.Element(part));
        var screenshots = component.Element("screenshots")!.Elements("screenshot").ToList();
        Assert.NotEmpty(screenshots);
        // A missing caption casts to null and fails just as a blank one does.
        Assert.All(screenshots, s => Assert.False(string.IsNullOrWhiteSpace((string?)s.Element("caption")), "every screenshot has a caption"));

        var version = DesktopProgram.Headless("--version");
        Assert.True(version.ExitCode == ExitCode.Ok, version.ToString());
        // Takes the bare version out of the program's line: "dispatch-desk 1.2.3+abc" becomes
        // "1.2.3+abc" and then "1.2.3", as the metainfo carries no build suffix.
        string programVersion = version.Stdout.Trim()["dispatch-desk ".Length..].Split('+')[0];
        // First goes by the order in the file and not by version or date, so a new release has to
        // be added at the top of the list, together with the program's new version.
        var newest = component.Element("releases")!.Elements("release").First();
        Assert.Equal(programVersion, (string)newest.Attribute("version")!);
    }

    /// <summary>
    /// Returns everything from standard output followed by everything from standard error, so the
    /// lines are not in the order they were printed. The environment is inherited unchanged, and a
    /// run of more than 60 seconds is killed and fails the test.
    /// </summary>
    internal static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, so that a validator with much to say cannot block on a
        // full pipe.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} hung");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
