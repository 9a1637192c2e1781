using DispatchDesk.Platform.Content;

namespace DispatchDesk.Platform.Conversations;

/// <summary>Loads conversation files (one conversation per YAML file) into checked definitions. It never throws for
/// bad content: every problem of every file comes back at once in the result, as <c>path:line: message</c>.
/// Stateless; paths in problems are the ones it was given.</summary>
public static class ConversationLoader
{
    /// <summary>Every <c>*.yaml</c> and <c>*.yml</c> file directly in <paramref name="folder"/>, in name order; a
    /// conversation id used again in a later file is reported there and that file is dropped.</summary>
    public static ConversationLoadResult LoadFolder(string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder)
                .Where(f => f.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new ConversationLoadResult([], [new ContentProblem(folder, 1, $"cannot list the folder: {ex.Message}")]);
        }

        var conversations = new List<ConversationDefinition>();
        var problems = new List<ContentProblem>();
        var byId = new Dictionary<string, ConversationDefinition>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            var loaded = LoadFile(file);
            problems.AddRange(loaded.Problems);
            foreach (var conversation in loaded.Conversations)
            {
                if (byId.TryGetValue(conversation.Id, out var first))
                {
                    problems.Add(new ContentProblem(conversation.Path, conversation.Line,
                        $"conversation id '{conversation.Id}' is already used in {first.Path}:{first.Line}"));
                    continue;
                }
                byId[conversation.Id] = conversation;
                conversations.Add(conversation);
            }
        }
        return new ConversationLoadResult(conversations, problems);
    }

    public static ConversationLoadResult LoadFile(string path)
    {
        var problems = new List<ContentProblem>();
        return ContentFile.ReadText(path, problems) is { } text ? LoadText(text, path) : new ConversationLoadResult([], problems);
    }

    /// <summary>One conversation from its YAML text; <paramref name="path"/> only names it in problems and definitions.</summary>
    public static ConversationLoadResult LoadText(string text, string path)
    {
        var problems = new List<ContentProblem>();
        var root = YamlTree.Read(text, path, problems);
        var definition = root is null ? null : ConversationReader.Read(root, path, problems);
        if (problems.Count > 0) definition = null;
        var ordered = problems.OrderBy(p => p.Line).ToArray();
        return new ConversationLoadResult(definition is null ? [] : [definition], ordered);
    }
}
