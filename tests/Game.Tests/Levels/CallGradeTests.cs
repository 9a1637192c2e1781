using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

public class CallGradeTests
{
    // Two wins by dispatch (5 points or 3), a needless question that comes back to its line at a cost, and a way to fail.
    private const string Scored = """
        id: scored
        meta:
          service: Fire
        variables:
          DontSendCall: false
          LevelResult: false
        start: hello
        nodes:
          hello:
            speaker: caller
            text: Fire here
            next: ask
          ask:
            speaker: caller
            text: Where?
            choices:
              - text: What is the address?
                next: address
                score: 2
              - text: What is your star sign?
                next: ask
                score: -1
              - text: Never mind.
                next: failed
                set:
                  DontSendCall: true
          address:
            speaker: caller
            text: Oak Road
            choices:
              - text: Get out and close the door. Help is coming.
                next: sent
                score: 3
                set:
                  LevelResult: true
              - text: Help is coming.
                next: sent
                score: 1
                set:
                  LevelResult: true
          sent:
            end: true
            reason: A fire with people inside needs the firefighters.
          failed:
            end: true
        """;

    // A call without points, won by sending nobody.
    private const string Unscored = """
        id: unscored
        meta:
          service: Crime
        variables:
          DontSendCall: false
          LevelResult: false
        start: hello
        nodes:
          hello:
            speaker: caller
            text: Is it raining?
            choices:
              - text: This line is for emergencies.
                next: fine
                set:
                  DontSendCall: true
                  LevelResult: true
              - text: Police are on the way.
                next: failed
          fine:
            speaker: caller
            text: Thanks
            next: done
          done:
            end: true
          failed:
            end: true
        """;

    // The scored call with a reply of more points that only shows once DontSendCall is true, which it never is at
    // that decision (only the failing reply sets it, and it ends the call).
    private static readonly string Hidden = Scored.Replace("""
              - text: Help is coming.
                next: sent
                score: 1
        """, """
              - text: Stay put.
                next: sent
                score: 9
                when: { DontSendCall: true }
                set:
                  LevelResult: true
              - text: Help is coming.
                next: sent
                score: 1
        """);

    private static ConversationDefinition Load(string yaml)
    {
        var loaded = ConversationLoader.LoadText(yaml, "fixture.yaml");
        Assert.False(loaded.HasProblems, string.Join("\n", loaded.Problems.Select(p => $"{p.Line}: {p.Message}")));
        return loaded.Conversations.Single();
    }

    // Seconds to read a decision's line and replies, of these many letters, and pick one.
    private static double Decision(int letters) => letters / CallGrade.ReadingSpeed + CallGrade.DecisionMargin;

    public static TheoryData<string, string, bool, int, double> Pars => new()
    {
        // Typed at 10 letters a second with a second after a line that goes on by itself: "Fire here" 0.9 + 1;
        // "Where?" 0.6, then its 6 letters and its replies' 20, 23 and 11 read; "Oak Road" 0.8, then 8 + 43 + 15 letters
        // read; then the dispatch.
        { "the best path of a scored call, its loop left out", Scored, true, 5, 0.9 + 1 + 0.6 + Decision(6 + 20 + 23 + 11) + 0.8 + Decision(8 + 43 + 15) + CallGrade.DispatchMargin },
        // As the scored call: the hidden reply is neither read nor taken.
        { "a scored call with a reply its when never shows", Hidden, true, 5, 0.9 + 1 + 0.6 + Decision(6 + 20 + 23 + 11) + 0.8 + Decision(8 + 43 + 15) + CallGrade.DispatchMargin },
        // "Is it raining?" 1.4, then 14 + 29 + 22 letters read; "Thanks" 0.6 + 1; no squad, so no dispatch.
        { "a call without points won by sending nobody", Unscored, false, 0, 1.4 + Decision(14 + 29 + 22) + 0.6 + 1 },
    };

    [Theory]
    [MemberData(nameof(Pars))]
    public void The_par_is_the_best_winning_path_and_the_time_it_takes(string name, string yaml, bool bySending, int bestPoints, double seconds)
    {
        var par = CallGrade.Par(Load(yaml), bySending, charactersPerSecond: 10f, linePause: 1f);

        Assert.True(bestPoints == par.BestPoints, $"{name}: best points {par.BestPoints}");
        Assert.True(Math.Abs(seconds - par.Seconds) < 1e-9, $"{name}: par {par.Seconds} s, not {seconds} s");
    }

    [Fact]
    public void The_best_way_takes_no_reply_its_when_hides()
    {
        var call = Load(Hidden);
        Assert.Contains("Stay put.", call.Node("address").Choices.Select(c => c.Text));

        var best = CallWays.Best(call);

        Assert.NotNull(best);
        Assert.Equal(["What is the address?", "Get out and close the door. Help is coming."], best.Value.Replies.Select(r => r.Choice.Text));
    }

    public static TheoryData<string, int, double, int, double, int> Grades => new()
    {
        // what happened, points, seconds, the par's best points and seconds, stars
        { "full points and a quick answer", 5, 25, 5, 40, 3 },
        { "full points right on par", 5, 40, 5, 40, 3 },
        { "a needless question that cost a point", 4, 35, 5, 40, 2 },
        { "needless questions down to half the points", 2, 35, 5, 40, 1 },
        { "exactly half the points: as low as half", 2, 35, 4, 40, 1 },
        { "just over half the points", 3, 35, 4, 40, 2 },
        { "exactly twice par: slow, not over twice", 5, 80, 5, 40, 2 },
        { "slow", 5, 41, 5, 40, 2 },
        { "over twice par", 5, 81, 5, 40, 1 },
        { "a needless question and slow", 4, 60, 5, 40, 1 },
        { "everything wrong but won: never below one", -8, 500, 5, 40, 1 },
        { "more than the best, round a loop that pays", 7, 30, 5, 40, 3 },
        { "no scores at all, quick", 0, 20, 0, 40, 3 },
        { "no scores at all, slow", 0, 50, 0, 40, 2 },
        { "no scores at all, very slow", 0, 90, 0, 40, 1 },
    };

    [Theory]
    [MemberData(nameof(Grades))]
    public void Stars_fall_for_lost_points_and_for_time_over_par(string name, int points, double seconds, int bestPoints, double parSeconds, int stars)
    {
        Assert.True(stars == CallGrade.Stars(points, seconds, new CallPar(bestPoints, parSeconds)), name);
    }

    [Fact]
    public void A_call_that_cannot_be_won_that_way_grades_every_win_as_full()
    {
        var par = CallGrade.Par(Load(Unscored), bySending: true, charactersPerSecond: 10f, linePause: 1f);

        Assert.Equal(3, CallGrade.Stars(-10, 10_000, par));
    }
}
