using System.Numerics;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authors the gameplay overlay: the screen buttons, the pause button, the level label, every result and pause
/// panel with working controls, the objective banner and the black cover, wired to the overlay's UI_Handler.</summary>
internal static class GameplayOverlay
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public sealed record Parts(UI_Handler Handler, Button SwipeLeft, Button SwipeRight, Button SitButton, Button StandButton, Transform Root);

    public static Parts Build()
    {
        var overlay = Canvas.CreateUiObject("Overlay", null);
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var root = overlay.Transform;
        var ui = overlay.AddComponent<UI_Handler>();
        overlay.AddComponent<PauseKey>().Handler = ui;

        var left = UiBuild.CaptionButton("Left Screen Button", root, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(110f, 150f), "<", new Color(0.09f, 0.13f, 0.19f, 0.85f), 70f);
        var right = UiBuild.CaptionButton("Right Screen Button", root, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(110f, 150f), ">", new Color(0.09f, 0.13f, 0.19f, 0.85f), 70f);
        // A seated restart faces the call screen: only the left button is offered.
        right.SceneObject.SetActive(false);

        ui.PauseButton = UiBuild.CaptionButton("Pause Button", root, Vector2.One, new Vector2(-40f, -40f), new Vector2(110f, 110f), "II", new Color(0.09f, 0.13f, 0.19f, 0.85f), 48f, ui.Pause);
        var levelBadge = Panel("Level Badge", root, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(300f, 80f), new Color(0.09f, 0.13f, 0.19f, 0.85f), 20f);
        levelBadge.RaycastTarget = false;
        ui.LevelStartText = Text("Level Label", levelBadge.Transform, Centre, Vector2.Zero, new Vector2(300f, 80f), "TUTORIAL", 40f, P.ScreenText);

        var banner = Panel("Objective Panel", root, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1100f, 120f), new Color(0.09f, 0.13f, 0.19f, 0.92f), 24f);
        var objective = banner.SceneObject.AddComponent<Objective_FewSec>();
        objective.FiveSec_Text = Text("Objective", banner.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(880f, 100f),
            "A new shift begins. Walk to your desk and sit down to take the calls.", 34f, P.ScreenText, TextAlignment.Left);
        // The tutorial takes the banner's backing away; the outline keeps the text readable over the lit room.
        objective.FiveSec_Text.OutlineWidth = 3f;
        objective.FiveSec_Text.OutlineColor = P.TextOutline;
        var okay = UiBuild.CaptionButton("Okay", banner.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(140f, 76f), "OK", P.Accept, 32f);
        okay.OnClick.AddListener(() => banner.SceneObject.SetActive(false));
        objective.Okay = okay.SceneObject;
        banner.SceneObject.SetActive(false);
        ui.ObjectivePanel = objective;

        ui.CompletedPanel = UiBuild.Card("Completed Panel", root, "CALL HANDLED", "The squad is on scene. Well done, dispatcher.", P.Accept, out var done);
        ui.Buttons.Add(UiBuild.CaptionButton("Continue", done, Centre, Vector2.Zero, new Vector2(360f, 90f), "CONTINUE", P.Accept, 36f, ui.Continue));
        ui.CompletedPanelDontSend = UiBuild.Card("Completed Panel Dont Send", root, "RIGHT CALL", "No squad was needed, and none was sent. Good judgement.", P.Accept, out var right2);
        ui.Buttons.Add(UiBuild.CaptionButton("Continue", right2, Centre, Vector2.Zero, new Vector2(360f, 90f), "CONTINUE", P.Accept, 36f, ui.Continue));
        ui.WrongDispatchPanel = UiBuild.Card("Wrong Dispatch Panel", root, UI_Handler.WrongSquadTitle, UI_Handler.WrongSquadText, P.Fire, out var wrong);
        ui.WrongDispatchTitle = ui.WrongDispatchPanel.Transform.Find("Card/Title")!.GetComponent<Label>();
        ui.WrongDispatchText = ui.WrongDispatchPanel.Transform.Find("Card/Body")!.GetComponent<Label>();
        var wrongPanel = ui.WrongDispatchPanel;
        ui.Buttons.Add(UiBuild.CaptionButton("Try Again", wrong, Centre, Vector2.Zero, new Vector2(360f, 90f), "TRY AGAIN", P.Fire, 36f, () => wrongPanel.SetActive(false)));
        ui.LevelFailPanel = UiBuild.Card("Level Fail Panel", root, "CALL FAILED", "The caller didn't get the help they needed.", P.Ambulance, out var fail);
        ui.Buttons.Add(UiBuild.CaptionButton("Replay", fail, Centre, new Vector2(-190f, 0f), new Vector2(340f, 90f), "TRY AGAIN", P.Police, 36f, ui.Replay));
        ui.Buttons.Add(UiBuild.CaptionButton("Home", fail, Centre, new Vector2(190f, 0f), new Vector2(340f, 90f), "MENU", P.ScreenDim, 36f, ui.Home));
        ui.PausePanel = UiBuild.Card("Pause Panel", root, "PAUSED", "The line is on hold.", P.Police, out var pause);
        ui.Buttons.Add(UiBuild.CaptionButton("Resume", pause, Centre, new Vector2(-190f, 0f), new Vector2(340f, 90f), "RESUME", P.Accept, 36f, ui.Resume));
        ui.Buttons.Add(UiBuild.CaptionButton("Home", pause, Centre, new Vector2(190f, 0f), new Vector2(340f, 90f), "MENU", P.ScreenDim, 36f, ui.Home));
        ui.PausePanelDayCompleted = UiBuild.Card("Pause Panel Day Completed", root, "PAUSED", "Your shift is over. Stand up and head for the exit.", P.Police, out var pauseDay);
        ui.Buttons.Add(UiBuild.CaptionButton("Resume", pauseDay, Centre, Vector2.Zero, new Vector2(360f, 90f), "RESUME", P.Accept, 36f, ui.Resume));
        ui.DayCompletedPanel = UiBuild.Card("Day Completed Panel", root, "SHIFT OVER", "", P.Accept, out var day);
        ui.DayCompleteText = ui.DayCompletedPanel.Transform.Find("Card/Body")!.GetComponent<Label>();
        ui.Buttons.Add(UiBuild.CaptionButton("Continue", day, Centre, Vector2.Zero, new Vector2(360f, 90f), "NEXT DAY", P.Accept, 36f, ui.Continue));
        ui.TutorialCompletedPanel = UiBuild.Card("Tutorial Completed Panel", root, "TUTORIAL COMPLETE", "You're ready for your first shift.", P.Accept, out _);

        var sit = UiBuild.CaptionButton("Sit Button", root, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 100f), "SIT", P.Accept, 44f);
        sit.SceneObject.SetActive(false);
        var stand = UiBuild.CaptionButton("Stand Button", root, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 100f), "STAND UP", P.Police, 40f);
        stand.SceneObject.SetActive(false);

        var black = Panel("Black Screen", root, Centre, Vector2.Zero, Vector2.Zero, Color.Black);
        black.RectTransform.Stretch();
        black.SceneObject.SetActive(false);
        ui.BlackScreen = black.SceneObject;
        return new Parts(ui, left, right, sit, stand, root);
    }

    /// <summary>Puts the result, pause and day panels in front of every control authored on the overlay, then the
    /// given panels (the rules), then the black cover: a panel that is up dims everything under it and takes every
    /// click that lands on it. Called once the scene's last control is authored.</summary>
    public static void PanelsInFront(UI_Handler ui, params SceneObject?[] above)
    {
        SceneObject?[] panels =
        {
            ui.CompletedPanel, ui.CompletedPanelDontSend, ui.WrongDispatchPanel, ui.LevelFailPanel, ui.DayCompletedPanel,
            ui.TutorialCompletedPanel, ui.PausePanel, ui.PausePanelDayCompleted,
        };
        foreach (var panel in panels.Concat(above).Append(ui.BlackScreen)) panel?.Transform.SetAsLastSibling();
    }
}
