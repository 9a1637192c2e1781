namespace DispatchDesk.Platform.Content;

/// <summary>One thing wrong with a content file, where it is: printed as <c>path:line: message</c>, the line counted
/// from 1 (a problem with the whole file is at line 1). Made by whoever reads or checks the file.</summary>
public sealed record ContentProblem(string Path, int Line, string Message)
{
    public override string ToString() => $"{Path}:{Line}: {Message}";
}
