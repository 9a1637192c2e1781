/*
 * Runs the whole game on a headless host and compares two things frame by frame: whether the
 * incoming call is shown, and whether the mixer is playing the ring. The tests let calls ring out,
 * turn away from them, accept one, and hear the ring from several places by rendering the mix and
 * measuring its peak. Others read the line status after a missed call and check that the
 * tutorial's first call stays hidden. The sound is generally checked one step after the call
 * appears or goes, which gives the ring a frame to follow the screen.
 */
using System.Numerics;
using DispatchDesk.Game.Assets;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Input;
using Xunit;

namespace DispatchDesk.Game.Tests.Desk;

/// <summary>The phone rings while a call waits, wherever the player is, and only then; a call left to ring out is
/// said to be missed.</summary>
public class PhoneRingTests
{
    private static bool Ringing(GameplayHost game) => game.Host.Mixer.IsPlaying("IncomingCall");

    /// <summary>
    /// True only if the panel and all its parents are active, so a call panel under a hidden parent
    /// counts as not shown.
    /// </summary>
    private static bool IncomingShown(GameplayHost game) => game.Calls.IncomingCall!.ActiveInHierarchy;

    private static string LineStatus(GameplayHost game) => game.Calls.LineStatus!.Text;

    [Fact]
    public void A_seated_start_is_silent_through_each_countdown_and_rings_while_the_call_is_shown()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        // The second cycle shows that a call left to ring out starts a fresh silent countdown and
        // then rings again.
        for (int cycle = 0; cycle < 2; cycle++)
        {
            int frames = 0;
            while (!IncomingShown(game))
            {
                // Checked before each step, so every frame of the countdown is covered, the first
                // included.
                Assert.False(Ringing(game), $"the phone rang during countdown {cycle + 1}, at {game.Calls.TimeText!.Text}");
                game.Step();
                // The count restarts with each cycle and ends the loop with a failure, where a
                // call that never came would keep it running for ever.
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
    public void Turning_away_from_a_waiting_call_keeps_it_ringing_and_accepting_ends_it()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        game.Until("the phone rings", () => Ringing(game), 1200);
        game.Click(game.Seat.Swipe[0]);
        game.Step();
        Assert.True(Ringing(game), "the ring stopped when the player turned to the map screen");
        game.Click(game.Seat.Swipe[1]);
        game.Step();
        // The call may have rung out while the player was turned away, so either state is allowed
        // here as long as screen and sound agree. The wait that follows covers both cases.
        Assert.True(IncomingShown(game) == Ringing(game));

        game.Until("the call shows again", () => IncomingShown(game), 1200);
        game.Step();
        Assert.True(Ringing(game));
        game.Click(game.Calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);
        // Ten seconds is more than two of the ring's four-second loops, so a ring that merely
        // played out its loop, or started again, would be caught.
        game.Host.StepSeconds(10f);
        Assert.False(Ringing(game));
    }

    public enum Spot { SeatedAtTheCallScreen, SeatedAtTheMapScreen, OnFootAtTheDoor, OnFootWalkedUpToTheDesk }

    // The ring's loudest sample over one of its four-second loops, as a share of the clip's own peak at the ring's full
    // level; the music and the office noise are turned down so that the mix holds the ring alone.
    private static float RingShare(GameplayHost game)
    {
        // Neither volume is put back, so the game's mix stays altered after this call; each test
        // case has a game of its own.
        game.Host.Mixer.SetChannelVolume(SoundChannel.Music, 0f);
        Item_Sound_Behaviour.Instance!.BGNoise!.Volume = 0f;
        var clip = SoundBank.Shared.Interaction(All_Intrection_Sounds.IncomingCall)!;
        float clipPeak = 0f;
        foreach (float s in clip.Samples) clipPeak = MathF.Max(clipPeak, MathF.Abs(s));
        var mix = new float[(int)(clip.Length * AudioClip.DefaultSampleRate)];
        game.Host.Mixer.Render(mix, AudioClip.DefaultSampleRate);
        // Dividing by the clip's peak at ring volume makes 1 mean the ring at full level, whatever
        // the clip's own loudness; a mix peaking at half of that gives 0.5.
        return mix.Max(MathF.Abs) / (clipPeak * ScreensHandler.RingVolume);
    }

    [Theory]
    [InlineData(Spot.SeatedAtTheCallScreen, 0.99f, 1.01f)]
    [InlineData(Spot.SeatedAtTheMapScreen, 0.99f, 1.01f)]
    [InlineData(Spot.OnFootAtTheDoor, ScreensHandler.RingFarthestShare - 0.01f, 0.5f)]
    [InlineData(Spot.OnFootWalkedUpToTheDesk, 0.9f, 1.01f)]
    public void The_ring_is_heard_wherever_the_player_is_and_loudest_at_the_desk(Spot spot, float least, float most)
    {
        // The two spots on foot need the stored day flag set before the game starts, hence the
        // setup callback below.
        bool onFoot = spot is Spot.OnFootAtTheDoor or Spot.OnFootWalkedUpToTheDesk;
        // A new day starts on foot at the door.
        using var game = GameplayHost.Seated(levelId: 0, more: h => { if (onFoot) h.Store.SetInt(StaticVariables.DayCompleted_Pref, 1); });
        game.Step(2);
        if (spot == Spot.SeatedAtTheMapScreen) game.SwipeLeft();
        if (spot == Spot.OnFootWalkedUpToTheDesk)
        {
            var body = game.Seat.RootPlayer!.Transform;
            // The height difference is dropped so that the body only turns about the upright axis.
            var toDesk = (game.Calls.Phone!.Position - body.Position) with { Y = 0f };
            // Yaw 0 faces along +Z, so X goes first: a desk at (1, 0, 0) from the body gives 90
            // degrees, one at (1, 0, 1) gives 45.
            body.EulerAngles = new Vector3(0f, MathF.Atan2(toDesk.X, toDesk.Z) * 180f / MathF.PI, 0f);
            game.Host.Input.SetKey(Key.W, true);
            game.Host.StepSeconds(6f);
            // Released before the wait, or the body would go on walking while the call is awaited
            // and the ring is measured.
            game.Host.Input.SetKey(Key.W, false);
        }
        game.Until("the call comes in", () => IncomingShown(game), 1200);
        game.Step();
        Assert.True(Ringing(game), $"{spot}: the call is shown but the phone is silent");
        Assert.InRange(RingShare(game), least, most);

        game.Until("the call goes back to the countdown", () => !IncomingShown(game), 600);
        game.Step();
        Assert.False(Ringing(game), $"{spot}: the phone rang on into the countdown");
    }

    [Fact]
    public void The_countdown_after_an_unanswered_ring_says_the_call_was_missed_for_a_moment()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        game.Step();
        // The ordinary status, read before any call has come in, is what the line must return to
        // at the end.
        string open = LineStatus(game);
        Assert.NotEqual(ScreensHandler.MissedCallText, open);
        game.Until("the call comes in", () => IncomingShown(game), 1200);
        game.Until("the call goes back to the countdown", () => !IncomingShown(game), 600);
        game.Step();
        Assert.True(game.Calls.LineStatus!.SceneObject.ActiveInHierarchy);
        // The wording is spelled out here, so a change to the constant's text fails the test,
        // while the other checks follow the constant.
        Assert.Equal("Missed call: they will ring again", LineStatus(game));
        // Stops about half a second short of the message's time, where it must still stand; the
        // further second then carries the clock about half a second past it.
        game.Host.StepSeconds(ScreensHandler.MissedCallSeconds - 0.5f);
        Assert.Equal(ScreensHandler.MissedCallText, LineStatus(game));
        game.Host.StepSeconds(1f);
        Assert.Equal(open, LineStatus(game));
    }

    [Fact]
    public void The_tutorials_call_waits_unseen_and_unheard_while_the_player_learns_to_walk()
    {
        using var game = GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        var tutorial = game.Registry._Tutorial!;
        // A new player may take a long while to learn to look and walk.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            Assert.False(IncomingShown(game), $"the call showed at step {tutorial.TutorialIndex}, frame {frame}");
            Assert.False(Ringing(game), $"the phone rang at step {tutorial.TutorialIndex}, frame {frame}");
            game.Step();
        }
        // The tutorial has not moved on by itself, so all 3,600 frames were spent waiting at the
        // look step.
        Assert.Equal(Tutorial.Step.Look, tutorial.TutorialIndex);
    }
}
