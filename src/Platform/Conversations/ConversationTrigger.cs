using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Platform.Conversations;

/// <summary>Starts its conversation in its dialogue view whenever it becomes live (enabled on an active object).
/// Sits on the object the conversation belongs to, usually authored disabled so that enabling it starts the talk; a
/// disabled or inactive trigger does nothing. Its own <see cref="ConversationEnded"/> is raised when the conversation it
/// started ends, so each level can bind its own handler. Lives with its object.</summary>
public sealed class ConversationTrigger : Component
{
    public ConversationDefinition? Conversation;   // authored
    public DialogueView? View;                     // authored
    public UiEvent ConversationEnded = new();      // authored handlers, raised after the view's own

    /// <summary>The variable of the conversation this trigger started, read as a boolean; false with a warning when
    /// it is not declared.</summary>
    public bool GetBool(string name) => View is null ? false : View.Variables.GetBool(name);

    private void OnEnable()
    {
        if (Conversation is null) Log.Warning($"Conversation trigger on '{Name}' has no conversation");
        else if (View is null || View.IsDestroyed) Log.Warning($"Conversation trigger on '{Name}' has no dialogue view");
        else View.StartConversation(Conversation, this);
    }
}
