using System.ComponentModel;
using System.Diagnostics;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Finds the system's sans-serif TrueType font through fontconfig, once a run, on a worker thread: the
/// program's font baking asks first, as the program starts, and the window takes the same answer when it opens.</summary>
internal static class FontLookup
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private static readonly Lazy<Task<string?>> Sans = new(() => Task.Run(Ask), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The font file's path, or null when fontconfig is missing or names no readable file.</summary>
    public static string? FindSans() => Sans.Value.GetAwaiter().GetResult();

    private static string? Ask()
    {
        var start = new ProcessStartInfo("fc-match")
        {
            ArgumentList = { "--format=%{file}", "sans" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            string path = output.Result.Trim();
            return process.ExitCode == 0 && path.Length > 0 && File.Exists(path) && IsTrueType(path) ? path : null;
        }
        catch (Win32Exception)
        {
            return null; // fc-match is not installed
        }
    }

    // fontconfig can answer with a bitmap or Type 1 font, which raylib cannot load.
    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
