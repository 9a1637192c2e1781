using DispatchDesk.Platform.Content;

namespace DispatchDesk.Platform.Conversations;

/// <summary>What loading conversation files gave: the conversations that passed every check and the problems of
/// those that did not, in file order and by line. Made by <see cref="ConversationLoader"/> and kept by whoever asked for it.</summary>
public sealed class ConversationLoadResult
{
    internal ConversationLoadResult(IReadOnlyList<ConversationDefinition> conversations, IReadOnlyList<ContentProblem> problems)
    {
        Conversations = conversations;
        Problems = problems;
    }

    /// <summary>The checked conversations; a file with any problem gives none.</summary>
    public IReadOnlyList<ConversationDefinition> Conversations { get; }

    public IReadOnlyList<ContentProblem> Problems { get; }

    public bool HasProblems => Problems.Count > 0;

    /// <summary>The conversation with that id, or null.</summary>
    public ConversationDefinition? Find(string id) => Conversations.FirstOrDefault(c => c.Id == id);
}
