using Raylib_cs;

namespace DispatchDesk.Desktop;

/// <summary>How much raylib prints of its own, straight to standard error: its info lines only with --verbose, else
/// its warnings and errors. Stateless.</summary>
internal static class LibraryLogs
{
    public static TraceLogLevel TraceLevel(bool verbose) => verbose ? TraceLogLevel.Info : TraceLogLevel.Warning;
}
