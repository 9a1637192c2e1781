using DispatchDesk.Game.State;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Levels;

/// <summary>Marks a level object with the service its call needs. The object also carries the call's conversation
/// trigger; when its slot holds calls for later passes, the object puts the one of the pass being played on the
/// trigger as it is first shown. Lives with its level object.</summary>
public sealed class LevelType : Component
{
    public Level_Type type;                                 // authored
    public List<ConversationDefinition> Calls = new();      // authored: the slot's calls, pass by pass

    // Shown by the level catalogue at scene start, after the progress is loaded, and before any call is accepted.
    private void Awake()
    {
        if (Calls.Count > 1 && GetComponent<ConversationTrigger>() is { } trigger)
            trigger.Conversation = LevelContent.CallOf(Calls, StaticVariables.LevelNumber);
    }
}
