/*
 * Plays calls to their different endings and checks the panels, sounds, squads, stored progress
 * and pausing that go with them. LevelWith picks a level by the kind of ending its call offers,
 * found through CallPaths as a pair of send and result, so the tests do not depend on fixed level
 * numbers. A dispatch takes a set path: accept the call, give the winning replies, wait until the
 * seat faces the map, pick a squad icon, then click the marker. StaticVariables, the store and
 * Clock hold state that outlives a single object, and several tests read it directly.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

public class OutcomeTests
{
    private static void AcceptTheCall(GameplayHost game)
    {
        game.AcceptTheCall();
    }

    /// <summary>
    /// The index serves both as level id and as position in Calls. First throws when none of the
    /// twelve calls qualifies, so content that loses a kind of ending breaks the test instead of
    /// skipping it.
    /// </summary>
    private static int LevelWith(Func<Platform.Conversations.ConversationDefinition, bool> wanted) =>
        Enumerable.Range(0, 12).First(i => wanted(LevelContent.Current.Calls[i]));

    [Fact]
    public void A_wrong_squad_is_refused_and_the_right_one_can_still_be_sent()
    {
        int level = LevelWith(c => CallPaths.Find(c, (send, result) => send && result) is not null);
        using var game = GameplayHost.Seated(levelId: level);
        AcceptTheCall(game);
        game.Answer(game.WinningReplies(bySending: true));
        // The map lies behind the desk screens at a yaw of 180 degrees; half a degree is allowed
        // because the turn is animated. The icons and the marker are clicked only after it.
        game.Until("the seat turns to the map", () => MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);
        var right = game.Levels.Level[level].type;
        // Stepping by one modulo 3 stays within the three squads and differs from the right one: 0
        // gives 1, and 2 wraps to 0.
        var wrong = (Level_Type)(((int)right + 1) % 3);

        game.Click(game.Levels.icon_buttons[(int)wrong]);
        game.Click(game.Levels.EmergencyIcon!);
        Assert.True(game.Panels.WrongDispatchPanel!.ActiveSelf);
        Assert.False(game.Levels.Level_Movers[(int)right].IsMoving);
        Assert.True(game.Host.Mixer.IsPlaying("WrongDispatch"));

        // Single insists that the refusal offers exactly one button, the one that closes it.
        game.Click(game.Panels.WrongDispatchPanel.GetComponentsInChildren<Button>().Single());
        // The refusal costs nothing but the click: the same call accepts a second pick, and the
        // marker has to be clicked again to send it.
        game.Click(game.Levels.icon_buttons[(int)right]);
        game.Click(game.Levels.EmergencyIcon!);
        Assert.False(game.Panels.WrongDispatchPanel.ActiveSelf);
        Assert.True(game.Levels.Level_Movers[(int)right].IsMoving);
    }

    private static Label PanelText(GameplayHost game, string part) =>
        game.Panels.WrongDispatchPanel!.Transform.Find($"Card/{part}")!.GetComponent<Label>()!;

    /// <summary>
    /// The array is indexed by the Level_Type number, which lets it be compared directly with
    /// FramedOnly.
    /// </summary>
    private static bool[] Framed(GameplayHost game) => game.Levels.icon_highlights.Select(h => h.ActiveInHierarchy).ToArray();

    private static bool[] FramedOnly(Level_Type type) => Enumerable.Range(0, 3).Select(i => i == (int)type).ToArray();

    [Fact]
    public void The_picked_squad_stays_framed_and_a_marker_click_without_a_pick_asks_for_one()
    {
        // Medical calls are left out so that the default squad is a wrong one here; on a medical
        // call the first marker click below would send the ambulance.
        int level = LevelWith(c => CallPaths.Find(c, (send, result) => send && result) is not null && c.Meta["service"] != "Medical");
        using var game = GameplayHost.Seated(levelId: level);
        AcceptTheCall(game);
        game.Answer(game.WinningReplies(bySending: true));
        game.Until("the seat turns to the map", () => MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);
        var right = game.Levels.Level[level].type;
        // The panel is still hidden at this point, so the button is found only with inactive
        // objects included.
        var tryAgain = game.Panels.WrongDispatchPanel!.GetComponentsInChildren<Button>(includeInactive: true).Single();
        // A new bool array is all false: no icon is framed before the first pick.
        Assert.Equal(new bool[3], Framed(game));

        // No pick counts as the medical squad, which this call does not need: the panel asks for a pick.
        game.Click(game.Levels.EmergencyIcon!);
        Assert.True(game.Panels.WrongDispatchPanel.ActiveSelf);
        Assert.Equal((UI.UI_Handler.NoSquadTitle, UI.UI_Handler.NoSquadText), (PanelText(game, "Title").Text, PanelText(game, "Body").Text));
        Assert.False(game.Levels.Level_Movers[(int)right].IsMoving);
        // Besides the right squad staying put, the refused default squad must keep its looping
        // setting, so that the refusal leaves no trace on its mover.
        Assert.Equal(Platform.Routes.RouteLoop.Loop, game.Levels.Level_Movers[(int)Level_Type.Medical].LoopType);
        game.Click(tryAgain);

        // A wrong pick is framed, stays framed through its refusal, and the panel says the squad is wrong.
        game.Click(game.Levels.icon_buttons[(int)Level_Type.Medical]);
        Assert.Equal(FramedOnly(Level_Type.Medical), Framed(game));
        game.Click(game.Levels.EmergencyIcon!);
        Assert.True(game.Panels.WrongDispatchPanel.ActiveSelf);
        Assert.Equal((UI.UI_Handler.WrongSquadTitle, UI.UI_Handler.WrongSquadText), (PanelText(game, "Title").Text, PanelText(game, "Body").Text));
        game.Click(tryAgain);
        Assert.Equal(FramedOnly(Level_Type.Medical), Framed(game));

        // A new pick moves the frame, and the right squad sets off with its icon still framed.
        game.Click(game.Levels.icon_buttons[(int)right]);
        Assert.Equal(FramedOnly(right), Framed(game));
        game.Click(game.Levels.EmergencyIcon!);
        Assert.False(game.Panels.WrongDispatchPanel.ActiveSelf);
        Assert.True(game.Levels.Level_Movers[(int)right].IsMoving);
        // Some frames of the drive have to pass, since a frame that lasted only until the
        // departure would still pass the check above.
        game.Step(30);
        Assert.Equal(FramedOnly(right), Framed(game));
    }

    [Fact]
    public void A_medical_call_with_no_squad_picked_still_sends_the_ambulance()
    {
        int level = LevelWith(c => CallPaths.Find(c, (send, result) => send && result) is not null && c.Meta["service"] == "Medical");
        using var game = GameplayHost.Seated(levelId: level);
        AcceptTheCall(game);
        game.Answer(game.WinningReplies(bySending: true));
        game.Until("the seat turns to the map", () => MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);

        // No icon is clicked before the marker, so the squad number is still at its default, which
        // is the medical one.
        game.Click(game.Levels.EmergencyIcon!);
        Assert.False(game.Panels.WrongDispatchPanel!.ActiveSelf);
        Assert.True(game.Levels.Level_Movers[(int)Level_Type.Medical].IsMoving);
        // The ambulance goes without a pick, and so without a frame: the frame shows what the
        // player chose, not what was sent.
        Assert.Equal(new bool[3], Framed(game));
    }

    public static TheoryData<string, bool?> NoDispatchCases => new()
    {
        // the outcome asked for: not sending and right, not sending and wrong, a failed call
        { "rightly not sent", true },
        { "wrongly not sent", false },
        { "failed", null },
    };

    [Theory]
    [MemberData(nameof(NoDispatchCases))]
    public void A_call_that_ends_without_a_dispatch_opens_its_panel_at_once(string name, bool? rightlyNotSent)
    {
        // Turns the case into the ending to search for. True and false both mean that no squad is
        // sent and differ in the verdict; null stands for a path that would send a squad but
        // fails.
        Func<bool, bool, bool> outcome = rightlyNotSent switch
        {
            true => (send, result) => !send && result,
            false => (send, result) => !send && !result,
            null => (send, result) => send && !result,
        };
        int level = LevelWith(c => CallPaths.Find(c, outcome) is not null);
        using var game = GameplayHost.Seated(levelId: level);
        AcceptTheCall(game);
        var path = CallPaths.Find(game.Dialogue.Conversation!, outcome)!;
        // Gives all replies but the last, so that the ad count can be read right before the call
        // ends. For a path of 0, 2, 1 the loop replies 0 and 2, and Answer gives 1.
        foreach (int reply in path[..^1]) game.Reply(reply);
        game.Until("the last reply is offered", () => game.Dialogue.ReplyButtons.Count > 0, 1800);
        int requestsBefore = game.Ads.Requests.Count;
        game.Answer(path[^1]);
        game.Step();

        // A wrong decision not to send and a failed call share the fail panel; only the right
        // decision has a panel of its own.
        var expected = rightlyNotSent == true ? game.Panels.CompletedPanelDontSend! : game.Panels.LevelFailPanel!;
        Assert.True(expected.ActiveSelf, name);
        Assert.False(game.Levels.EmergencyIcon!.ActiveSelf);
        Assert.Equal(2, game.Seat.ScreenNumber);
        Assert.True(game.Host.Mixer.IsPlaying(rightlyNotSent == true ? "CorrectDispatch" : "WrongDispatch"));
        // The log tells apart the two cases that share the fail panel: "Level Failed" is written
        // for the failed call and not for a squad wrongly held back.
        Assert.Equal(rightlyNotSent == null, game.Log.Contains("Level Failed"));
        // The start-up's own load does not count: the call's end asks for an interstitial of its own.
        Assert.Contains(game.Ads.Requests.Skip(requestsBefore), r => r.Format == Platform.Ads.AdFormat.Interstitial &&
            r.Kind is Platform.Ads.AdRequestKind.Show or Platform.Ads.AdRequestKind.Load);
    }

    [Fact]
    public void The_day_closes_with_its_last_level_and_the_screens_go_dark()
    {
        // First-run progress: level 0, day 0. Winning level 0 and continuing closes day 0 with level 1 next.
        using var game = GameplayHost.Seated(levelId: 0);
        // Winning level 0 only marks the day as finished: progress moves to level 1 and the flag
        // is set, while the closing itself waits for the next scene.
        game.Levels.LevelComplete();
        Assert.Equal((1, 1, 1), (StaticVariables.LevelID, StaticVariables.DayID, game.Host.Store.GetInt(StaticVariables.isDayComplete)));

        // The fresh scene starts from the stored progress with isDayComplete set, which makes the
        // following Task_Result end the day.
        game.Host.Scenes.Load("Gameplay");
        game.Step(2);
        game.Panels.Task_Result(true);

        Assert.Equal("DAY 01 COMPLETE", game.Panels.DayCompleteText!.Text);
        // The day's end takes the place of the normal result panel, so the two must not be up
        // together.
        Assert.False(game.Panels.CompletedPanel!.ActiveSelf);
        Assert.True(game.Panels.isDayComplete);
        Assert.All(game.Panels.ScreenOffImage, s => Assert.True(s.ActiveSelf));
        Assert.All(game.Panels.ScreenOnImage, s => Assert.False(s.ActiveSelf));
        Assert.Equal(Game.Guidance.Objectives.ShiftOver, game.Panels.ObjectivePanel!.FiveSec_Text!.Text);
        Assert.False(game.Panels.ObjectivePanel.Okay!.ActiveSelf);
        // Closing uses up the flag, so that the day is not closed twice, records one completed
        // day, and stores the player as not sitting for the next start.
        Assert.Equal((0, 1, 0), (game.Host.Store.GetInt(StaticVariables.isDayComplete), game.Host.Store.GetInt(StaticVariables.DayCompleted_Pref), game.Host.Store.GetInt(StaticVariables.isSitting)));
        Assert.DoesNotContain(game.Ads.Requests, r => r.Kind == Platform.Ads.AdRequestKind.Show);
    }

    [Fact]
    public void Pausing_during_a_drive_holds_the_stamps_and_the_siren_and_resuming_brings_back_the_siren_alone()
    {
        int level = LevelWith(c => CallPaths.Find(c, (send, result) => send && result) is not null);
        using var game = GameplayHost.Seated(levelId: level);
        AcceptTheCall(game);
        game.Answer(game.WinningReplies(bySending: true));
        game.Step(60);
        var service = game.Levels.Level[level].type;
        game.Click(game.Levels.icon_buttons[(int)service]);
        game.Click(game.Levels.EmergencyIcon!);
        // Waits until more than three stamps exist, so that the drive is clearly under way and the
        // counts below have something to compare.
        game.Until("stamps are laid", () => game.Eraser.MaskParent!.Transform.ChildCount > 3, 1800);
        string siren = Item_Siren(service);
        Assert.True(game.Host.Mixer.IsPlaying(siren));

        game.Click(game.Panels.PauseButton!);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(game.Panels.PausePanel!.ActiveSelf);
        int stamps = game.Eraser.MaskParent!.Transform.ChildCount;
        // The host keeps stepping frames while the time scale is 0, so an unchanged count shows
        // that the stamps follow game time and not frames.
        game.Step(60);
        Assert.Equal(stamps, game.Eraser.MaskParent.Transform.ChildCount);
        Assert.False(game.Host.Mixer.IsPlaying(siren));

        game.Click(game.Panels.PausePanel.Transform.Find("Card/Buttons/Resume")!.SceneObject);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(game.Host.Mixer.IsPlaying(siren));
        // The ring had ended when the call was accepted. Resuming must restart what was
        // interrupted by the pause, not each sound that has ever played.
        Assert.False(game.Host.Mixer.IsPlaying("IncomingCall"));
        game.Step(30);
        // The count has to grow again, which shows that the drive continues after the pause rather
        // than ending with it.
        Assert.True(game.Eraser.MaskParent.Transform.ChildCount > stamps);
    }

    private static string Item_Siren(Level_Type service) => Game.Audio.Item_Sound_Behaviour.SirenOf((int)service).ToString();

    [Fact]
    public void Resuming_brings_back_a_ring_that_was_playing_and_no_ring_during_a_countdown()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        var resume = game.Panels.PausePanel!.Transform.Find("Card/Buttons/Resume")!.SceneObject;
        // The first pause falls before the phone has rung, so resuming has nothing to bring back;
        // the second one interrupts a ring that is really playing.
        game.Click(game.Panels.PauseButton!);
        game.Click(resume);
        game.Step();
        Assert.False(game.Host.Mixer.IsPlaying("IncomingCall"));

        game.Until("the phone rings", () => game.Host.Mixer.IsPlaying("IncomingCall"), 1200);
        game.Click(game.Panels.PauseButton!);
        game.Step(30);
        Assert.False(game.Host.Mixer.IsPlaying("IncomingCall"));
        game.Click(resume);
        Assert.True(game.Host.Mixer.IsPlaying("IncomingCall"));
    }

    [Fact]
    public void Interface_buttons_tap_and_a_button_that_takes_no_input_knocks()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        // The pointer is moved and a frame stepped before the press, so the press finds it over
        // the button. The sound is checked while the button is still held, since it belongs to the
        // press and not to the release.
        game.Host.Input.MousePosition = game.Host.PixelOf((RectTransform)game.Panels.PauseButton!.Transform);
        game.Step();
        game.Host.Input.Press();
        game.Step();
        Assert.True(game.Host.Mixer.IsPlaying("Tap_Audio"));
        game.Host.Input.Release();
        game.Step();

        var icon = game.Levels.icon_buttons[0];   // not yet taking input before a dispatch
        // Press and release on the pause button make a full click, so the game is resumed first.
        // The seat is then turned straight to the map, where the icon can be reached by the
        // pointer.
        game.Panels.Resume();
        game.Seat.Transform.EulerAngles = new System.Numerics.Vector3(0f, 180f, 0f);
        game.Step();
        game.Host.Input.MousePosition = game.Host.PixelOf((RectTransform)icon.Transform);
        game.Step();
        game.Host.Input.Press();
        game.Step();
        Assert.True(game.Host.Mixer.IsPlaying("TapFalse_Audio"));
    }

    [Fact]
    public void Escape_pauses_and_resumes_like_the_pause_button()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        game.Host.Input.SetKey(Platform.Input.Key.Escape, true);
        game.Step();
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(game.Panels.PausePanel!.ActiveSelf);
        // The key has to be let go for a frame, otherwise holding it would not count as the second
        // press that resumes.
        game.Host.Input.SetKey(Platform.Input.Key.Escape, false);
        game.Step();
        game.Host.Input.SetKey(Platform.Input.Key.Escape, true);
        game.Step();
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(game.Panels.PausePanel.ActiveSelf);
    }
}
