
/*
 * Starts the built program as a child process through DesktopProgram.Headless and judges it only
 * from outside, by its exit code, its output streams and the files it leaves. Option and content
 * failures must end in different codes, BadOptions and Failed, each with its exact wording. The
 * content test also breaks one value in a private copy of the shipped content, so its expected
 * text depends on what that file holds.
 */
namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program given bad options, --help and --check-content, with no display. Each test gets its own folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class CommandLineRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The first value is the expected reason and the rest become the bad arguments: the second row
    /// gives bad = ["--size", "12"].
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "12")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "axb")]
    [InlineData("--frames wants a whole number", "--frames", "-1")]
    [InlineData("--frames wants a whole number", "--frames", "x")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--scene: no scene named 'Nowhere'; the scenes are: Home", "--scene", "Nowhere")]
    public void A_bad_option_exits_2_with_a_reason_then_the_usage(string reason, params string[] bad)
    {
        // Only named here, not created, so if it exists afterwards the program made it.
        string data = Path.Combine(_folder, "data");
        // The bad options follow a valid --data-dir, so the row with a bare "--data-dir" ends the
        // command line with an option that has no value.
        var run = DesktopProgram.Headless(["--data-dir", data, .. bad]);

        Assert.True(run.ExitCode == ExitCode.BadOptions, run.ToString());
        Assert.StartsWith("dispatch-desk: " + reason, run.StderrLines[0]);
        Assert.Equal(CommandLine.Usage.ReplaceLineEndings("\n"), string.Join('\n', run.StderrLines[1..]) + "\n");
        Assert.Equal("", run.Stdout);
        Assert.False(Directory.Exists(data), "refused options must leave no files behind");
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var run = DesktopProgram.Headless("--help");
        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.Equal(CommandLine.Usage, run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    [Fact]
    public void Version_prints_one_line_and_exits_0()
    {
        var run = DesktopProgram.Headless("--version");
        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        // The pattern checks the shape of the version, which the comparison below would not do if
        // ProgramVersion itself were malformed.
        Assert.Matches(@"^dispatch-desk \d+\.\d+\.\d+\S*\n$", run.Stdout.ReplaceLineEndings("\n"));
        Assert.Equal($"dispatch-desk {CrashReport.ProgramVersion}\n", run.Stdout.ReplaceLineEndings("\n"));
        Assert.Equal("", run.Stderr);
    }

    [Fact]
    public void Checking_content_needs_no_display()
    {
        var run = DesktopProgram.Headless("--check-content", "--data-dir", _folder);
        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.Equal("content: every call and the map are fine\n", run.Stdout.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Checking_a_content_folder_names_each_problem_at_the_file_as_given()
    {
        string content = Path.Combine(_folder, "content");
        // The whole tree is copied with its relative paths, so the edit below leaves the shipped
        // content alone for the other tests.
        foreach (var file in Directory.GetFiles(Path.Combine(DesktopProgram.ProgramFolder, "content"), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(content, Path.GetRelativePath(Path.Combine(DesktopProgram.ProgramFolder, "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string call = Path.Combine(content, "calls", "level-03.yaml");
        // Replace changes nothing when the text is absent; the content would then pass the check
        // and the exit code assertion would fail.
        File.WriteAllText(call, File.ReadAllText(call).Replace("start: greeting", "start: nowhere"));

        var run = DesktopProgram.Headless("--check-content", "--content-dir", content, "--data-dir", _folder);

        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        // The 12 is the line of "start:" in the shipped level-03.yaml, so adding or removing lines
        // above it there means changing it here.
        Assert.Equal([$"{call}:12: start goes to unknown node 'nowhere'", "content: 1 problem(s)"], run.Stdout.ReplaceLineEndings("\n").TrimEnd().Split('\n'));
    }
}
