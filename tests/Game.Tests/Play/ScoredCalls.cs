using DispatchDesk.Game.Levels;
using DispatchDesk.Game.Tests.Levels;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>The content that ships, with the first day's two calls (level ids 0 and 1) put in place by calls that carry
/// points and reasons: level 0 needs its squad and has a needless question it recovers from, level 1 needs no squad.
/// Each keeps the meta of the call it replaces (its service, caller and place), so it plays where that call did.
/// Copied into a folder of its own, removed on dispose.</summary>
internal sealed class ScoredCalls : IDisposable
{
    public const string SentReason = "A fall with a head wound on blood thinners needs an ambulance, even when he seems fine.";
    public const string FailedReason = "Never move someone who hit their head: a neck injury can get worse.";
    public const string DismissedReason = "A muddled man after a fall may be bleeding inside his head; an ambulance must go.";
    public const string NoSquadReason = "A question about the weather is no emergency; the line must stay free.";

    // Written indexes of the replies at each decision of level 0.
    public const int AskWhere = 0, AskNeedless = 1, Dismiss = 2;
    public const int KeepStill = 0, HelpUp = 1;
    public const int BestPoints = 5;

    // Why a call-taker would say a reply, or would not; the needless question has none of its own.
    public const string AskWhereWhy = "The place comes first: help cannot be sent anywhere without it.";
    public const string DismissWhy = "A muddled man after a blow to the head needs to be seen tonight.";
    public const string KeepStillWhy = "Lying still keeps a second fall and a neck injury away.";
    public const string HelpUpWhy = "Moving a man who hit his head can worsen a neck injury.";

    private readonly ScratchContent _folder = new();

    public ScoredCalls()
    {
        string calls = _folder.Calls;
        var shipped = LevelContent.Current.Calls;
        File.WriteAllText(Path.Combine(calls, "level-01.yaml"), ScratchContent.CallHeader("level-01", shipped[0]) + Sent);
        File.WriteAllText(Path.Combine(calls, "level-02.yaml"), ScratchContent.CallHeader("level-02", shipped[1]) + NotSent);
        Content = _folder.Load();
    }

    public LevelContent Content { get; }

    public void Dispose() => _folder.Dispose();

    private const string Sent = $$"""
        start: greeting
        nodes:
          greeting:
            speaker: caller
            text: Please help, my husband fell and hit his head.
            choices:
              - text: What is the address where you are?
                next: address
                score: 2
                why: "{{AskWhereWhy}}"
              - text: Has he been watching much television lately?
                next: needless
                score: -1
              - text: It's only a bump. He can see his doctor tomorrow.
                next: dismissed
                set:
                  DontSendCall: true
                why: "{{DismissWhy}}"
          needless:
            speaker: caller
            text: What? No! He's bleeding!
            next: greeting
          address:
            speaker: caller
            text: 7 Willow Crescent. He's on blood thinners and wants to get up.
            choices:
              - text: Keep him lying still. An ambulance is on the way.
                next: sent
                score: 3
                set:
                  LevelResult: true
                why: "{{KeepStillWhy}}"
              - text: Help him up into a chair.
                next: failed
                why: "{{HelpUpWhy}}"
          sent:
            end: true
            reason: "{{SentReason}}"
          failed:
            end: true
            reason: "{{FailedReason}}"
          dismissed:
            end: true
            reason: "{{DismissedReason}}"
        """;

    private const string NotSent = $$"""
        start: greeting
        nodes:
          greeting:
            speaker: caller
            text: Hello, is it going to rain tonight?
            choices:
              - text: This line is for emergencies. Please call back only if someone needs help.
                next: done
                score: 1
                set:
                  DontSendCall: true
                  LevelResult: true
              - text: I'll send someone round to check.
                next: wasted
          done:
            end: true
            reason: "{{NoSquadReason}}"
          wasted:
            end: true
            reason: "A squad sent to a question about the weather is not there when someone needs it."
        """;
}
