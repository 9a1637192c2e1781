/*
 * Checks that the IncomingCall sound on the host's mixer goes along with the incoming-call panel
 * of a seated game. One test lets two calls come and go unanswered, while the other turns away
 * from a call, turns back and finally accepts. Ringing reads the sound and IncomingShown the
 * panel; after a change the tests step once before comparing them.
 */
using DispatchDesk.Game.Tests.Play;
using Xunit;

namespace DispatchDesk.Game.Tests.Desk;

/// <summary>The phone rings while a call waits on the faced call screen, and only then.</summary>
public class PhoneRingTests
{
    private static bool Ringing(GameplayHost game) => game.Host.Mixer.IsPlaying("IncomingCall");

    private static bool IncomingShown(GameplayHost game) => game.Calls.IncomingCall!.ActiveInHierarchy;

    [Fact]
    public void A_seated_start_is_silent_through_each_countdown_and_rings_while_the_call_is_shown()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        for (int cycle = 0; cycle < 2; cycle++)
        {
            int frames = 0;
            while (!IncomingShown(game))
            {
                // Checked before every step, so a ring in any frame of the countdown fails, with
                // the countdown's text in the message.
                Assert.False(Ringing(game), $"the phone rang during countdown {cycle + 1}, at {game.Calls.TimeText!.Text}");
                game.Step();
                // Bounds the loop, so a call that never arrives fails the test after 1200 frames
                // and does not hang it.
                Assert.True(++frames < 1200, "the call never came in");
            }
            game.Step();
            Assert.True(Ringing(game), $"call {cycle + 1} is shown but the phone is silent");
            game.Until("the incoming call gives way to the next countdown", () => !IncomingShown(game), 600);
            game.Step();
            Assert.False(Ringing(game));
        }
    }

    [Fact]
    public void Turning_away_from_a_waiting_call_silences_it_turning_back_rings_and_accepting_ends_it()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        game.Until("the phone rings", () => Ringing(game), 1200);
        game.Click(game.Seat.Swipe[0]);
        game.Step();
        Assert.False(Ringing(game));
        game.Click(game.Seat.Swipe[1]);
        game.Step();
        // The call may or may not still be showing after the turn back, so this only asks that
        // sound and panel agree. The wait that follows then works for the same call or a later
        // one.
        Assert.True(IncomingShown(game) == Ringing(game));

        game.Until("the call shows again", () => IncomingShown(game), 1200);
        game.Step();
        Assert.True(Ringing(game));
        game.Click(game.Calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);
        game.Host.StepSeconds(10f);
        Assert.False(Ringing(game));
    }
}
