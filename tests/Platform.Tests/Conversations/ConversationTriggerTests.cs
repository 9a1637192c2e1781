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

        world.Trigger.Enabled = true;
        world.Level.SetActive(true);

        Assert.True(world.View.IsRunning);
        Assert.Equal("hello", world.View.CurrentNode!.Id);
    }
}
