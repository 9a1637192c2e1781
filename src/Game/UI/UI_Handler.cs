using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The gameplay overlay's panels and controls: level results, pause and resume, continue, replay and home, the
/// end of a day with the screens going dark, and the black cover of the seat switch. One per load of the gameplay
/// scene.</summary>
public sealed class UI_Handler : Component
{
    public List<UI_Objects> UI_Objects = new();   // authored: entries 0 and 1 are the look field and the joystick
    public SceneObject? CompletedPanel;
    public SceneObject? CompletedPanelDontSend;
    public SceneObject? WrongDispatchPanel;
    public SceneObject? LevelFailPanel;
    public SceneObject? PausePanel;
    public SceneObject? PausePanelDayCompleted;
    public SettingsPanel? SettingsCard;   // authored: opened from the pause panels
    public KeyHelp? ControlsCard;         // authored
    public SceneObject? Tutorial;
    public SceneObject? TutorialCompletedPanel;
    public SceneObject? TutorialWrongDispatchPanel;   // kept because the game's design names it, though nothing reads it
    public SceneObject? LevelStartPanel;              // kept because the game's design names it, though nothing reads it
    public Objective_FewSec? ObjectivePanel;
    public SceneObject? DayCompletedPanel;
    public List<Button?> Buttons = new();
    public Button? PauseButton;
    public Label? LevelStartText;
    public Label? DayCompleteText;
    public Label? WrongDispatchTitle;   // authored: the wrong-dispatch panel's title and body
    public Label? WrongDispatchText;
    public List<SceneObject> ScreenOnImage = new();
    public List<SceneObject> ScreenOffImage = new();
    public List<CallResultCard> DayEndCards = new();   // authored: per desk screen, on its dark glass, the day's last call
    public SceneObject? BlackScreen;
    public int BlackScreenID;
    public bool isDayComplete;

    public const string WrongSquadTitle = "WRONG SQUAD";
    public const string WrongSquadText = "That unit can't help with this emergency. Pick the squad the caller needs.";
    public const string NoSquadTitle = "NO SQUAD PICKED";
    public const string NoSquadText = "Pick the squad the caller needs first, then click the incident marker.";

    /// <summary>Opens the wrong-dispatch panel, saying whether the picked squad cannot help or no squad was picked.</summary>
    public void WrongDispatch(bool squadPicked)
    {
        // Both texts are set on each opening because the one panel serves both cases and would
        // otherwise keep the words of the last one.
        if (WrongDispatchTitle is not null) WrongDispatchTitle.Text = squadPicked ? WrongSquadTitle : NoSquadTitle;
        if (WrongDispatchText is not null) WrongDispatchText.Text = squadPicked ? WrongSquadText : NoSquadText;
        WrongDispatchPanel?.SetActive(true);
    }

    /// <summary>
    /// Matches by type, so several entries of one type switch together and a type with no entry
    /// does nothing.
    /// </summary>
    public void Enable_UI_Object(UI_Gameplay_Enum Obj)
    {
        foreach (var entry in UI_Objects)
            if (entry.Object_Type == Obj) entry.Object_Name?.SetActive(true);
    }

    public void Disable_UI_Object(UI_Gameplay_Enum Obj)
    {
        foreach (var entry in UI_Objects)
            if (entry.Object_Type == Obj) entry.Object_Name?.SetActive(false);
    }

    /// <summary>
    /// Goes by list position, not by Object_Type: a list of fewer than two entries throws, and
    /// reordering it makes this pair of methods switch other controls.
    /// </summary>
    public void Enable_Controllers()
    {
        UI_Objects[0].Object_Name?.SetActive(true);
        UI_Objects[1].Object_Name?.SetActive(true);
    }

    public void Disable_Controllers()
    {
        UI_Objects[0].Object_Name?.SetActive(false);
        UI_Objects[1].Object_Name?.SetActive(false);
    }

    public void Enable_All_UI_Objects()
    {
        foreach (var entry in UI_Objects) entry.Object_Name?.SetActive(true);
    }

    public void Disable_All_UI_Objects()
    {
        foreach (var entry in UI_Objects) entry.Object_Name?.SetActive(false);
    }

    /// <summary>Shows a call's end: the completed panel (or the day's close) for a won call, the failure panel
    /// otherwise, each with the outcome's figures and reason.</summary>
    public void Task_Result(CallOutcome outcome) => Task_Result(outcome.Won, outcome);

    /// <param name="outcome">What the result card shows; none gives a card without figures or reason.</param>
    public void Task_Result(bool result, CallOutcome? outcome = null)
    {
        var sounds = Item_Sound_Behaviour.Instance;
        if (result)
        {
            WrongDispatchPanel?.SetActive(false);
            if (Settings.GetInt(StaticVariables.isDayComplete) == 1)
            {
                if (DayCompleteText is not null) DayCompleteText.Text = "DAY " + StaticVariables.DayID.ToString("00") + " COMPLETE";
                ReferenceManager.instance?._Level_Manager?.CloseDay();
                ShowLastCall(outcome);
                DayCompleted();
                return;
            }
            Ads_Mediator.Instance?.Call_AdMob(Enum_Plugins.Show_Interstitial);
            ShowResult(CompletedPanel, outcome);
            BG_Music_Manager.Instance?.Update_Music(BG_All_Audio_Clips.None);
            sounds?.Play_Sound(All_Intrection_Sounds.CorrectDispatch, false, true);
        }
        else
        {
            Ads_Mediator.Instance?.Call_AdMob(Enum_Plugins.Show_Interstitial);
            Log.Debug("Failed1");
            CompletedPanel?.SetActive(false);
            ShowResult(LevelFailPanel, outcome);
            BG_Music_Manager.Instance?.AdjustVolume(0.005f);
            sounds?.Play_Sound(All_Intrection_Sounds.WrongDispatch, false, true);
        }
    }

    /// <summary>Opens a result panel with what its card says of the call filled in first.</summary>
    public void ShowResult(SceneObject? panel, CallOutcome? outcome)
    {
        if (panel is null) return;
        panel.GetComponent<CallResultCard>()?.Show(outcome);
        panel.SetActive(true);
    }

    /// <summary>The day's last call on the dark screen the seated player faces.</summary>
    public CallResultCard? LastCallCard =>
        ReferenceManager.instance?._ScreenMover is { } seat && seat.ScreenNumber >= 0 && seat.ScreenNumber < DayEndCards.Count
            ? DayEndCards[seat.ScreenNumber]
            : null;

    private void ShowLastCall(CallOutcome? outcome)
    {
        var faced = LastCallCard;
        foreach (var card in DayEndCards) card.SceneObject.SetActive(card == faced);
        faced?.Show(outcome);
    }

    public void DayCompleted()
    {
        if (ObjectivePanel is not null)
        {
            ObjectivePanel.Show_Objective(Objectives.ShiftOver);
            ObjectivePanel.Okay?.SetActive(false);
        }
        isDayComplete = true;
        ScreensOff();
        var registry = ReferenceManager.instance;
        registry?._ScreenMover?.Buttondisabler();
        registry?._PositionCheck?.Stand_Button_Enabler();
    }

    public void ScreensOff()
    {
        foreach (var image in ScreenOffImage) image.SetActive(true);
        foreach (var image in ScreenOnImage) image.SetActive(false);
    }

    /// <summary>
    /// Slots may be empty or hold a destroyed button; those are logged and passed over, and the
    /// rest still change.
    /// </summary>
    public void Interactable(bool condition)
    {
        foreach (var button in Buttons)
        {
            if (button is not null && !button.IsDestroyed) button.Interactable = condition;
            else Log.Debug(condition ? "Null264" : "Null249");
        }
        Log.Debug("Interactable Function");
    }

    /// <summary>True while a card covers the play: a pause card, the settings card or the controls card.</summary>
    public bool Covered =>
        PausePanel is { ActiveSelf: true } || PausePanelDayCompleted is { ActiveSelf: true } ||
        SettingsCard is { IsOpen: true } || ControlsCard is { IsOpen: true };

    /// <summary>Stops the game's clock while a card covers the play and starts it once none does, so a caller's time
    /// limit, the countdown and the call's time wait for a player who is reading a card. Called whenever a card opens
    /// or closes.</summary>
    public void HoldTimeWhileCovered() => Clock.TimeScale = Covered ? 0f : 1f;

    /// <summary>Holds or frees the game's clock for a card that opened or closed, when a gameplay scene is live (the
    /// menu's settings card has none, and its clock always runs).</summary>
    public static void CardOpenedOrClosed()
    {
        if (ReferenceManager.instance is { IsDestroyed: false } registry && registry._UI_Handler is { IsDestroyed: false } ui)
            ui.HoldTimeWhileCovered();
    }

    public void Pause()
    {
        // PauseKey tells a paused game by these two panels being active, not by the clock, so
        // showing one here is what makes the next Escape resume.
        var panel = isDayComplete ? PausePanelDayCompleted : PausePanel;
        if (panel is not null) panel.SetActive(true);
        else Log.Debug(isDayComplete ? "Null146" : "Null132");
        Clock.TimeScale = 0f;
        // Held, not stopped, so resuming brings back exactly what played: the ring, a siren, the typing.
        var source = Item_Sound_Behaviour.Instance?._Source;
        if (source is not null) source.Pause();
        else Log.Debug("Null142");
        var music = BG_Music_Manager.Instance?.Source;
        if (music is not null) music.Pause();
        else Log.Debug("Null150");
        // A source that is not null can only have come from an existing Instance, which is why the
        // null check is waived here.
        if (source is not null) Item_Sound_Behaviour.Instance!.ClickSound();
        else Log.Debug("Null158");
        Log.Debug("Pause Function");
    }

    public void Resume()
    {
        var music = BG_Music_Manager.Instance?.Source;
        if (music is not null) music.UnPause();
        else Log.Debug("Null170");
        var source = Item_Sound_Behaviour.Instance?._Source;
        if (source is not null) source.UnPause();
        else Log.Debug("Null178");
        Interactable(false);
        PausePanel?.SetActive(false);
        PausePanelDayCompleted?.SetActive(false);
        HoldTimeWhileCovered();
        Interactable(true);
        Item_Sound_Behaviour.Instance?.ClickSound();
        Log.Debug("ResumeFunction");
    }

    public void Continue()
    {
        // Disabled first, so a second click cannot complete the level twice. LevelComplete then
        // runs before the load, because a StaticVariables component created with a scene rereads
        // the progress from the store.
        Interactable(false);
        ReferenceManager.instance?._Level_Manager?.LevelComplete();
        Scenes.Load("Gameplay");
        Item_Sound_Behaviour.Instance?.ClickSound();
    }

    public void Replay()
    {
        // The time scale is static, so the zero set by Pause has to be lifted here. LevelComplete
        // is not called, which leaves the same call to be played again.
        Clock.TimeScale = 1f;
        Interactable(false);
        Scenes.Load("Gameplay");
        Item_Sound_Behaviour.Instance?.ClickSound();
    }

    public void Home()
    {
        Clock.TimeScale = 1f;
        Scenes.Load("Home");
        Item_Sound_Behaviour.Instance?.ClickSound();
    }

    public void BlackScreenEnabler(int WhichPosition)
    {
        BlackScreenID = WhichPosition;
        BlackScreen?.SetActive(true);
    }
}
