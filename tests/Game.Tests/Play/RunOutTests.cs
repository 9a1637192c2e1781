using DispatchDesk.Game.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Each shipped call's first time limit on its best way, left to run out on the real call screen, in each pass:
/// the caller goes on by themselves, and the call still ends.</summary>
public sealed class RunOutTests
{
    public static TheoryData<int, int> TimedCalls()
    {
        var calls = new TheoryData<int, int>();
        var slots = LevelContent.Current.Slots;
        for (int id = 0; id < slots.Count; id++)
            for (int pass = 0; pass < slots[id].Count; pass++)
                if (CallWays.Best(slots[id][pass])!.Value.Replies.Any(r => r.Node.Wait > 0f)) calls.Add(id, pass);
        return calls;
    }

    [Fact]
    public void Every_pass_has_callers_who_do_not_wait()
    {
        var passes = TimedCalls().Select(row => (int)row[1]).Distinct().Order();
        Assert.Equal(Enumerable.Range(0, LevelContent.Current.Slots.Max(s => s.Count)), passes);
    }

    [Theory]
    [MemberData(nameof(TimedCalls))]
    public void A_time_limit_left_to_run_out_goes_on_without_the_player(int levelId, int pass)
    {
        using var game = GameplayHost.AtCareerLevel(pass * 12 + levelId);
        game.AcceptTheCall();
        game.Step();
        var call = game.Dialogue.Conversation!;
        foreach (var reply in CallWays.Best(call)!.Value.Replies)
        {
            game.UntilCalledBack($"the replies of '{reply.Node.Id}' or the dispatch", () => game.Dialogue.IsHeldForHelp
                || game.Dialogue.ReplyButtons.Count > 0 && game.Dialogue.CurrentNode == reply.Node, 3600);
            // A limit said while the squad drives runs out on a call that goes on after its dispatch.
            if (game.Dialogue.IsHeldForHelp) game.SendSquad(game.Levels.Level[levelId].type);
            game.UntilCalledBack($"the replies of '{reply.Node.Id}'", () => game.Dialogue.ReplyButtons.Count > 0 && game.Dialogue.CurrentNode == reply.Node, 3600);
            if (reply.Node.Wait <= 0f)
            {
                game.Click(game.Dialogue.ReplyButtons[game.Dialogue.ReplyChoices.ToList().IndexOf(reply.Choice)]);
                continue;
            }
            game.Host.StepSeconds(reply.Node.Wait + 0.1f);
            Assert.Equal(reply.Node.Timeout, game.Dialogue.CurrentNode!.Id);
            break;
        }
        // Answered at random from here, the call comes to an end of its own.
        var random = new Random(levelId * 31 + pass);
        for (int i = 0; i < 200 && game.Dialogue.IsRunning; i++)
        {
            game.UntilCalledBack("a reply or the end", () => !game.Dialogue.IsRunning || game.Dialogue.ReplyButtons.Count > 0, 7200);
            if (game.Dialogue.ReplyButtons.Count > 0) game.Click(game.Dialogue.ReplyButtons[random.Next(game.Dialogue.ReplyButtons.Count)]);
        }
        Assert.False(game.Dialogue.IsRunning, $"{call.Id} did not end after its time ran out");
    }

}
