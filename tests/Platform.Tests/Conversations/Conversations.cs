/*
 * Supplies the tests with parsed conversations: Load turns YAML text into a definition and fails
 * the calling test unless the text gives no problems and exactly one conversation, and Call is the
 * script that many tests load or alter with Replace.
 */
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Platform.Tests.Conversations;

/// <summary>Conversations written inline for the tests.</summary>
internal static class Conversations
{
    /// <summary>Loads a conversation that must have no problem.</summary>
    public static ConversationDefinition Load(string yaml, string path = "calls/test.yaml")
    {
        var result = ConversationLoader.LoadText(yaml, path);
        // Problems are compared as strings so that a failing test prints their text.
        Assert.Empty(result.Problems.Select(p => p.ToString()));
        // Assert.Single also returns the one element, so a text that yields none or several fails
        // here.
        return Assert.Single(result.Conversations);
    }

    /// <summary>A line, a question with two replies, a thank-you and one end.</summary>
    public const string Call = """
        id: test-call
        variables:
          DontSendCall: false
          LevelResult: false
          Closed: false
        start: hello
        nodes:
          hello:
            speaker: caller
            text: Help!
            next: ask
          ask:
            speaker: dispatcher
            text: Where are you?
            choices:
              - text: Stay on the line.
                next: thanks
                set: { LevelResult: true }
              - text: Call back later.
                next: done
                set: { DontSendCall: true }
          thanks:
            speaker: caller
            text: Thank you.
            next: done
          done:
            end: true
            set: { Closed: true }
        """;
}
