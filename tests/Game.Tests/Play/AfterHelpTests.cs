/*
 * Plays calls on a hosted desk to check the grade, the result card, the banner and the squad's
 * speed when talk goes on after the dispatch. The constructor writes a short call over level 01 in
 * a scratch copy of the content; xUnit builds a new instance for each case, so each has its own
 * folder, deleted on dispose. Tests of that call start with Dispatched, which plays up to the
 * click that sends the squad, and those that need the caller then use TurnToTheCall. The reason
 * texts stand both in the written call and in the checks of the card, so they show which ending
 * was graded. The last test plays the shipped level 01 instead, as the contrast.
 */
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Levels;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>A call that sends help before it is over, in level 01's place, played on the real desk: the squad is sent
/// from the map, and while it drives the player turns back to the call screen and coaches the caller. What is said
/// then moves the grade but not the win; the squad's arrival closes a call still going on.</summary>
public sealed class AfterHelpTests : IDisposable
{
    private const string SentReason = "Sent as soon as the place and the need were known.";
    private const string CoachedReason = "Sent at once, then the bleeding held with the man kept still.";
    private const string HarmReason = "A drink can choke a man who is not fully awake.";

    private readonly ScratchContent _content = new();
    private readonly LevelContent _calls;

    // Written replies: at "where" 0 sends help; at "coach" 0 is right (1 point), 1 harms, 2 is a needless question.
    public AfterHelpTests()
    {
        var meta = LevelContent.Current.Calls[0].Meta;
        // Overwrites the copied file, so this must come before the load below. In the raw string,
        // doubled braces insert values and single ones are plain YAML. The node "send" is an end
        // with a "then", which is what lets the call go on to "coach". There, reply 0 ends at
        // "coached" and reply 1 at "harmed", while reply 2 passes through "sober" back to "coach",
        // so another reply can follow it.
        File.WriteAllText(Path.Combine(_content.Calls, "level-01.yaml"), ScratchContent.CallHeader("level-01", LevelContent.Current.Calls[0]) + $$"""
            start: ask
            nodes:
              ask:
                speaker: dispatcher
                text: Where are you?
                next: where
              where:
                speaker: caller
                text: At home, 555 0188. My husband fell and hit his head. He's bleeding.
                reveals: { place: "{{meta["place"]}}", callback: 555 0188, what: A fall, who: Her husband }
                choices:
                  - { text: Stay on the line with me. Help is on its way., next: send, score: 3, set: { LevelResult: true } }
                  - { text: Call us back if he gets any worse., next: left }
              send:
                end: true
                reason: "{{SentReason}}"
                then: coach
              coach:
                speaker: caller
                text: What do I do until they come?
                choices:
                  - { text: Keep him lying still and press a towel on the cut., next: pressing, score: 1 }
                  - { text: Sit him up and give him a glass of water., next: choked }
                  - { text: Has he been drinking today?, next: sober }
              sober:
                speaker: caller
                text: No, not a drop. What do I do?
                next: coach
              pressing:
                speaker: caller
                text: Okay, I'm pressing. The bleeding is slowing.
                next: coached
              coached:
                end: true
                reason: "{{CoachedReason}}"
              choked:
                speaker: caller
                text: He's coughing, he can't swallow it!
                next: harmed
              harmed:
                end: true
                harm: true
                reason: "{{HarmReason}}"
              left:
                end: true
                reason: A head wound on a man who fell needs help sent.
            """);
        // Load throws with the list of problems, so a slip in the script above stops every test
        // here before it starts.
        _calls = _content.Load();
    }

    public void Dispose() => _content.Dispose();

    // Sends help at the call's dispatch point and waits until the squad is on its way.
    private static GameplayHost Dispatched(LevelContent content, out double sentAt, int variant = 0)
    {
        var game = GameplayHost.Seated(levelId: 0, content: content, more: h => h.Store.SetInt(StaticVariables.AmbulanceID_Pref, variant));
        game.AcceptTheCall();
        game.Reply(0);
        // The angle is checked as well as the screen number, so the map is clicked only once the
        // seat is within half a degree of facing it.
        game.Until("the seat turns to the map", () => game.Seat.ScreenNumber == 1 && MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);
        // The call waits at its dispatch until the two clicks below pick the ambulance and send
        // it.
        Assert.True(game.Dialogue.IsHeldForHelp);
        game.Click(game.Levels.icon_buttons[(int)Level_Type.Medical]);
        game.Click(game.Levels.EmergencyIcon!);
        // Read right after the click, from the same clock the arrival test reads again when the
        // squad stops.
        sentAt = Clock.TimeAsDouble;
        return game;
    }

    private static void TurnToTheCall(GameplayHost game)
    {
        // From the map, screen 1 at 180 degrees, this switch turns the seat to the call, screen 2
        // at 210 degrees.
        var right = game.Seat.Swipe[1];
        Assert.True(right.ActiveInHierarchy && right.GetComponent<Button>()!.Interactable, "the screen switch takes input while the squad drives");
        game.Click(right);
        game.Until("the seat faces the call screen", () => game.Seat.ScreenNumber == 2 && MathF.Abs(game.Seat.Transform.EulerAngles.Y - 210f) < 0.5f, 240);
    }

    private static CallResultCard Won(GameplayHost game)
    {
        game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 3600);
        return game.Panels.CompletedPanel!.GetComponent<CallResultCard>()!;
    }

    private static IEnumerable<string> Transcript(GameplayHost game) =>
        game.Calls.Conversation!.GetComponentInChildren<CallCard>()!.Transcript;

    public static TheoryData<string, int[], int, bool> Coaching => new()
    {
        // the written replies at "coach", the stars, and whether the way did harm
        { "the right instruction", [0], 3, false },
        { "a needless question, then the right instruction", [2, 0], 3, false },
        // the harm costs its star, and its decision is not counted again in the points
        { "a harmful instruction", [1], 2, true },
    };

    [Theory]
    [MemberData(nameof(Coaching))]
    public void While_the_squad_drives_the_call_goes_on_and_what_is_said_moves_the_grade_but_not_the_win(string name, int[] replies, int stars, bool harm)
    {
        using var game = Dispatched(_calls, out double sentAt);
        var drive = game.Levels.Level_Movers[(int)Level_Type.Medical];
        Assert.True(game.Dialogue.GoesOnAfterHelp, name);
        TurnToTheCall(game);
        foreach (int reply in replies) game.Reply(reply);
        game.Until("the call after the dispatch ends", () => !game.Dialogue.IsRunning, 1800);
        // With the squad still moving, it was the talk that ended the call and not the arrival, so
        // the node checked next is the ending the replies led to.
        Assert.True(drive.IsMoving, $"{name}: the squad is still on its way when the caller is done");
        Assert.Equal(harm ? "harmed" : "coached", game.Dialogue.CurrentNode!.Id);

        var card = Won(game);
        Assert.Equal(stars, game.Levels.Graded!.Stars);
        // Sending early pays: the time stops at the dispatch.
        Assert.InRange(game.Levels.Graded.Seconds, 0, (int)Math.Ceiling(sentAt));
        Assert.Equal(harm, card.Body!.Text.Contains(Level_Manager.HarmLine, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(harm ? HarmReason : CoachedReason, card.Reason!.Text);
        // The arrival line closes a call that is cut short; this caller had finished, so it must
        // not be added.
        Assert.DoesNotContain($"Margaret Ellery: {Level_Manager.ArrivedLine}", Transcript(game));
    }

    [Fact]
    public void An_arrival_mid_call_closes_it_with_the_caller_saying_so_and_the_question_left_open_is_not_scored()
    {
        using var game = Dispatched(_calls, out _);
        TurnToTheCall(game);
        // The replies are on screen and none is clicked, so the squad arrives with a question
        // open.
        game.Until("the caller asks what to do", () => game.Dialogue.ReplyButtons.Count > 0, 600);

        game.Until("the caller sees the squad", () => game.Dialogue.LineLabel!.Text == Level_Manager.ArrivedLine, 3600);
        // The card must still be closed 1.2 seconds after the line appears; Won then waits for it
        // to open.
        game.Host.StepSeconds(1.2f);
        Assert.False(game.Panels.CompletedPanel!.ActiveSelf, "the caller's last line is left to be read before the card covers it");
        var card = Won(game);
        Assert.False(game.Dialogue.IsRunning);
        Assert.Empty(game.Dialogue.ReplyButtons);
        Assert.Equal(Level_Manager.ArrivedLine, game.Dialogue.LineLabel!.Text);
        Assert.Contains(Transcript(game), line => line.EndsWith(": " + Level_Manager.ArrivedLine, StringComparison.Ordinal));
        // The point on offer at "coach" was never taken, yet the grade stays at three stars.
        Assert.Equal(3, game.Levels.Graded!.Stars);
        // No ending after the dispatch was reached, so the card gives the reason of "send".
        Assert.Equal(SentReason, card.Reason!.Text);
    }

    [Fact]
    public void Once_help_is_sent_a_banner_asks_the_player_back_to_the_call_and_goes_when_they_turn()
    {
        using var game = Dispatched(_calls, out _);
        var banner = game.Panels.ObjectivePanel!;
        Assert.True(banner.SceneObject.ActiveSelf);
        Assert.Equal(DispatchDesk.Game.Guidance.Objectives.StayOnTheLine, banner.LastObjectiveText);
        TurnToTheCall(game);
        Assert.False(banner.SceneObject.ActiveSelf);
    }
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_squad_takes_at_least_the_time_a_careful_reader_needs_for_what_is_said_while_it_drives(int variant)
    {
        using var game = Dispatched(_calls, out double sentAt, variant);
        var call = game.Dialogue.Conversation!;
        // The values as they stand after the dispatching reply, from which the rest of the call is
        // reckoned starting at "send".
        var values = game.Dialogue.Variables.Names.ToDictionary(n => n, game.Dialogue.Variables.GetBool);
        // The least time the drive may take: the reading time of the talk after "send" at the
        // dialogue's own text speed and pause, plus the time to turn back to the call.
        double needed = CallGrade.AfterHelp(call, call.Node("send"), values, game.Dialogue.CharactersPerSecond, game.Dialogue.LinePause).Seconds
            + Level_Manager.TurnBackSeconds;
        var drive = game.Levels.Level_Movers[(int)Level_Type.Medical];
        // The drive may be slowed to make room for the talk, but never runs faster than the normal
        // dispatch speed.
        Assert.True(drive.Speed <= MapDefinition.DispatchSpeed);
        game.Until("the squad arrives", () => !drive.IsMoving, 7200);
        // A tenth of a second of slack, with no upper limit: if 40 seconds were needed, 39.9 would
        // pass and so would 60.
        Assert.InRange(Clock.TimeAsDouble - sentAt, needed - 0.1, double.MaxValue);
    }

    [Fact]
    public void A_call_that_ends_at_its_dispatch_sends_the_squad_at_its_own_speed()
    {
        using var game = GameplayHost.Seated(levelId: 0, more: h => h.Store.SetInt(StaticVariables.AmbulanceID_Pref, 1));
        game.AcceptTheCall();
        // A condition for the rest of the test: if the shipped call gained talk after its
        // dispatch, this fails first and says why.
        Assert.True(CallWays.AfterHelp(game.Dialogue.Conversation!).Count == 0, "level 01 ends at its dispatch");
        game.Answer(game.WinningReplies(bySending: true));
        game.SendSquad(Level_Type.Medical);
        // With nothing left to say there is no time to make room for, so the speed is exactly the
        // normal one and not merely at most that.
        Assert.Equal(MapDefinition.DispatchSpeed, game.Levels.Level_Movers[(int)Level_Type.Medical].Speed);
    }
}
