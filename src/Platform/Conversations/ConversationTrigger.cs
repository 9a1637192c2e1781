using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Conversations;

/// <summary>Starts its conversation in its dialogue view whenever it becomes live (enabled on an active object).
/// Sits on the object the conversation belongs to, usually authored disabled so that enabling it starts the talk; a
/// disabled or inactive trigger does nothing. Lives with its object.</summary>
public sealed class ConversationTrigger : Component
{
    public ConversationDefinition? Conversation;   // authored
    public DialogueView? View;                     // authored

    private void OnEnable()
    {
        if (Conversation is null) Log.Warning($"Conversation trigger on '{Name}' has no conversation");
        else if (View is null || View.IsDestroyed) Log.Warning($"Conversation trigger on '{Name}' has no dialogue view");
        else View.StartConversation(Conversation);
    }
}
