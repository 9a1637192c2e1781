namespace DispatchDesk.Platform.Content;

/// <summary>One thing wrong with a content file, where it is: printed as <c>path:line: message</c>, the line counted
/// from 1 (a problem with the whole file is at line 1). A warning (<see cref="IsWarning"/>) is printed as
/// <c>path:line: warning: message</c>: the file plays, but something in it is likely a mistake. Made by whoever reads
/// or checks the file.</summary>
public sealed record ContentProblem(string Path, int Line, string Message, bool IsWarning = false)
{
    public override string ToString() => IsWarning ? $"{Path}:{Line}: warning: {Message}" : $"{Path}:{Line}: {Message}";
}
