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
        foreach (var conversation in conversations) _byId.TryAdd(conversation.Id, conversation);
    }

    // The game looks up every call by id, so a folder of many calls is not searched once per lookup.
    private readonly Dictionary<string, ConversationDefinition> _byId = new(StringComparer.Ordinal);

    /// <summary>The checked conversations; a file with any problem gives none.</summary>
    public IReadOnlyList<ConversationDefinition> Conversations { get; }

    public IReadOnlyList<ContentProblem> Problems { get; }

    public bool HasProblems => Problems.Count > 0;

    /// <summary>The conversation with that id, or null.</summary>
    public ConversationDefinition? Find(string id) => _byId.GetValueOrDefault(id);
}
