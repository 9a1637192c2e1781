namespace DispatchDesk.Game.Levels;

/// <summary>One thing wrong with a content file, printed as <c>path:line: message</c>.</summary>
public sealed record ContentProblem(string Path, int Line, string Message)
{
    public override string ToString() => $"{Path}:{Line}: {Message}";
}
