namespace DispatchDesk.Desktop;

/// <summary>The outcome of parsing the command line: the options, or a one-line reason they were refused.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, string? Error)
{
    public bool IsError => Error is not null;

    public static CommandLineResult Ok(DesktopOptions options) => new(options, null);

    public static CommandLineResult Fail(string reason) => new(null, reason);
}
