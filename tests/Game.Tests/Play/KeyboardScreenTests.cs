/*
 * Checks what presses do on the menu, the rules pages, the desk, the call screen, the map, the
 * pause and result cards and on foot. Theory rows give the keys, usually with the outcome
 * expected; where the outcome is a phrase, a switch turns it into assertions. Each row starts its
 * own host, brings the game to the screen in question, plays the keys through KeyPlay or sets
 * input directly, then reads game state. AtTheReplies brings a call to its replies, and
 * ConversationChoicesPicked records what is chosen there.
 */
using System.Numerics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Every screen by the keys and the pad: a table of what a player presses on each screen and what it does,
/// played headless through the engine's input on the real scenes.</summary>
public class KeyboardScreenTests
{
    /// <summary>
    /// Play has the first focus, Tab or Right moves on to the settings, and Shift+Tab wraps to a
    /// control that quits at one Enter. Escape asks first: there Enter means yes, and Tab Enter or
    /// a second Escape means no. As a type argument in the test below, MenuKeys names a component
    /// and not this property.
    /// </summary>
    public static TheoryData<string, string> MenuKeys => new()
    {
        // keys pressed on the menu, and what they do
        { "Enter", "plays" },
        { "pad:South", "plays" },
        { "Tab Enter", "opens the settings" },
        { "Right Enter", "opens the settings" },
        { "Tab Enter Left", "lowers the master volume" },
        { "Tab Enter Down pad:DPadLeft", "lowers the music volume" },
        { "Tab Enter Escape", "closes the settings" },
        { "Tab Enter pad:East", "closes the settings" },
        { "Escape Enter", "quits" },
        { "pad:East pad:South", "quits" },
        { "Escape Tab Enter", "answers no to quitting" },
        { "Escape Escape", "answers no to quitting" },
        { "Shift+Tab Enter", "quits" },
    };

    [Theory]
    [MemberData(nameof(MenuKeys))]
    public void On_the_menu(string keys, string action)
    {
        using var host = new HeadlessHost();
        // Prepare is given the scenes before Start opens the home scene, and two steps run before
        // anything is looked up in it.
        GameStart.Prepare(host.Scenes);
        host.Start(GameScenes.Home);
        host.Step(2);
        var home = Scenes.FindFirstActive<UI_Handler_Home>()!;
        var menu = home.UI_Panels.Single(p => p.Menu_Type == UI_MainMenu_Enum.MainMenu).Menu_Obj!;
        var settings = Scenes.FindFirstActive<MenuKeys>()!.Settings!;
        var quit = Scenes.FindFirstActive<MenuKeys>()!.QuitPanel!;
        // Read before the presses, as the volume rows compare against the starting value.
        int volume = PlayerPreferences.Get(PlayerPreferences.MasterVolume), music = PlayerPreferences.Get(PlayerPreferences.MusicVolume);
        KeyPlay.Press(host, keys);
        switch (action)
        {
            case "plays":
                Assert.False(menu.ActiveSelf);
                break;
            case "opens the settings":
                Assert.True(settings.IsOpen);
                Assert.True(menu.ActiveSelf);
                break;
            case "lowers the master volume":
            case "lowers the music volume":
                var setting = action.Contains("master") ? PlayerPreferences.MasterVolume : PlayerPreferences.MusicVolume;
                int before = setting == PlayerPreferences.MasterVolume ? volume : music;
                Assert.Equal(before - 5, PlayerPreferences.Get(setting));
                // The step of 5 has to show both in the preference and in the store under its key:
                // from 80, both must read 75.
                Assert.Equal(before - 5, host.Store.GetInt(setting.Key));
                break;
            case "closes the settings":
                Assert.False(settings.IsOpen);
                // On the menu itself Escape raises the quit question, so the press that closes the
                // settings must not raise it too.
                Assert.False(quit.ActiveSelf);
                break;
            case "quits":
                Assert.True(HostWindow.Current.CloseRequested);
                break;
            case "answers no to quitting":
                Assert.False(quit.ActiveSelf);
                Assert.False(HostWindow.Current.CloseRequested);
                Assert.True(menu.ActiveSelf);
                break;
            // An unknown phrase throws, so a misspelt row fails instead of passing with nothing
            // asserted.
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>
    /// The counter starts at 1. Two South presses reach page 3 and East goes back to 2. The press
    /// that starts the shift closes the panel and leaves the counter alone, hence 4 both after
    /// three Enters and after four.
    /// </summary>
    [Theory]
    [InlineData("Enter Enter Enter", 4, true)]        // NEXT has the focus until the last page
    [InlineData("Enter Enter Enter Enter", 4, false)] // then START SHIFT does
    [InlineData("Enter Escape", 1, true)]             // Escape turns a page back
    [InlineData("pad:South pad:South pad:East", 2, true)]
    [InlineData("Tab Enter", 1, false)]               // START SHIFT, straight from the first page
    public void On_the_rules_pages(string keys, int page, bool open)
    {
        using var game = GameplayHost.FirstLaunch();
        var rules = game.Registry._Rules!;
        KeyPlay.Press(game.Host, keys);
        Assert.Equal(page, rules.counter);
        Assert.Equal(open, rules.InstructionPanel!.ActiveSelf);
        Assert.Equal(!open, game.Panels.Tutorial!.ActiveSelf);
    }

    /// <summary>
    /// Screens count 0 to 2 from left to right and the player starts at 2, so Left Left gives 0 and
    /// Right changes nothing.
    /// </summary>
    [Theory]
    [InlineData("Left", 1)]
    [InlineData("A", 1)]
    [InlineData("pad:LeftShoulder", 1)]
    [InlineData("Left Left", 0)]
    [InlineData("Left A", 1)]     // on the map A picks the ambulance, so the seat stays
    [InlineData("Left Right", 2)]
    [InlineData("Left D", 2)]
    [InlineData("Left pad:RightShoulder", 2)]
    [InlineData("Right", 2)]      // the call screen is the last to the right
    public void At_the_desk_the_turning_keys_turn_the_seat_through_the_screen_buttons(string keys, int screen)
    {
        using var game = GameplayHost.Seated();
        game.Step(30);
        foreach (var key in keys.Split(' '))
        {
            KeyPlay.Press(game.Host, key);
            // Each turn has to finish before the next key, so the keys are played singly; the
            // swipe buttons being interactable again marks the end.
            game.Until("the swivel ends", () => game.Seat.Swipe.All(b => b.GetComponent<Button>()!.Interactable), 240);
            game.Step(40);
        }
        Assert.Equal(screen, game.Seat.ScreenNumber);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("pad:South")]
    public void On_the_call_screen_Enter_Space_or_South_accept_the_call(string keys)
    {
        using var game = GameplayHost.Seated();
        game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy, 1200);
        KeyPlay.Press(game.Host, keys);
        Assert.True(game.Calls.CallAccepted);
    }

    /// <summary>
    /// The shown value is a zero-based position among the replies, and a negative one counts from
    /// the end: -1 with three replies is 3 - 1 = 2. Focus starts on the first reply, so Down Enter
    /// gives position 1.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("2", 1)]
    [InlineData("Enter", 0)]
    [InlineData("Down Enter", 1)]
    [InlineData("Tab Tab Space", 2)]
    [InlineData("pad:DPadDown pad:South", 1)]
    [InlineData("Up Enter", -1)]   // the focus wraps round to the last reply
    public void On_the_call_screen_the_number_keys_and_the_focus_give_a_reply(string keys, int shown)
    {
        using var game = AtTheReplies();
        var choices = game.Dialogue.ReplyChoices.ToList();
        var numbers = game.Dialogue.ReplyButtons.Select(b => b.Transform.Find("Number")!.GetComponent<Label>()!.Text);
        Assert.Equal(Enumerable.Range(1, choices.Count).Select(i => i.ToString()), numbers);
        var expected = choices[shown < 0 ? choices.Count + shown : shown];
        // Recording starts before the press; a pick made earlier than the subscription would be
        // lost.
        ConversationChoicesPicked(game, out var picked);
        KeyPlay.Press(game.Host, keys);
        // The whole list is compared, so a press that picked twice would fail as well.
        Assert.Equal(new[] { expected }, picked);
    }

    [Fact]
    public void On_the_call_screen_a_number_without_a_reply_and_the_turning_keys_give_none()
    {
        using var game = AtTheReplies();
        ConversationChoicesPicked(game, out var picked);
        // With three replies, 4 has no button to answer. With four or more it would, so Right is
        // pressed in its place.
        KeyPlay.Press(game.Host, game.Dialogue.ReplyButtons.Count < 4 ? "4" : "Right");
        Assert.Empty(picked);
    }

    [Theory]
    [InlineData("right squad", "Enter", "sends it")]
    [InlineData("right squad", "pad:South", "sends it")]
    [InlineData("wrong squad", "Enter", "refuses it")]
    [InlineData("wrong squad", "Enter Escape", "closes the refusal without pausing")]
    [InlineData("wrong squad", "Enter pad:East", "closes the refusal without pausing")]
    [InlineData("wrong squad", "Enter Enter", "closes the refusal without pausing")]
    public void On_the_map_the_squad_keys_pick_and_Enter_sends(string pick, string keys, string action)
    {
        using var game = GameplayHost.Seated();
        game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy, 1200);
        KeyPlay.Press(game.Host, "Enter");
        game.Answer(game.WinningReplies(bySending: true));
        game.Until("the seat turns to the map", () => game.Seat.ScreenNumber == 1 && game.Levels.EmergencyIcon!.ActiveInHierarchy, 600);
        game.Step(90);
        int right = game.Levels.Level_Type_Index;
        string[] squadKeys = ["1", "F", "P"];
        // The wrong squad is the next one round: for a right index of 2, (2 + 1) % 3 = 0 presses
        // "1".
        KeyPlay.Press(game.Host, squadKeys[pick == "right squad" ? right : (right + 1) % 3]);
        // Either squad can be picked; right or wrong is judged only when Enter sends.
        Assert.True(game.Levels.Squad_Picked);
        KeyPlay.Press(game.Host, keys);
        var wrong = game.Panels.WrongDispatchPanel!;
        switch (action)
        {
            case "sends it":
                Assert.Equal(Squads.DispatchedText, game.Registry._Squads!.Status[right].Text);
                break;
            case "refuses it":
                Assert.True(wrong.ActiveSelf);
                Assert.Equal(UI_Handler.WrongSquadTitle, game.Panels.WrongDispatchTitle!.Text);
                break;
            case "closes the refusal without pausing":
                Assert.False(wrong.ActiveSelf);
                // One press closes the refusal and goes no further: Escape must not pause as well,
                // and time still runs at 1.
                Assert.False(game.Panels.PausePanel!.ActiveSelf);
                Assert.Equal(1f, Clock.TimeScale);
                break;
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>
    /// From no pick, right goes to 0 and left to 2. Right, left, left therefore runs 0, 2, 1.
    /// </summary>
    [Theory]
    [InlineData("pad:DPadRight", 0)]
    [InlineData("pad:DPadRight pad:DPadRight", 1)]
    [InlineData("pad:DPadLeft", 2)]
    [InlineData("pad:DPadRight pad:DPadLeft pad:DPadLeft", 1)]
    [InlineData("2", 1)]
    [InlineData("A", 0)]
    public void On_the_map_the_pad_goes_round_the_squads(string keys, int picked)
    {
        using var game = GameplayHost.Seated();
        game.Step(30);
        // No call is accepted here, so the test makes the squad icons interactable itself.
        foreach (var icon in game.Levels.icon_buttons) icon.Interactable = true;
        KeyPlay.Press(game.Host, "Left");
        game.Until("the seat faces the map", () => game.Seat.Swipe.All(b => b.GetComponent<Button>()!.Interactable), 240);
        game.Step(40);
        KeyPlay.Press(game.Host, keys);
        Assert.Equal(picked, game.Levels.Level_Type_Index_Check);
        // Only the picked squad is highlighted: for 1 the row is false, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == picked), game.Levels.icon_highlights.Select(h => h.ActiveSelf));
    }

    /// <summary>
    /// The card's focus order is resume, settings, menu, which is why Right reaches the settings
    /// and two Tabs the menu.
    /// </summary>
    [Theory]
    [InlineData("Escape", "pauses")]
    [InlineData("pad:Start", "pauses")]
    [InlineData("Escape Enter", "resumes")]          // RESUME has the focus
    [InlineData("Escape pad:Start", "resumes")]
    [InlineData("Escape Right Enter", "opens the settings")]
    [InlineData("Escape Right Enter Escape", "shows the pause card again")]
    [InlineData("Escape Right Enter Shift+Tab Enter", "shows the pause card again")]   // DONE is the settings' last
    [InlineData("Escape Tab Tab Enter", "goes to the menu")]
    [InlineData("F1", "shows the controls")]
    [InlineData("pad:Back", "shows the pad's controls")]
    [InlineData("F1 Enter", "hides the controls")]
    public void At_the_desk_the_pause_and_its_cards(string keys, string action)
    {
        using var game = GameplayHost.Seated();
        game.Step(30);
        KeyPlay.Press(game.Host, keys);
        var ui = game.Panels;
        switch (action)
        {
            case "pauses":
                Assert.True(ui.PausePanel!.ActiveSelf);
                Assert.Equal(0f, Clock.TimeScale);
                break;
            case "resumes":
                Assert.False(ui.PausePanel!.ActiveSelf);
                Assert.Equal(1f, Clock.TimeScale);
                break;
            case "opens the settings":
                Assert.True(ui.SettingsCard!.IsOpen);
                // The settings' own scope must be in front, so that keys go to that card and not
                // to the pause card.
                Assert.Same(ui.SettingsCard.GetComponent<FocusScope>(), FocusNavigator.Current!.Front);
                break;
            case "shows the pause card again":
                Assert.False(ui.SettingsCard!.IsOpen);
                Assert.True(ui.PausePanel!.ActiveSelf);
                // Focus comes back to the control that opened the settings, not to RESUME.
                Assert.Equal("Settings", FocusNavigator.Current!.Focused!.Name);
                break;
            case "goes to the menu":
                game.Step(2);
                Assert.Equal(GameScenes.Home, Scenes.ActiveSceneName);
                break;
            case "shows the controls":
            case "shows the pad's controls":
                Assert.True(ui.ControlsCard!.IsOpen);
                // The expected text depends on the device that asked: F1 gives the keyboard text,
                // Back the pad's. The onFoot argument is false because the player is seated.
                Assert.Equal(KeyHelp.TextFor(onFoot: false, pad: action.Contains("pad")), ui.ControlsCard.Body!.Text);
                break;
            case "hides the controls":
                Assert.False(ui.ControlsCard!.IsOpen);
                break;
            default: throw new ArgumentException(action);
        }
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("pad:South")]
    public void On_a_result_card_Enter_or_South_goes_on_to_the_next_call(string keys)
    {
        using var game = GameplayHost.Seated();
        game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy, 1200);
        KeyPlay.Press(game.Host, "Enter");
        game.Answer(game.WinningReplies(bySending: true));
        game.Until("the seat turns to the map", () => game.Seat.ScreenNumber == 1 && game.Levels.EmergencyIcon!.ActiveInHierarchy, 600);
        game.Step(90);
        KeyPlay.Press(game.Host, new[] { "1", "F", "P" }[game.Levels.Level_Type_Index] + " Enter");
        game.Until("the result card", () => game.Panels.CompletedPanel!.ActiveSelf, 3600);
        // Taken while the card is up, so the one key under test accounts for the rise by one.
        int level = game.Host.Store.GetInt(StaticVariables.LevelID_Pref);
        KeyPlay.Press(game.Host, keys);
        game.Step(2);
        Assert.Equal(level + 1, game.Host.Store.GetInt(StaticVariables.LevelID_Pref));
        Assert.False(ReferenceManager.instance!._UI_Handler!.CompletedPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("E", 1)]
    [InlineData("Q", -1)]
    public void On_foot_Q_and_E_turn_and_the_sticks_look_and_walk(string key, int turn)
    {
        // Storing RulesDone before the launch lets the test start on foot without turning the
        // rules pages.
        using var game = GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        var body = game.Seat.RootPlayer!;
        float yaw = body.Transform.EulerAngles.Y;
        var k = key == "E" ? Key.E : Key.Q;
        // A single step with the key down is enough for the look step, whichever way it turns.
        game.Host.Input.SetKey(k, true);
        game.Step();
        game.Host.Input.SetKey(k, false);
        game.Until("the look step passes", () => game.Registry._Tutorial!.TutorialIndex == 2, 60);

        // Past the look step, in normal play on foot: the right stick turns as the key did, the left stick walks.
        var ui = game.Panels;
        ui.Enable_Controllers();
        game.Step(30);
        var walker = body.GetComponent<Platform.FirstPerson.FirstPersonWalker>()!;
        walker.Enabled = true;
        yaw = body.Transform.EulerAngles.Y;
        // The first vector is the left stick and the second the right, so here only turning is
        // driven.
        game.Host.Input.SetSticks(Vector2.Zero, new Vector2(turn, 0f));
        game.Host.StepSeconds(0.5f);
        game.Host.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        // The wrap keeps a turn across 0 small: from 350 to 10 is 10 - 350 + 540 = 200, less 180 =
        // 20. Multiplying by turn lets one check serve both directions, as -30 * -1 = 30.
        float turned = (body.Transform.EulerAngles.Y - yaw + 540f) % 360f - 180f;
        Assert.True(turned * turn > 20f, $"turned {turned} degrees");
        var at = body.Transform.Position;
        game.Host.Input.SetSticks(new Vector2(0f, 1f), Vector2.Zero);
        game.Host.StepSeconds(0.5f);
        game.Host.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        Assert.True(Vector3.Distance(at, body.Transform.Position) > 0.1f, $"walked from {at} to {body.Transform.Position}");
    }

    /// <summary>
    /// Three replies are waited for because some rows reach the third. The caller owns the returned
    /// host and disposes it.
    /// </summary>
    private static GameplayHost AtTheReplies()
    {
        var game = GameplayHost.Seated();
        game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy, 1200);
        KeyPlay.Press(game.Host, "Enter");
        game.Until("the reply buttons appear", () => game.Dialogue.ReplyButtons.Count >= 3, 1800);
        // Enter and the arrows act on the focus, so buttons on screen are not enough; a reply must
        // hold it.
        game.Until("the focus is on them", () => FocusNavigator.Current!.Focused is Button b && game.Dialogue.ReplyButtons.Contains(b), 60);
        return game;
    }

    private static void ConversationChoicesPicked(GameplayHost game, out List<Platform.Conversations.ConversationChoice> picked)
    {
        // The handler adds to the same list the caller receives, so picks made after this method
        // returns still appear in it.
        var list = picked = new List<Platform.Conversations.ConversationChoice>();
        game.Dialogue.ReplyPicked += list.Add;
    }
}
