/*
 * Builds the overlay's object tree in code and hands its controls to the components that run them,
 * chiefly the UI_Handler on the root object. Build makes the root first, because the buttons bind
 * to methods of components on it, then the controls and cards from top to bottom. The card helpers
 * share one pattern: UiBuild.Card supplies a panel with a "Card" child, the helper re-places its
 * "Body" label, adds the component that fills the card and gives it the labels, colours and rows.
 * Nothing is kept between calls. PanelsInFront has to follow once the scene's other overlay
 * controls exist, since sibling order decides what covers what.
 */
using System.Numerics;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.Preferences;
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
    /// <summary>
    /// Anchor at the middle of the parent, so positions given with it are offsets from that middle
    /// and a pair at -190 and 190 sits evenly about it.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// What the rest of the scene's authoring needs from the overlay. The four buttons are given no
    /// click action here, so whoever receives them has to add one.
    /// </summary>
    public sealed record Parts(UI_Handler Handler, Button SwipeLeft, Button SwipeRight, Button SitButton, Button StandButton, Transform Root, KeyHelp Help);

    /// <summary>
    /// Creation order matters in places: a button that opens something built later is made without
    /// an action and gets its listener once the target exists.
    /// </summary>
    public static Parts Build()
    {
        var overlay = Canvas.CreateUiObject("Overlay", null);
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var root = overlay.Transform;
        var ui = overlay.AddComponent<UI_Handler>();
        var pauseKey = overlay.AddComponent<PauseKey>();
        // The key's other reference, Help, is set further down, after the key help has its panel
        // and body.
        pauseKey.Handler = ui;

        // In the bottom corners, under the side screens, whose edges the faced view shows with their text.
        var left = UiBuild.CaptionButton("Left Screen Button", root, Vector2.Zero, new Vector2(30f, 12f), new Vector2(130f, 84f), "<", new Color(0.09f, 0.13f, 0.19f, 0.85f), 60f);
        // Anchored to the right corner, so the inset is negative: -30 mirrors the left button's
        // 30.
        var right = UiBuild.CaptionButton("Right Screen Button", root, new Vector2(1f, 0f), new Vector2(-30f, 12f), new Vector2(130f, 84f), ">", new Color(0.09f, 0.13f, 0.19f, 0.85f), 60f);
        // A seated restart faces the call screen: only the left button is offered.
        right.SceneObject.SetActive(false);

        // Created ahead of its panel so that the "?" button can bind Toggle; Panel and Body are
        // filled in below, before Build returns.
        var help = overlay.AddComponent<KeyHelp>();
        // Sits left of the pause button: that one covers 40 to 150 units from the right edge, this
        // one starts at 170, which leaves a gap of 20.
        UiBuild.CaptionButton("Help Button", root, Vector2.One, new Vector2(-170f, -40f), new Vector2(110f, 110f), "?", new Color(0.09f, 0.13f, 0.19f, 0.85f), 52f, help.Toggle);
        ui.PauseButton = UiBuild.CaptionButton("Pause Button", root, Vector2.One, new Vector2(-40f, -40f), new Vector2(110f, 110f), "II", new Color(0.09f, 0.13f, 0.19f, 0.85f), 48f, ui.Pause);
        var levelBadge = Panel("Level Badge", root, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(300f, 80f), new Color(0.09f, 0.13f, 0.19f, 0.85f), 20f);
        // The badge is only read, so its backing must not take clicks meant for what lies behind
        // it.
        levelBadge.RaycastTarget = false;
        ui.LevelStartText = Text("Level Label", levelBadge.Transform, Centre, Vector2.Zero, new Vector2(300f, 80f), "TUTORIAL", 40f, P.ScreenText);

        var banner = Panel("Objective Panel", root, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1100f, 120f), new Color(0.09f, 0.13f, 0.19f, 0.92f), 24f);
        var objective = banner.SceneObject.AddComponent<Objective_FewSec>();
        // The text ends at 40 + 880 = 920 units; the OK button starts at 1100 - 24 - 140 = 936. A
        // wider text would run under the button.
        objective.FiveSec_Text = Text("Objective", banner.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(880f, 100f),
            Objectives.NewShift, 34f, P.ScreenText, TextAlignment.Left);
        // The tutorial takes the banner's backing away; the outline keeps the text readable over the lit room.
        objective.FiveSec_Text.OutlineWidth = 3f;
        objective.FiveSec_Text.OutlineColor = P.TextOutline;
        objective.FiveSec_Text.SceneObject.AddComponent<FollowsTextSize>();
        // Under the instruction's line, where a second line of its box falls.
        objective.DesktopHint = Text("Desktop Hint", banner.Transform, new Vector2(0f, 0f), new Vector2(40f, 4f), new Vector2(880f, 34f), "", 24f, P.ScreenDim, TextAlignment.Left);
        objective.DesktopHint.OutlineWidth = 2f;
        objective.DesktopHint.OutlineColor = P.TextOutline;
        var okay = UiBuild.CaptionButton("Okay", banner.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(140f, 76f), "OK", P.Accept, 32f);
        // OK only deactivates the banner's object; the handler is not told. Showing an objective
        // again means activating that object.
        okay.OnClick.AddListener(() => banner.SceneObject.SetActive(false));
        objective.Okay = okay.SceneObject;
        banner.SceneObject.SetActive(false);
        ui.ObjectivePanel = objective;

        // Both winning cards are graded, which gives them stars and a time; the failure card is
        // not. The out value is the parent for the card's buttons.
        ui.CompletedPanel = ResultCard("Completed Panel", root, "CALL HANDLED", "The squad is on scene. Well done, dispatcher.", P.Accept, graded: true, out var done);
        ui.Buttons.Add(UiBuild.CaptionButton("Continue", done, Centre, Vector2.Zero, new Vector2(360f, 90f), "CONTINUE", P.Accept, 36f, ui.Continue));
        ui.CompletedPanelDontSend = ResultCard("Completed Panel Dont Send", root, "RIGHT CALL", "No squad was needed, and none was sent.", P.Accept, graded: true, out var right2);
        ui.Buttons.Add(UiBuild.CaptionButton("Continue", right2, Centre, Vector2.Zero, new Vector2(360f, 90f), "CONTINUE", P.Accept, 36f, ui.Continue));
        ui.WrongDispatchPanel = UiBuild.Card("Wrong Dispatch Panel", root, UI_Handler.WrongSquadTitle, UI_Handler.WrongSquadText, P.Fire, out var wrong);
        // The path relies on the child names UiBuild.Card gives. The "!" only silences the
        // compiler: if "Card" or "Title" were renamed, building the scene would throw here.
        ui.WrongDispatchTitle = ui.WrongDispatchPanel.Transform.Find("Card/Title")!.GetComponent<Label>();
        ui.WrongDispatchText = ui.WrongDispatchPanel.Transform.Find("Card/Body")!.GetComponent<Label>();
        // The click action below captures this object itself, so it does not depend on what the
        // handler's property holds when the button is pressed.
        var wrongPanel = ui.WrongDispatchPanel;
        // Only hides the panel and calls nothing on the handler, unlike the failure card's button
        // with the same caption, which runs Replay.
        var tryAgain = UiBuild.CaptionButton("Try Again", wrong, Centre, Vector2.Zero, new Vector2(360f, 90f), "TRY AGAIN", P.Fire, 36f, () => wrongPanel.SetActive(false));
        ui.Buttons.Add(tryAgain);
        wrongPanel.GetComponent<FocusScope>()!.Back = tryAgain;
        ui.LevelFailPanel = ResultCard("Level Fail Panel", root, "CALL FAILED", "The caller didn't get the help they needed.", P.Ambulance, graded: false, out var fail);
        // Two buttons of 340 centred at -190 and 190 leave 40 units between them.
        ui.Buttons.Add(UiBuild.CaptionButton("Replay", fail, Centre, new Vector2(-190f, 0f), new Vector2(340f, 90f), "TRY AGAIN", P.Police, 36f, ui.Replay));
        ui.Buttons.Add(UiBuild.CaptionButton("Home", fail, Centre, new Vector2(190f, 0f), new Vector2(340f, 90f), "MENU", P.ScreenDim, 36f, ui.Home));
        ui.PausePanel = UiBuild.Card("Pause Panel", root, "PAUSED", "The line is on hold.", P.Police, out var pause);
        // Three buttons of 240 at -255, 0 and 255: the middle one ends at 120 and the right one
        // starts at 135, so 15 units is the whole gap.
        ui.Buttons.Add(UiBuild.CaptionButton("Resume", pause, Centre, new Vector2(-255f, 0f), new Vector2(240f, 90f), "RESUME", P.Accept, 34f, ui.Resume));
        // Made without an action because the settings card does not exist yet; its listener is
        // added after that card is built.
        var settingsFromPause = UiBuild.CaptionButton("Settings", pause, Centre, Vector2.Zero, new Vector2(240f, 90f), "SETTINGS", P.Police, 34f);
        ui.Buttons.Add(UiBuild.CaptionButton("Home", pause, Centre, new Vector2(255f, 0f), new Vector2(240f, 90f), "MENU", P.ScreenDim, 34f, ui.Home));
        // Offers the same three choices as the ordinary pause panel and differs in its text, so a
        // change to one set of buttons usually belongs in the other too.
        ui.PausePanelDayCompleted = UiBuild.Card("Pause Panel Day Completed", root, "PAUSED", "Your shift is over. Leave through the door for the shift report.", P.Police, out var pauseDay);
        ui.Buttons.Add(UiBuild.CaptionButton("Resume", pauseDay, Centre, new Vector2(-255f, 0f), new Vector2(240f, 90f), "RESUME", P.Accept, 34f, ui.Resume));
        var settingsFromDayPause = UiBuild.CaptionButton("Settings", pauseDay, Centre, Vector2.Zero, new Vector2(240f, 90f), "SETTINGS", P.Police, 34f);
        ui.Buttons.Add(UiBuild.CaptionButton("Home", pauseDay, Centre, new Vector2(255f, 0f), new Vector2(240f, 90f), "MENU", P.ScreenDim, 34f, ui.Home));
        // One settings card serves both pause panels. It is a sibling of theirs, not a child, so
        // it needs its own place in the order PanelsInFront sets.
        ui.SettingsCard = Authoring.SettingsCard.Build(root);
        settingsFromPause.OnClick.AddListener(ui.SettingsCard.Open);
        settingsFromDayPause.OnClick.AddListener(ui.SettingsCard.Open);
        help.Panel = UiBuild.Card("Key Help Panel", root, "CONTROLS", "", P.Police, out var helpButtons, new Vector2(1500f, 700f));
        help.Body = help.Panel.Transform.Find("Card/Body")!.GetComponent<Label>()!;
        // Seven lines at the desk, the keys' and the pad's alike.
        help.Body.RectTransform.Place(Centre, new Vector2(0f, 10f), new Vector2(1400f, 400f));
        help.Body.FontSize = 30f;
        help.Body.MinFontSize = 22f;
        help.Body.Alignment = TextAlignment.Left;
        UiBuild.CaptionButton("Close", helpButtons, Centre, Vector2.Zero, new Vector2(360f, 90f), "GOT IT", P.Accept, 36f, help.Close);
        pauseKey.Help = help;
        // The same component answers to the corner button, the pause key and the handler, so all
        // of them act on one help panel.
        ui.ControlsCard = help;
        ui.DayCompletedPanel = ShiftReportCard(root, out var day);
        // The card's body label, authored empty, becomes the line for the day under the title.
        ui.DayCompleteText = ui.DayCompletedPanel.Transform.Find("Card/Body")!.GetComponent<Label>();
        var nextDay = UiBuild.CaptionButton("Continue", day, Centre, Vector2.Zero, new Vector2(360f, 90f), "NEXT DAY", P.Accept, 36f, ui.Continue);
        ui.Buttons.Add(nextDay);
        // The keys go on to the next day as before; the rows above are there to be picked.
        ui.DayCompletedPanel.GetComponent<FocusScope>()!.Preferred = [nextDay];
        // Over the report and inside its panel, so its keys are the debrief's while it is open.
        ui.DayCompletedPanel.GetComponent<ShiftReportPanel>()!.Debrief = DebriefCard(ui.DayCompletedPanel.Transform);
        // The button parent is discarded: this card has no buttons, so something other than a
        // click on it has to move the game on.
        ui.TutorialCompletedPanel = UiBuild.Card("Tutorial Completed Panel", root, "TUTORIAL COMPLETE", "You're ready for your first shift.", P.Accept, out _);

        var sit = UiBuild.CaptionButton("Sit Button", root, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 100f), "SIT", P.Accept, 44f);
        sit.SceneObject.SetActive(false);
        // Has the same place and size as the sit button, and both start hidden. Only one should be
        // active at a time, or this later one would cover the other.
        var stand = UiBuild.CaptionButton("Stand Button", root, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 100f), "STAND UP", P.Police, 40f);
        stand.SceneObject.SetActive(false);

        // The zero size does not matter, as Stretch makes the cover fill the overlay.
        var black = Panel("Black Screen", root, Centre, Vector2.Zero, Vector2.Zero, Color.Black);
        black.RectTransform.Stretch();
        black.SceneObject.SetActive(false);
        ui.BlackScreen = black.SceneObject;
        return new Parts(ui, left, right, sit, stand, root, help);
    }

    // Top edges below the card's top, in canvas units, of what a result card shows under its title.
    // A won card's body holds a line a lost star: three lines fit at its font size, more are drawn smaller.
    private const float StarsTop = 140f, TimeTop = 246f, GradedBodyTop = 300f, GradedBodyHeight = 120f, GradedReasonTop = 434f;
    /// <summary>
    /// For a card without stars and time: the body takes 56 units from 150 to 206, and the reason
    /// follows 20 below it.
    /// </summary>
    private const float BodyTop = 150f, ReasonTop = 226f;
    /// <summary>
    /// StarGap runs from centre to centre, so stars 96 wide stand 24 apart.
    /// </summary>
    private const float StarSize = 96f, StarGap = 120f;

    /// <summary>A result card that says how the call went: for a win its stars and time, for every card the reason the
    /// call's end gives.</summary>
    private static SceneObject ResultCard(string name, Transform root, string title, string body, Color accent, bool graded, out Transform buttons)
    {
        // A graded card is 220 units taller to hold the stars, the time and a body of several
        // lines.
        var panel = UiBuild.Card(name, root, title, body, accent, out buttons, new Vector2(1000f, graded ? 860f : 640f));
        var card = panel.Transform.Find("Card")!;
        var top = new Vector2(0.5f, 1f);
        var result = panel.AddComponent<CallResultCard>();
        result.StarEarned = P.Fire;
        result.StarMissed = new Color(1f, 1f, 1f, 0.16f);
        var bodyLabel = card.Find("Body")!.GetComponent<Label>()!;
        // Offsets are negative because they run down from the card's top. Graded, the stars end at
        // 140 + 96 = 236, the time spans 246 to 296, the body 300 to 420, and the reason starts at
        // 434.
        bodyLabel.RectTransform.Place(top, new Vector2(0f, -(graded ? GradedBodyTop : BodyTop)), new Vector2(920f, graded ? GradedBodyHeight : 56f));
        bodyLabel.FontSize = graded ? 30f : 34f;
        bodyLabel.MinFontSize = 20f;
        bodyLabel.Color = graded ? P.ScreenDim : P.ScreenText;
        result.Body = bodyLabel;
        // The authored text and colour are kept apart from the label, whose own values can change
        // while the card is in use. BodyColor is read from the label, so this must come after the
        // label's colour is set.
        result.BodyText = body;
        result.BodyColor = bodyLabel.Color;
        result.WrongColor = P.Ambulance;
        // On an ungraded card no stars are added and Time is not assigned, so code that fills the
        // card has to allow for both.
        if (graded)
        {
            for (int i = 0; i < 3; i++)
            {
                // Offsets are -120, 0 and 120, so the list runs from left to right. Each star
                // starts in the missed colour.
                var star = Panel($"Star {i + 1}", card, top, new Vector2((i - 1) * StarGap, -StarsTop), new Vector2(StarSize, StarSize), result.StarMissed);
                star.Picture = UiBuild.Star;
                star.RaycastTarget = false;
                result.Stars.Add(star);
            }
            result.Time = Text("Time", card, top, new Vector2(0f, -TimeTop), new Vector2(600f, 50f), "", 38f, P.ScreenText);
        }
        // The reason box is 240 tall: it ends at 674 of 860 on a graded card and at 466 of 640
        // otherwise, which leaves the space below for the buttons.
        result.Reason = Text("Reason", card, top, new Vector2(0f, -(graded ? GradedReasonTop : ReasonTop)), new Vector2(900f, 240f), "", 34f, P.ScreenText, TextAlignment.Top);
        return panel;
    }

    // The shift report's columns: left edge and width, in canvas units from the card's left, and its rows.
    private static readonly (string Name, float Left, float Width, TextAlignment Alignment)[] ReportColumns =
    {
        ("PLACE", 70f, 480f, TextAlignment.Left), ("SQUAD", 560f, 390f, TextAlignment.Left),
        ("STARS", 960f, 190f, TextAlignment.Center), ("TIME", 1170f, 160f, TextAlignment.Right),
    };
    /// <summary>
    /// The columns end at 1170 + 160 = 1330, leaving the same 70 units on the right as on the left.
    /// The view shows 4 × 76 = 304 units of rows, from 250 to 554, just above the totals at 578.
    /// </summary>
    private const float ReportWidth = 1400f, ReportHeight = 880f, ReportRowHeight = 76f, ReportRowsShown = 4f;

    /// <summary>The day-completed panel: the day's label under the title, then the shift report, a scrolled row per
    /// call, the day's totals and the best day.</summary>
    private static SceneObject ShiftReportCard(Transform root, out Transform buttons)
    {
        var panel = UiBuild.Card("Day Completed Panel", root, "SHIFT OVER", "", P.Accept, out buttons, new Vector2(ReportWidth, ReportHeight));
        var card = panel.Transform.Find("Card")!;
        var topLeft = new Vector2(0f, 1f);
        card.Find("Body")!.GetComponent<Label>()!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -134f), new Vector2(1200f, 56f));
        var report = panel.AddComponent<ShiftReportPanel>();
        report.StarEarned = P.Fire;
        report.StarMissed = new Color(1f, 1f, 1f, 0.16f);
        report.RowHeight = ReportRowHeight;
        report.SquadColor = P.ScreenText;
        report.WrongColor = P.Ambulance;
        // Headings and cells take their left edge and width from the same table, so they stay
        // aligned. The rows below pick columns by index, so reordering the table means changing
        // those indexes as well.
        foreach (var (name, left, width, alignment) in ReportColumns)
            Text($"{name} Heading", card, topLeft, new Vector2(left, -204f), new Vector2(width, 40f), name, 28f, P.ScreenDim, alignment);

        var viewport = Rect("Report Rows View", card, topLeft, new Vector2(0f, -250f), new Vector2(ReportWidth, ReportRowHeight * ReportRowsShown));
        viewport.AddComponent<Image>().Color = Color.Clear;
        viewport.AddComponent<RectMask>();
        // Authored with no height: the rows hang from its top edge, so their places do not depend
        // on it. RowList and RowHeight give the report what it needs to size the list, for
        // instance 3 × 76 = 228 for three calls.
        var list = Rect("Report Rows", viewport.Transform, topLeft, Vector2.Zero, new Vector2(ReportWidth, 0f));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = list.Rt();
        scroll.Horizontal = false;
        report.RowList = list.Rt();
        // Every row a report can hold is made here, hidden, and kept in call order; the report
        // component fills rows instead of creating them.
        for (int i = 0; i < State.ShiftReport.Capacity; i++)
        {
            var line = Rect($"Row {i + 1}", list.Transform, topLeft, new Vector2(0f, -i * ReportRowHeight), new Vector2(ReportWidth, ReportRowHeight));
            // The whole row opens the call's debrief.
            line.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.02f);
            // No listener is added here; the button travels in the row record so that the report
            // can tie it to the call the row shows.
            var open = line.AddComponent<Button>();
            // Shades the first, third and later odd rows. It lies over the row's own image, so it
            // must not be a click target or it would come between the pointer and the row's
            // button.
            if (i % 2 == 0) Panel("Stripe", line.Transform, Centre, Vector2.Zero, new Vector2(ReportWidth - 80f, ReportRowHeight - 6f), new Color(1f, 1f, 1f, 0.05f), 10f).RaycastTarget = false;
            var row = new ShiftReportRow { Row = line, Open = open };
            row.Place = Cell(line.Transform, ReportColumns[0], 32f);
            row.Squad = Cell(line.Transform, ReportColumns[1], 32f);
            row.Squad.MinFontSize = 24f;
            for (int s = 0; s < 3; s++)
            {
                var (_, left, width, _) = ReportColumns[2];
                // Placed by its left edge, hence the 24, half a star's width. With the column at
                // 960 and 190 wide, the stars start at 975, 1031 and 1087, and the middle one is
                // centred on the column's centre, 1055.
                var star = Panel($"Star {s + 1}", line.Transform, new Vector2(0f, 0.5f), new Vector2(left + width / 2f + (s - 1) * 56f - 24f, 0f), new Vector2(48f, 48f), report.StarMissed);
                star.Picture = UiBuild.Star;
                star.RaycastTarget = false;
                row.Stars.Add(star);
            }
            row.Time = Cell(line.Transform, ReportColumns[3], 32f);
            line.SetActive(false);
            report.Rows.Add(row);
        }
        // The lines below the rows stack without touching: totals 578 to 630, best day 640 to 688,
        // hint 698 to 734. The rest of the 880 is left for the button.
        report.Totals = Text("Totals", card, new Vector2(0.5f, 1f), new Vector2(0f, -578f), new Vector2(1260f, 52f), "", 38f, P.ScreenText);
        report.BestDay = Text("Best Day", card, new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(1260f, 48f), "", 34f, P.Fire);
        Text("Debrief Hint", card, new Vector2(0.5f, 1f), new Vector2(0f, -698f), new Vector2(1260f, 36f), ShiftReportPanel.DebriefHint, 26f, P.ScreenDim);
        return panel;
    }

    // The debrief's card, in canvas units: it covers the report's, and its transcript takes the room between the
    // call's figures and the buttons.
    private const float DebriefWidth = 1600f, DebriefHeight = 1000f, TranscriptTop = 336f, TranscriptLeft = 70f;
    /// <summary>
    /// Kept free below the transcript for the row of buttons.
    /// </summary>
    private const float TranscriptBottom = 156f;

    /// <summary>The debrief of a call of the shift report: its place, caller and first squad, its stars and what each
    /// lost star was for, then its transcript a page at a time, with PREVIOUS, NEXT and CLOSE.</summary>
    private static DebriefPanel DebriefCard(Transform reportPanel)
    {
        // As a child of the report's panel, the debrief is hidden with it and moves with it in the
        // sibling order, so PanelsInFront does not list it.
        var panel = UiBuild.Card("Debrief Panel", reportPanel, "DEBRIEF", "", P.Police, out var buttons, new Vector2(DebriefWidth, DebriefHeight));
        var card = panel.Transform.Find("Card")!;
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        var debrief = panel.AddComponent<DebriefPanel>();
        debrief.Place = card.Find("Body")!.GetComponent<Label>()!;
        debrief.Place.RectTransform.Place(top, new Vector2(0f, -112f), new Vector2(DebriefWidth - 120f, 50f));
        debrief.Place.FontSize = 38f;
        debrief.Place.MinFontSize = 26f;
        debrief.Details = Text("Details", card, top, new Vector2(0f, -166f), new Vector2(DebriefWidth - 120f, 40f), "", 28f, P.ScreenDim);
        debrief.Details.MinFontSize = 20f;
        debrief.StarEarned = P.Fire;
        debrief.StarMissed = new Color(1f, 1f, 1f, 0.16f);
        for (int i = 0; i < 3; i++)
        {
            // The stars start at 70, 136 and 202 and the last ends at 258, clear of the losses
            // text at 300.
            var star = Panel($"Star {i + 1}", card, topLeft, new Vector2(TranscriptLeft + i * 66f, -222f), new Vector2(56f, 56f), debrief.StarMissed);
            star.Picture = UiBuild.Star;
            star.RaycastTarget = false;
            debrief.Stars.Add(star);
        }
        // The width, 1600 - 140 - 230 = 1230, ends the text 70 units from the right edge. Its
        // bottom, 216 + 104 = 320, stays just above the rule at 322.
        debrief.Losses = Text("Losses", card, topLeft, new Vector2(TranscriptLeft + 230f, -216f), new Vector2(DebriefWidth - TranscriptLeft * 2f - 230f, 104f),
            "", 28f, P.Ambulance, TextAlignment.TopLeft);
        debrief.Losses.MinFontSize = 18f;
        Panel("Rule", card, top, new Vector2(0f, -(TranscriptTop - 14f)), new Vector2(DebriefWidth - 100f, 3f), new Color(1f, 1f, 1f, 0.12f)).RaycastTarget = false;
        debrief.PageWidth = DebriefWidth - TranscriptLeft * 2f;
        // 1000 - 336 - 156 = 508 units, by a width of 1460. The panel receives the same figures
        // the page rectangle is built with, so text divided by them fits the page; change them
        // together.
        debrief.PageHeight = DebriefHeight - TranscriptTop - TranscriptBottom;
        debrief.Page = Rect("Transcript", card, topLeft, new Vector2(TranscriptLeft, -TranscriptTop), new Vector2(debrief.PageWidth, debrief.PageHeight)).Rt();
        debrief.CallerColor = P.ScreenText;
        debrief.DispatcherColor = P.Police;
        debrief.NoteColor = P.ScreenDim;
        debrief.BestColor = P.Accept;
        debrief.AcceptableColor = P.Fire;
        debrief.MistakeColor = P.Ambulance;
        // The player is the dispatcher, so those lines carry "You". The key has to match the
        // speaker's name as the transcript gives it. Setting by index replaces an existing entry
        // rather than throwing.
        debrief.SpeakerNames["dispatcher"] = "You";

        ((RectTransform)buttons).SizeDelta = new Vector2(DebriefWidth - 100f, 96f);
        // The button row was widened to 1500 first because these four items, centred 360 apart,
        // reach from -690 to 690. The three buttons get no listeners here; the debrief component
        // holds them.
        debrief.Previous = UiBuild.CaptionButton("Previous", buttons, Centre, new Vector2(-540f, 0f), new Vector2(300f, 90f), "PREVIOUS", P.Police, 32f);
        debrief.PageNumber = Text("Page", buttons, Centre, new Vector2(-180f, 0f), new Vector2(360f, 60f), "", 28f, P.ScreenDim);
        debrief.Next = UiBuild.CaptionButton("Next", buttons, Centre, new Vector2(180f, 0f), new Vector2(300f, 90f), "NEXT", P.Police, 32f);
        debrief.Close = UiBuild.CaptionButton("Close", buttons, Centre, new Vector2(540f, 0f), new Vector2(300f, 90f), "CLOSE", P.Accept, 32f);
        var focus = panel.GetComponent<FocusScope>()!;
        focus.Preferred = [debrief.Next, debrief.Close];
        // Going back uses the same button as CLOSE, so there is one way out of the debrief to
        // maintain.
        focus.Back = debrief.Close;
        return debrief;
    }

    /// <summary>
    /// An empty label in one column of a report row. Rows are as wide as the card and start at its
    /// left edge, so the column's Left means the same here as for the heading.
    /// </summary>
    private static Label Cell(Transform row, (string Name, float Left, float Width, TextAlignment Alignment) column, float fontSize) =>
        Text(column.Name, row, new Vector2(0f, 0.5f), new Vector2(column.Left, 0f), new Vector2(column.Width, ReportRowHeight - 4f), "", fontSize, P.ScreenText, column.Alignment);

    /// <summary>Puts the result, pause and day panels in front of every control authored on the overlay, then the
    /// given panels (the rules), then the black cover: a panel that is up dims everything under it and takes every
    /// click that lands on it. Called once the scene's last control is authored.</summary>
    public static void PanelsInFront(UI_Handler ui, params SceneObject?[] above)
    {
        // Listed from back to front. The settings card comes after both pause panels because it
        // opens over them. Entries may be null, and those are skipped.
        SceneObject?[] panels =
        {
            ui.CompletedPanel, ui.CompletedPanelDontSend, ui.WrongDispatchPanel, ui.LevelFailPanel, ui.DayCompletedPanel,
            ui.TutorialCompletedPanel, ui.PausePanel, ui.PausePanelDayCompleted, ui.SettingsCard?.SceneObject,
        };
        // Each panel is moved to the end in turn, so the final order is the list's own, then the
        // given panels, then the black cover. Calling again gives the same order, but a control
        // added to the overlay afterwards would lie in front of the panels and stay clickable. The
        // key help is moved only if the caller passes its panel.
        foreach (var panel in panels.Concat(above).Append(ui.BlackScreen)) panel?.Transform.SetAsLastSibling();
    }
}
