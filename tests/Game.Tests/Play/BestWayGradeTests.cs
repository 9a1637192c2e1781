using DispatchDesk.Game.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Every shipped call played by its best way at a quick reader's pace, a dead line called back at once, earns
/// three stars: a grade the player cannot explain shows here first. A call that goes on once help is sent is coached
/// on its best way while the squad drives, and a quick reader finishes that before it arrives.</summary>
public sealed class BestWayGradeTests
{
    public static TheoryData<int, int> Calls()
    {
        var calls = new TheoryData<int, int>();
        var slots = LevelContent.Current.Slots;
        for (int id = 0; id < slots.Count; id++)
            for (int pass = 0; pass < slots[id].Count; pass++) calls.Add(id, pass);
        return calls;
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void The_best_way_through_a_call_earns_three_stars(int levelId, int pass)
    {
        using var game = GameplayHost.AtCareerLevel(pass * 12 + levelId);
        game.AcceptTheCall();
        game.Step();
        var call = game.Dialogue.Conversation!;
        var (replies, bySending) = CallWays.Best(call)!.Value;
        var afterHelp = CallWays.AfterHelp(call);
        Answer(game, replies.Where(r => !afterHelp.Contains(r.Node.Id)));
        game.UntilCalledBack("the call ends", () => !game.Dialogue.IsRunning, 3600);
        if (bySending)
        {
            game.SendSquad(game.Levels.Level[levelId].type);
        }
        if (afterHelp.Count > 0)
        {
            game.Click(game.Seat.Swipe[1]);
            Answer(game, replies.Where(r => afterHelp.Contains(r.Node.Id)));
            game.UntilCalledBack("the call after help ends", () => !game.Dialogue.IsRunning, 3600);
            Assert.True(game.Dialogue.CurrentNode is { IsEnd: true, Harm: false }, $"{call.Id}: the squad arrived before a quick reader had finished the call");
            game.Until("the squad arrives", () => game.Panels.CompletedPanel!.ActiveSelf || game.Panels.isDayComplete, 3600);
        }
        game.Step();
        var graded = game.Levels.Graded;
        Assert.True(graded is not null, $"{call.Id} was not won by its best way");
        Assert.True(graded.Stars == 3, $"{call.Id}: {graded.Stars} stars in {graded.Seconds} s; {string.Join("; ", game.Log.Tail().Where(e => e.Message.StartsWith("Call graded", StringComparison.Ordinal)).Select(e => e.Message))}");
    }

    // A reader who takes in the line and the replies at twice the grade's careful pace.
    private static void Answer(GameplayHost game, IEnumerable<CallWays.Taken> replies)
    {
        foreach (var reply in replies)
        {
            game.UntilCalledBack($"the replies of '{reply.Node.Id}'", () => game.Dialogue.ReplyButtons.Count > 0 && game.Dialogue.CurrentNode == reply.Node, 3600);
            game.Host.StepSeconds((float)(CallGrade.DecisionSeconds(reply.Node) - CallGrade.DecisionMargin) / 2f);
            game.Click(game.Dialogue.ReplyButtons[game.Dialogue.ReplyChoices.ToList().IndexOf(reply.Choice)]);
        }
    }
}
