using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The controls card: F1 or the overlay's "?" button shows the keys and mouse moves for how the player is
/// now (on foot or at the desk), and again hides it. While it is up the game's clock stands still, as under the pause
/// card. Lives on the gameplay overlay; one per load of the scene.</summary>
public sealed class KeyHelp : Component
{
    public SceneObject? Panel;   // authored: the card, inactive
    public Label? Body;          // authored: the card's list of controls

    public const string OnFoot =
        "Look around: drag with the mouse on the right of the screen, or drag the look field\n" +
        "Walk: W A S D or the arrow keys, or drag the joystick";

    public const string Seated =
        "Turn to another screen: the < and > buttons at the sides\n" +
        "Take a call, reply and send a squad: click on the screens";

    public const string Always = "Pause: Escape     Screenshot: F2     Fullscreen: F11     This help: F1";

    public static string TextFor(bool onFoot) => (onFoot ? OnFoot : Seated) + "\n\n" + Always;

    public bool IsOpen => Panel is { ActiveSelf: true };

    private void Update()
    {
        if (Input.GetKeyDown(Key.F1)) Toggle();
    }

    /// <summary>Bound to the overlay's "?" button.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        // On foot whenever the walking body is out, whatever the seat's flags say in the middle of getting up.
        bool onFoot = ReferenceManager.instance?._ScreenMover?.RootPlayer is { ActiveInHierarchy: true };
        if (Body is not null) Body.Text = TextFor(onFoot);
        Panel?.SetActive(true);
        UI_Handler.CardOpenedOrClosed();
    }

    public void Close()
    {
        Panel?.SetActive(false);
        UI_Handler.CardOpenedOrClosed();
    }
}
