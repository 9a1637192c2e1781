/*
 * A call that ends with "LevelResult" true advances the tutorial, gives the police car its route
 * and puts the incident marker at the route's end. When the car sets off, TutorialPathStarter
 * starts the erasing and hooks MaskStarterDisabler to its arrival. That stops the erasing and
 * starts MaskParentDestroyer, which ends in TutorialComplete: the flag is saved and the scene
 * loaded.
 */
using System.Collections;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Game.Guidance;

// The tutorial's own police call: its outcome, the drive with the route erased behind it, and the completion.
public sealed partial class Tutorial
{
    /// <summary>Bound to the end of the tutorial level's conversation.</summary>
    public void ConversationEnd()
    {
        // The tutorial's conversation is read from the last entry of the level list; an empty
        // list, a missing trigger or any result but true leaves the tutorial where it is.
        var call = ReferenceManager.instance?._Level_Manager?.Level is { Count: > 0 } levels ? levels[^1].GetComponent<ConversationTrigger>() : null;
        if (call?.GetBool("LevelResult") != true) return;
        TutorialContinue();
        Level_Path_Updater();
    }

    // The tutorial's call is a police call.
    private const int Police = (int)Level_Type.Crime;

    public void Level_Path_Updater()
    {
        // Also covers EmergencyIconPlacer, which indexes the movers without a check of its own.
        if (Level_Movers.Count <= Police || Level_Situation.Count <= Police) return;
        Level_Movers[Police].SetPath(Level_Situation[Police].Paths[RouteSlot.TutorialIncident]);
        // Comes after SetPath because it reads the mover's route.
        EmergencyIconPlacer();
    }

    public void EmergencyIconPlacer()
    {
        var route = Level_Movers[Police].Route;
        if (route is null || EmergencyIcon is null) return;
        EmergencyIcon.Transform.Position = route.GetWaypointPosition(route.WaypointCount - 1);
        var call = ReferenceManager.instance?._Level_Manager?.Level is { Count: > 0 } levels ? levels[^1].GetComponent<ConversationTrigger>()?.Conversation : null;
        EmergencyIconTag?.Show(call?.Meta.GetValueOrDefault(LevelContent.LocationKey));
        EmergencyIcon.SetActive(true);
    }

    /// <summary>Run when the dispatched police car reaches the first waypoint of the tutorial route.</summary>
    public void TutorialPathStarter()
    {
        var car = Level_Movers[Police];
        // Clears the last event before the arrival listener is added below; with one event per
        // waypoint, ^1 and n - 1 are the same entry.
        car.Events[^1].RemoveAllListeners();
        if (PolicePathImages.Count > 4) PolicePathImages[4].SetActive(true);
        if (_PathEraser is not null)
        {
            // Set before the erasing routine is started.
            _PathEraser.MaskStarter = true;
            StartRoutine(_PathEraser.SpriteEraser());
        }
        int n = car.Route!.WaypointCount;
        car.Events[n - 1].AddListener(MaskStarterDisabler);
    }

    public void MaskStarterDisabler()
    {
        _PathEraser?.StopErasing();
        Audio.Item_Sound_Behaviour.Instance?._Source?.Stop();
        ReferenceManager.instance?._Squads?.OnScene(Level_Type_Index);
        StartRoutine(MaskParentDestroyer());
    }

    /// <summary>
    /// Hides the mask after 1 second, shows the completion panel after 2 and finishes after 4.5.
    /// Despite the name the objects are only deactivated.
    /// </summary>
    public IEnumerator MaskParentDestroyer()
    {
        yield return Wait.Seconds(1f);
        if (PolicePathImages.Count > 4) PolicePathImages[4].SetActive(false);
        MaskParent?.SetActive(false);
        yield return Wait.Seconds(1f);
        _UI_Handler?.TutorialCompletedPanel?.SetActive(true);
        Audio.BG_Music_Manager.Instance?.Update_Music(Audio.BG_All_Audio_Clips.None);
        Audio.Item_Sound_Behaviour.Instance?.Play_Sound(Audio.All_Intrection_Sounds.CorrectDispatch, false, true);
        yield return Wait.Seconds(2.5f);
        TutorialComplete();
    }

    public void TutorialComplete()
    {
        _UI_Handler?.Interactable(false);
        Ads.Ads_Mediator.Instance?.GameplayEvent("Tutorial_Completed");
        // Saved before the load, so code in the loaded scene finds it set.
        Settings.SetInt(StaticVariables.Tutorial_Pref, 1);
        Scenes.Load("Gameplay");
    }

    /// <summary>The conversation trace: bound to the start and end of each typed line.</summary>
    public void TextTypingCompleteChecker(bool end)
    {
        // lineNum starts at 1 and grows by half a line per call: 1 logs "Line1 Started", 1.5
        // "Line1 Completed", 2 "Line2 Started". This holds while start and end calls alternate.
        int line = (int)MathF.Truncate(lineNum);
        Log.Debug("Line" + line + (end ? " Completed" : " Started"));
        lineNum += 0.5f;
    }
}
