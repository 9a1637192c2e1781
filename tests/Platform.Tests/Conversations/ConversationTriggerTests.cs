/*
 * Checks when a trigger sets a conversation going and what a conversation reports back. Each test
 * builds a DialogueWorld, whose constructor already runs the first frame, then steps frames and
 * reads the view, the trigger or the shared Journal.
 */
using DispatchDesk.Platform.Tests.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Conversations;

public class ConversationTriggerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_trigger_starts_its_conversation_only_once_it_is_enabled_on_an_active_object(bool enabled, bool active)
    {
        using var world = new DialogueWorld(Conversations.Load(Conversations.Call), triggerEnabled: enabled, levelActive: active);
        world.Step(10);

        bool live = enabled && active;
        Assert.Equal(live, world.View.IsRunning);
        Assert.Equal(live ? ["typing started: hello"] : [], Journal.Where("typing started"));

        // Switches on whichever condition was missing. In the case where both held from the start,
        // ten frames have not yet used up the one-second pause after "Help!", so "hello" is still
        // current.
        world.Trigger.Enabled = true;
        world.Level.SetActive(true);

        Assert.True(world.View.IsRunning);
        Assert.Equal("hello", world.View.CurrentNode!.Id);
    }

    [Fact]
    public void The_trigger_that_started_a_conversation_hears_its_end_and_reads_its_variables()
    {
        using var world = new DialogueWorld(Conversations.Load(Conversations.Call));
        world.Trigger.ConversationEnded.AddListener(() => Journal.Write($"level heard the end, LevelResult {world.Trigger.GetBool("LevelResult")}"));
        world.UntilReplies();
        // Reply 0 sets LevelResult to true, so the comparison below is made on a changed value,
        // not the declared false.
        world.Reply(0);
        world.Host.Until("the call ends", () => !world.View.IsRunning, maxFrames: 600);

        Assert.Single(Journal.Where("level heard the end"));
        Assert.Equal(world.View.Variables.GetBool("LevelResult"), world.Trigger.GetBool("LevelResult"));
    }

    [Fact]
    public void A_speaker_is_shown_by_the_name_the_conversation_or_the_view_gives_it()
    {
        var call = Conversations.Load("""
            id: named
            meta: { caller: Dana Whitfield }
            start: a
            nodes:
              a: { speaker: caller, text: Help!, next: b }
              b: { speaker: dispatcher, text: Where are you?, next: c }
              c: { speaker: narrator, text: A pause., next: done }
              done: { end: true }
            """);
        using var world = new DialogueWorld(call);
        world.View.SpeakerNames["dispatcher"] = "You";
        var shown = new List<string>();
        world.View.TypingStarted.AddListener(() => shown.Add(world.Speaker.Text));
        // The trigger has already started this call in the constructor. Starting it again lets the
        // listener hear the first line too.
        world.View.StartConversation(call);
        world.Host.Until("the call ends", () => !world.View.IsRunning, maxFrames: 900);
        // The caller's name comes from meta, the dispatcher's from SpeakerNames, and the narrator,
        // named in neither, shows its own id.
        Assert.Equal(new[] { "Dana Whitfield", "You", "narrator" }, shown);
    }
}
