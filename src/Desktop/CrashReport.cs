/*
 * Turns a fatal exception into a text file plus a line on standard error. Report is the outer
 * step: it takes the log's tail, has Write compose the text and store it, and hands back the exit
 * code. Failure narrows in stages: a taken name leads to a numbered one, an unusable data folder
 * to the temporary folder, and if that fails too the exception's full text goes to standard error
 * instead.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Desktop;

/// <summary>Writes what is known about an unhandled exception to <c>crash-&lt;UTC time&gt;.log</c> in the data folder
/// and tells the player where it went. Used once, as the program dies.</summary>
public static class CrashReport
{
    public const int LogLinesKept = 200;

    /// <summary>The program's version as built (the assembly's informational version).</summary>
    public static string ProgramVersion { get; } =
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>
    /// The name is only as fine as one second, so two crashes within the same second get the same
    /// name; WriteNew settles that clash. A local time is converted to UTC first, which keeps the Z
    /// suffix true.
    /// </summary>
    public static string FileNameFor(DateTime utcTime) =>
        "crash-" + utcTime.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".log";

    /// <summary>Writes the report and returns its path. Falls back to the temporary folder when the data folder cannot
    /// be written, and never overwrites an earlier report.</summary>
    public static string Write(string dataFolder, Exception exception, IReadOnlyList<LogEntry> logTail, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(logTail);
        // Composed once, before any file is touched, so the fallback folder receives the same
        // text.
        string text = Compose(exception, logTail, utcNow);
        try
        {
            return WriteNew(dataFolder, utcNow, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A failure here is not caught in this method; Report catches it and prints the
            // exception instead.
            return WriteNew(Path.GetTempPath(), utcNow, text);
        }
    }

    /// <summary>Reports a crash in a crash log and on <paramref name="stderr"/>, and returns the exit code.</summary>
    public static int Report(string dataFolder, Exception exception, LogBook log, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(stderr);
        string where;
        try
        {
            where = "the crash report is at " + Write(dataFolder, exception, log.Tail(), DateTime.UtcNow);
        }
        catch (Exception ex)
        {
            where = $"no crash report could be written ({ex.Message})\n{exception}";
        }
        stderr.WriteLine($"dispatch-desk: crashed with {exception.GetType().Name}: {exception.Message}; {where}");
        stderr.Flush();
        return ExitCode.Crashed;
    }

    private static string Compose(Exception exception, IReadOnlyList<LogEntry> logTail, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("Dispatch Desk crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"version: {ProgramVersion}");
        text.AppendLine(CultureInfo.InvariantCulture, $"time: {utcNow.ToUniversalTime():yyyy-MM-dd'T'HH:mm:ss'Z'}");
        text.AppendLine(CultureInfo.InvariantCulture, $"runtime: {RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription}");
        text.AppendLine();
        text.AppendLine("exception:");
        text.AppendLine(exception.ToString());
        text.AppendLine();
        // With 250 entries skip is 50 and entries 50 to 249 are written; with 120 it is clamped to
        // 0 and all are written.
        int skip = Math.Max(0, logTail.Count - LogLinesKept);
        text.AppendLine(CultureInfo.InvariantCulture, $"last log lines ({logTail.Count - skip}, oldest first):");
        for (int i = skip; i < logTail.Count; i++) text.AppendLine(logTail[i].ToString());
        return text.ToString();
    }

    private static string WriteNew(string folder, DateTime utcNow, string text)
    {
        Directory.CreateDirectory(folder);
        string name = FileNameFor(utcNow);
        // The plain name is tried first, then -1, -2 and so on up to -99. On the hundredth attempt
        // the filter no longer matches, so the IOException reaches Write; so does one raised when
        // no file exists at the path.
        for (int attempt = 1; ; attempt++)
        {
            string path = Path.Combine(folder, name);
            try
            {
                // CreateNew throws when the file already exists, which is what protects an earlier
                // report.
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                using var writer = new StreamWriter(stream, new UTF8Encoding(false));
                writer.Write(text);
                return Path.GetFullPath(path);
            }
            catch (IOException) when (File.Exists(path) && attempt < 100)
            {
                name = Path.GetFileNameWithoutExtension(FileNameFor(utcNow)) + $"-{attempt}.log";
            }
        }
    }
}
