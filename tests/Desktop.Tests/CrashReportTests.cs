/*
 * Checks crash reports by writing real files and reading them back. Thrown supplies an exception
 * that has truly been thrown, a LogBook supplies the recent lines through Tail, and
 * CrashReport.Write turns them into a file whose path the tests inspect. Report is tested as the
 * outer step, which also writes to standard error and returns the exit code. xUnit builds a new
 * instance for each test, so the folder made by the field initialiser is private to it and Dispose
 * removes it.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Desktop.Tests;

/// <summary>What a crash leaves behind: the report's name, contents and folder, and the line on standard error.
/// Each test gets its own data folder.</summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// Fixed and in UTC, so the file name is known beforehand: crash-20260304T050607Z.log.
    /// </summary>
    private static readonly DateTime When = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_report_holds_the_version_the_exception_and_the_last_log_lines()
    {
        var log = new LogBook(echoToStandardError: false);
        log.Write(LogLevel.Warning, "the phone rang twice");
        log.Write(LogLevel.Error, "squad car lost its route");

        string path = CrashReport.Write(_folder, Thrown(), log.Tail(), When);

        Assert.Equal(Path.Combine(_folder, "crash-20260304T050607Z.log"), path);
        string text = File.ReadAllText(path);
        Assert.Contains("version: " + CrashReport.ProgramVersion, text);
        // The pattern has no end anchor, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", CrashReport.ProgramVersion);
        Assert.Contains("System.InvalidOperationException: the dispatcher fell asleep", text);
        Assert.Contains(nameof(ThrowingFrame), text); // the stack trace
        Assert.Contains("warning: the phone rang twice", text);
        int warning = text.IndexOf("the phone rang twice", StringComparison.Ordinal);
        Assert.True(warning < text.IndexOf("squad car lost its route", StringComparison.Ordinal), "log lines oldest first");
    }

    [Fact]
    public void Debug_lines_left_off_standard_error_are_still_in_the_report()
    {
        // As the program runs unless asked to be verbose.
        var log = new LogBook(echoToStandardError: true, echoFrom: LogLevel.Warning);
        // Debug lies below the echo level of Warning, so this line is held back from standard
        // error but must still be kept for Tail.
        log.Write(LogLevel.Debug, "the radio crackled");

        string text = File.ReadAllText(CrashReport.Write(_folder, Thrown(), log.Tail(), When));

        Assert.Contains("debug: the radio crackled", text);
    }

    [Fact]
    public void Only_the_latest_log_lines_are_kept()
    {
        var log = new LogBook(echoToStandardError: false);
        // Writes 50 lines more than are kept, so 0000 to 0049 must drop out and 0050 becomes the
        // oldest left. Four digits and the closing full stop stop one number from matching inside
        // another.
        for (int i = 0; i < CrashReport.LogLinesKept + 50; i++) log.Write(LogLevel.Debug, $"line {i:D4}.");

        string text = File.ReadAllText(CrashReport.Write(_folder, Thrown(), log.Tail(), When));

        Assert.DoesNotContain("line 0049.", text);
        Assert.Contains("line 0050.", text);
        Assert.Contains($"line {CrashReport.LogLinesKept + 49:D4}.", text);
    }

    [Fact]
    public void Two_crashes_in_one_second_leave_two_reports()
    {
        string first = CrashReport.Write(_folder, Thrown(), [], When);
        // The same folder and time lead to the same base name, so the second call has to pick
        // another instead of overwriting the first report.
        string second = CrashReport.Write(_folder, Thrown(), [], When);

        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first) && File.Exists(second));
        Assert.Equal(2, Directory.GetFiles(_folder, "crash-20260304T050607Z*.log").Length);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_sends_the_report_to_the_temporary_folder()
    {
        // A regular file stands where a parent folder would be needed, so creating "data" below it
        // fails whatever rights the user has.
        string blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "not a folder");
        // The temporary folder is shared with other runs, so a random second and day make a clash
        // with a report left there unlikely.
        var unique = new DateTime(2001, 2, 3, 4, 5, Random.Shared.Next(60), DateTimeKind.Utc).AddDays(Random.Shared.Next(3000));

        string path = CrashReport.Write(Path.Combine(blocker, "data"), Thrown(), [], unique);
        try
        {
            // GetTempPath ends with a separator and GetDirectoryName does not, so one is added
            // before comparing.
            Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetDirectoryName(path) + Path.DirectorySeparatorChar);
            Assert.Contains("the dispatcher fell asleep", File.ReadAllText(path));
        }
        finally
        {
            // Dispose clears only the test's own folder, so this report must be deleted here, even
            // when an assertion fails.
            File.Delete(path);
        }
    }

    [Fact]
    public void Reporting_says_where_the_report_is_and_gives_the_crash_exit_code()
    {
        var log = new LogBook(echoToStandardError: false);
        log.Write(LogLevel.Debug, "shift started");
        var stderr = new StringWriter(CultureInfo.InvariantCulture);

        int code = CrashReport.Report(_folder, Thrown(), log, stderr);

        Assert.Equal(3, code);
        // Report is given no time, so the file is found by pattern rather than by an exact name.
        string report = Assert.Single(Directory.GetFiles(_folder, "crash-*.log"));
        // Trimming takes off the final line end, so the next check looks only for breaks inside
        // the message.
        string line = stderr.ToString().TrimEnd();
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith("dispatch-desk: crashed with InvalidOperationException: the dispatcher fell asleep", line);
        Assert.EndsWith(report, line);
        Assert.Contains("debug: shift started", File.ReadAllText(report));
    }

    [Theory]
    [InlineData(2026, 12, 31, 23, 59, 58, "crash-20261231T235958Z.log")]
    [InlineData(2027, 1, 2, 3, 4, 5, "crash-20270102T030405Z.log")]
    public void The_file_is_named_by_the_utc_time(int y, int mo, int d, int h, int mi, int s, string name) =>
        Assert.Equal(name, CrashReport.FileNameFor(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc)));

    /// <summary>
    /// Throws and catches, because an exception that is only constructed has no stack trace for the
    /// report to show.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            ThrowingFrame();
            // Not reached, but the compiler cannot tell that ThrowingFrame does not return and
            // demands a value on this path.
            return new InvalidOperationException("unreachable");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    /// <summary>
    /// Inlining could remove this method's frame from the stack trace, and the report test looks
    /// for its name there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowingFrame() => throw new InvalidOperationException("the dispatcher fell asleep");
}
