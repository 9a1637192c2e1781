using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Desk;

/// <summary>The keys and the pad at the desk and on foot, where no card holds the focus: Left and Right (A and D
/// off the map, the shoulder buttons) turn between the screens through the screen buttons; on the map 1, 2, 3 or
/// A, F, P (the D-pad's Left and Right go round them) pick a squad and Enter, Space or South send it to the marker; on
/// the call screen 1 to 4 pick the reply of that number; on foot and at a day's end Enter, Space or South press the sit
/// or stand button. Each presses the control itself, as a click would, and only where a click would land on it, so
/// every gate of the mouse's path holds for the keys too. Lives on the gameplay overlay; one per load of the scene.</summary>
public sealed class DeskKeys : Component
{
    public Button? SitButton, StandButton;   // authored
    public DialogueView? Dialogue;           // authored: the call screen's conversation

    public const int SquadScreen = 0, MapScreen = 1, CallScreen = 2;

    private static readonly Key[] ReplyKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    private void Update()
    {
        var registry = ReferenceManager.instance;
        if (registry?._ScreenMover is not { } seat || FocusNavigator.Current is { Taken: true }) return;
        bool seated = seat.Player is { ActiveInHierarchy: true } && seat.RootPlayer is not { ActiveInHierarchy: true };
        if (!seated)
        {
            if (Input.SubmitDown && !PressIfReached(SitButton)) PressIfReached(StandButton);
            return;
        }

        int screen = seat.ScreenNumber;
        bool turnLeft = Input.GetKeyDown(Key.Left) || (screen != MapScreen && Input.GetKeyDown(Key.A)) || Input.GetPadButtonDown(PadButton.LeftShoulder);
        bool turnRight = Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D) || Input.GetPadButtonDown(PadButton.RightShoulder);
        if (turnLeft && seat.Swipe.Count > 0) PressIfReached(seat.Swipe[0].GetComponent<Button>());
        else if (turnRight && seat.Swipe.Count > 1) PressIfReached(seat.Swipe[1].GetComponent<Button>());
        else if (screen == MapScreen && registry._Level_Manager is { } levels) MapKeys(levels);
        else if (screen == CallScreen && Dialogue is not null)
        {
            for (int i = 0; i < ReplyKeys.Length; i++)
                if (Input.GetKeyDown(ReplyKeys[i]) && i < Dialogue.ReplyButtons.Count) PressIfReached(Dialogue.ReplyButtons[i]);
        }
        // At a day's end the screens are dark and the stand button is all there is to press.
        if (Input.SubmitDown && FocusNavigator.Current is not { Taken: true } && FocusNavigator.Current?.Front is null) PressIfReached(StandButton);
    }

    private static void MapKeys(Level_Manager levels)
    {
        var icons = levels.icon_buttons;
        int picked = Input.GetKeyDown(Key.Digit1) || Input.GetKeyDown(Key.A) ? 0
            : Input.GetKeyDown(Key.Digit2) || Input.GetKeyDown(Key.F) ? 1
            : Input.GetKeyDown(Key.Digit3) || Input.GetKeyDown(Key.P) ? 2
            : -1;
        int round = Input.GetPadButtonDown(PadButton.DPadRight) ? 1 : Input.GetPadButtonDown(PadButton.DPadLeft) ? -1 : 0;
        if (round != 0) picked = NextPickable(icons, levels.Squad_Picked ? levels.Level_Type_Index_Check : round > 0 ? -1 : icons.Count, round);
        if (picked >= 0 && picked < icons.Count) PressIfReached(icons[picked]);
        else if (Input.SubmitDown) PressIfReached(levels.EmergencyIcon?.GetComponent<Button>());
    }

    // Round the icons from the one picked, to the next that takes input (the tutorial offers only the police).
    private static int NextPickable(List<Button> icons, int from, int step)
    {
        for (int i = 1; i <= icons.Count; i++)
        {
            int at = ((from + i * step) % icons.Count + icons.Count) % icons.Count;
            if (icons[at].Interactable) return at;
        }
        return -1;
    }

    private static bool PressIfReached(Button? control)
    {
        if (control is not { IsLive: true } || EventSystem.Current is not { } events || !events.Reaches((RectTransform)control.Transform))
            return false;
        // Taken first: the press may open a card, whose focus must not take the same key.
        FocusNavigator.Current?.Take();
        EventSystem.Press(control.SceneObject);
        return true;
    }
}
