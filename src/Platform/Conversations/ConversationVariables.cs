using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Conversations;

/// <summary>The variables of one play of a conversation, read by name as booleans. They start at the declared values
/// and change as replies and ends set them. A fresh set is made each time a conversation starts and stays readable
/// after it ends.</summary>
public sealed class ConversationVariables
{
    private readonly Dictionary<string, bool> _values;
    private readonly string _owner;

    internal ConversationVariables(IReadOnlyDictionary<string, bool> declared, string owner)
    {
        _values = new Dictionary<string, bool>(declared, StringComparer.Ordinal);
        _owner = owner;
    }

    /// <summary>Before any conversation: nothing is declared.</summary>
    internal static ConversationVariables None(string owner) => new(new Dictionary<string, bool>(), owner);

    public IReadOnlyCollection<string> Names => _values.Keys;

    public bool IsDeclared(string name) => _values.ContainsKey(name);

    /// <summary>The variable's value; an undeclared name reads false and logs a warning.</summary>
    public bool GetBool(string name)
    {
        if (_values.TryGetValue(name, out bool value)) return value;
        Log.Warning($"Conversation variable '{name}' is not declared in {_owner}; it reads false");
        return false;
    }

    internal void Apply(IReadOnlyDictionary<string, bool> assignments)
    {
        // The loader has checked every name, so nothing undeclared gets in here.
        foreach (var (name, value) in assignments) _values[name] = value;
    }
}
