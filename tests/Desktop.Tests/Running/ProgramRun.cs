namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>How one run of the real program ended: its exit code and everything it printed.</summary>
internal sealed record ProgramRun(int ExitCode, string Stdout, string Stderr)
{
    public string[] StderrLines => Stderr.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');

    public override string ToString() => $"exit {ExitCode}\n--- stdout:\n{Stdout}\n--- stderr:\n{Stderr}";
}
