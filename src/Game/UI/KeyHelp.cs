using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The controls card: F1, the pad's Back button or the overlay's "?" button shows the keys and mouse moves
/// (or the pad's buttons, when a pad was used last) for how the player is now (on foot or at the desk), and again
/// hides it. While it is up the game's clock stands still, as under the pause
/// card. Lives on the gameplay overlay; one per load of the scene.</summary>
public sealed class KeyHelp : Component
{
    public SceneObject? Panel;   // authored: the card, inactive
    public Label? Body;          // authored: the card's list of controls

    public const string OnFoot =
        "Look around: drag with the mouse on the right of the screen, or turn with Q and E\n" +
        "Walk: W A S D or the arrow keys, or drag the joystick\n" +
        "Sit down or stand up: Enter or Space, or click the button";

    public const string Seated =
        "Turn to another screen: Left and Right (A and D off the map), or the < and > buttons\n" +
        "Calls: Enter or Space answers; 1 to 4 give the reply of that number\n" +
        "Map: 1 2 3 or A F P pick the ambulance, fire or police; Enter sends it to the marker";

    public const string Always =
        "Cards: Tab or the arrows move the focus, Enter or Space press it, Escape goes back\n" +
        "Pause: Escape     Screenshot: F2     Fullscreen: F11     This help: F1";

    public const string PadOnFoot = "Look around: the right stick\nWalk: the left stick\nSit down or stand up: A";

    public const string PadSeated =
        "Turn to another screen: the shoulder buttons\n" +
        "Calls: A answers; the D-pad moves to a reply and A gives it\n" +
        "Map: the D-pad's left and right pick a squad; A sends it to the marker";

    public const string PadAlways = "Cards: the D-pad moves the focus, A presses it, B goes back\nPause: Start     This help: Back";

    /// <summary>The card's text for how the player is now, with the pad's buttons when a pad was used last.</summary>
    public static string TextFor(bool onFoot, bool pad = false) =>
        pad ? (onFoot ? PadOnFoot : PadSeated) + "\n\n" + PadAlways : (onFoot ? OnFoot : Seated) + "\n\n" + Always;

    public bool IsOpen => Panel is { ActiveSelf: true };

    private void Update()
    {
        if (Input.GetKeyDown(Key.F1) || Input.GetPadButtonDown(PadButton.Back)) Toggle();
        // A player who picks up the pad with the card open reads its buttons at once, and the keys again after.
        else if (IsOpen) ShowText();
    }

    /// <summary>Bound to the overlay's "?" button.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        ShowText();
        Panel?.SetActive(true);
        UI_Handler.CardOpenedOrClosed();
    }

    private void ShowText()
    {
        // On foot whenever the walking body is out, whatever the seat's flags say in the middle of getting up.
        bool onFoot = ReferenceManager.instance?._ScreenMover?.RootPlayer is { ActiveInHierarchy: true };
        string text = TextFor(onFoot, Input.LastDevice == InputDevice.Pad);
        if (Body is not null && Body.Text != text) Body.Text = text;
    }

    public void Close()
    {
        Panel?.SetActive(false);
        UI_Handler.CardOpenedOrClosed();
    }
}
