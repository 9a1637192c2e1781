using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>Turns the start and end of each typed line of the call's conversation into sound: the dispatcher's
/// voice-over on the first line, the typing loop on every later one. Bound to the dialogue's typing events; one per
/// load of the gameplay scene, counting lines for its own life.</summary>
public sealed class ConversationTyping : Component
{
    public int ChatCounter;   // lines whose start was handled while the game was running

    public void ChatSoundStart()
    {
        // A line started while paused is not counted, so the next one is treated as if it had not happened.
        if (Clock.TimeScale == 0f) return;
        var sounds = Item_Sound_Behaviour.Instance;
        if (ChatCounter == 0) sounds?.Play_Sound(All_Intrection_Sounds.FemaleVoiceOver, false, true);
        else sounds?.Play_Sound(All_Intrection_Sounds.Typing, true, false);
        ChatCounter++;
    }

    public void ChatSoundEnd()
    {
        // The first line's voice-over plays to its end.
        if (ChatCounter == 1) return;
        Item_Sound_Behaviour.Instance?.Play_Sound(All_Intrection_Sounds.None, true, false);
    }
}
