namespace DispatchDesk.Platform.Conversations;

/// <summary>One thing wrong with a conversation file, where it is: printed as <c>path:line: message</c>. Made by
/// the loader and kept in its result.</summary>
public sealed record ConversationProblem(string Path, int Line, string Message)
{
    public override string ToString() => $"{Path}:{Line}: {Message}";
}
