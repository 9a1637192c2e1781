using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;

namespace DispatchDesk.Game.State;

/// <summary>Puts the game's process-wide values back to their program-start state. A new host is a fresh program
/// start, but C# statics outlive it, so every host (and every test) calls this before its first scene.</summary>
public static class GameStatics
{
    public static void ResetForNewProgram()
    {
        StaticVariables.ResetStatics();
        ReferenceManager.ResetStatics();
        BG_Music_Manager.ResetStatics();
        Item_Sound_Behaviour.ResetStatics();
        Ads_Mediator.ResetStatics();
        // Services bound by an earlier host would otherwise leak into this one; bind again after this call.
        AdServices.Unbind();
    }
}
