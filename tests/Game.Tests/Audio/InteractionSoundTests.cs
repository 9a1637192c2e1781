/*
 * Tests how Item_Sound_Behaviour is found, replaced and played, and how ConversationTyping drives
 * it. Player builds a component with two sources and a sound table; Playing and Conversation put
 * it in a started SoundStage, which the calling test must dispose. Results are read from the
 * source's current clip and loop flag, from whether a clip is playing, and from the next mixed
 * sample. Many playing tests first set the ring looping, so that replacing it, playing over it and
 * stopping it can be told apart.
 */
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Xunit;
using S = DispatchDesk.Game.Audio.All_Intrection_Sounds;

namespace DispatchDesk.Game.Tests.Audio;

/// <summary>The interaction-sound player: its single-instance accessor, playing by sound and by level type, and the
/// conversation's typing hooks.</summary>
public class InteractionSoundTests
{
    /// <summary>
    /// The second argument is the level the clip adds to the mix. Levels are powers of two, so sums
    /// are exact in a float and can be compared without a tolerance: ring plus click is 1/256 +
    /// 1/32 = 9/256.
    /// </summary>
    private static readonly AudioClip Ring = Level.Clip("Ring", 1f / 256);
    private static readonly AudioClip Typing = Level.Clip("Typing", 1f / 128);
    private static readonly AudioClip Voice = Level.Clip("Voice", 1f / 64);
    private static readonly AudioClip Click = Level.Clip("Click", 1f / 32);
    private static readonly AudioClip Correct = Level.Clip("Correct", 1f / 16);
    /// <summary>
    /// The three sirens share one level, so a mixed sample cannot tell them apart; tests must check
    /// the clip or its name.
    /// </summary>
    private static readonly AudioClip Ambulance = Level.Clip("Ambulance", 1f / 8);
    private static readonly AudioClip Fire = Level.Clip("Fire", 1f / 8);
    private static readonly AudioClip Police = Level.Clip("Police", 1f / 8);
    private static readonly AudioClip Swipe = Level.Clip("Swipe", 1f / 4);
    private static readonly AudioClip Icon = Level.Clip("Icon", 1f / 4);
    /// <summary>
    /// Absent from Table, so it is heard only where a test gives it an entry of its own.
    /// </summary>
    private static readonly AudioClip Spare = Level.Clip("Spare", 1f / 2);

    /// <summary>
    /// WrongDispatch has an entry with no clip, while DayComplete has no entry at all; both cases
    /// must play nothing.
    /// </summary>
    private static readonly (S, AudioClip?)[] Table =
    [
        (S.IncomingCall, Ring), (S.Typing, Typing), (S.FemaleVoiceOver, Voice), (S.ButtonSoundClick, Click),
        (S.CorrectDispatch, Correct), (S.SirenAmbulance, Ambulance), (S.SirenFirefighter, Fire), (S.SirenPolice, Police),
        (S.SwipeButtonsClick, Swipe), (S.Icons, Icon), (S.WrongDispatch, null),
    ];

    /// <summary>
    /// Call this while a scene is being built or a template is being made, since it creates a scene
    /// object. With no sounds given, the player gets an empty list, not the standard table.
    /// </summary>
    private static Item_Sound_Behaviour Player(string name, params (S Kind, AudioClip? Clip)[] sounds)
    {
        var obj = new SceneObject(name);
        var channel = obj.AddComponent<AudioSource>();
        // Neither source may start by itself, or the silence and level checks would pick up sound
        // that no test asked for.
        channel.PlayOnAwake = false;
        var noise = obj.AddComponent<AudioSource>();
        noise.PlayOnAwake = false;
        var player = obj.AddComponent<Item_Sound_Behaviour>();
        player._Source = channel;
        player.BGNoise = noise;
        player.All_Sounds = sounds.Select(s => new Sound_Data_Holder(s.Kind, s.Clip)).ToList();
        return player;
    }

    /// <summary>A started scene with one player holding <paramref name="sounds"/> (the standard table when none).</summary>
    private static (SoundStage Stage, Item_Sound_Behaviour Player) Playing(params (S, AudioClip?)[] sounds)
    {
        var stage = new SoundStage();
        Item_Sound_Behaviour? player = null;
        // An empty argument list means the standard table, so a player without sounds has to be
        // built through Player directly.
        stage.Start("Office", () => player = Player("Sounds", sounds.Length == 0 ? Table : sounds));
        return (stage, player!);
    }

    // The accessor -----------------------------------------------------------------------------------------------

    [Fact]
    public void The_accessor_hands_out_the_scenes_player_and_a_newly_loaded_scenes_player_replaces_it()
    {
        using var stage = new SoundStage();
        Item_Sound_Behaviour? first = null, second = null;
        // Registering only names the scene and how to build it; second stays null until the scene
        // is loaded.
        stage.Register("Second", () => second = Player("Second sounds"));
        stage.Start("First", () => first = Player("First sounds"));

        Assert.Same(first, Item_Sound_Behaviour.Instance);
        Assert.True(Item_Sound_Behaviour.instantiated);

        stage.Load("Second");

        Assert.True(first!.IsDestroyed);
        // Read before Instance, so the new player must already be in place before the accessor has
        // a chance to look for one.
        Assert.Same(second, Item_Sound_Behaviour._Instance);
        Assert.Same(second, Item_Sound_Behaviour.Instance);
    }

    [Fact]
    public void With_no_player_the_accessor_makes_one_bare_player_on_an_object_named_Ads_Mediator_that_stays_silent()
    {
        using var stage = new SoundStage();
        stage.Start("Empty", () => new SceneObject("Desk"));

        var made = Item_Sound_Behaviour.Instance;

        Assert.NotNull(made);
        Assert.Equal("Ads_Mediator", made!.SceneObject.Name);
        Assert.Same(made, Item_Sound_Behaviour.Instance);
        // Instance has been read twice by now, and a second read must not leave a second player
        // behind.
        Assert.Single(stage.Host.Engine.Objects, o => o.GetComponent<Item_Sound_Behaviour>() is not null);
        made.Play_Sound(S.IncomingCall, true, false);
        // None is the kind that stops the channel, so it also covers stopping when the bare player
        // has no source.
        made.Play_Sound(S.None, true, false);
        made.ClickSound();
        // The calls above must pass without throwing and without creating a source to play on.
        Assert.Empty(stage.Mixer.Sources);
    }

    /// <summary>Stands for the ad mediator's own component on its template.</summary>
    private sealed class OtherSubsystem : Component
    {
        /// <summary>
        /// Static because a copy woken and then discarded could not be reached from the test; the
        /// count still shows that it woke.
        /// </summary>
        public static int Woken;

        private void Awake() => Woken++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_accessor_copies_the_Ads_Mediator_template_only_when_that_template_carries_a_player(bool carriesPlayer)
    {
        using var stage = new SoundStage();
        // The count outlives a test case, so without this reset the second case would start from
        // the first one's wakes.
        OtherSubsystem.Woken = 0;
        stage.Start("Empty", () =>
        {
            Templates.Register("Ads_Mediator", () =>
            {
                // Both templates carry the other subsystem's component; only the presence of a
                // player differs between the two cases.
                var root = carriesPlayer ? Player("Ads_Mediator", (S.ButtonSoundClick, Click)).SceneObject : new SceneObject("Ads_Mediator");
                root.AddComponent<OtherSubsystem>();
                return root;
            });
        });

        var found = Item_Sound_Behaviour.Instance!;

        if (carriesPlayer)
        {
            // One wake means the template came to life once, as the object that holds the player
            // handed out.
            Assert.Equal(1, OtherSubsystem.Woken);
            Assert.NotNull(found.GetComponent<OtherSubsystem>());
            found.ClickSound();
            Assert.True(stage.IsPlaying(Click));
        }
        else
        {
            // No stray copy of the other subsystem's object was woken just to be searched.
            Assert.Equal(0, OtherSubsystem.Woken);
            Assert.Null(found.GetComponent<OtherSubsystem>());
            // A bare player was made instead, and it has no channel to play on.
            Assert.Null(found._Source);
        }
    }

    [Fact]
    public void A_player_destroyed_with_its_scene_is_not_handed_out_to_a_scene_without_one()
    {
        using var stage = new SoundStage();
        Item_Sound_Behaviour? first = null;
        stage.Register("Menu", () => new SceneObject("Title"));
        stage.Start("Office", () => first = Player("Sounds"));
        // Reading the accessor here makes it hand out the first player before the load, so a
        // reference kept past that player's destruction would show up below.
        Assert.Same(first, Item_Sound_Behaviour.Instance);

        stage.Load("Menu");
        var now = Item_Sound_Behaviour.Instance;

        Assert.NotNull(now);
        Assert.False(now!.IsDestroyed);
        Assert.NotSame(first, now);
    }

    [Fact]
    public void A_player_created_while_another_is_active_destroys_its_own_object_and_the_other_stays_in_use()
    {
        using var stage = new SoundStage();
        Item_Sound_Behaviour? first = null;
        stage.Start("Office", () => first = Player("Sounds", (S.ButtonSoundClick, Click)));

        // The copy brings a player of its own into a scene whose player is already active.
        var copy = Scenes.Instantiate(first!.SceneObject);
        // The copy is marked as soon as it is instantiated, but its destruction is only checked
        // after the step below.
        Assert.True(copy.GetComponent<Item_Sound_Behaviour>()!.IsMarkedForDestroy);
        stage.Step();

        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Item_Sound_Behaviour.Instance);
    }

    [Fact]
    public void Of_two_players_authored_into_one_scene_exactly_one_is_kept()
    {
        using var stage = new SoundStage();
        Item_Sound_Behaviour? first = null, second = null;
        stage.Start("Office", () =>
        {
            first = Player("Sounds", (S.ButtonSoundClick, Click));
            second = Player("More sounds", (S.ButtonSoundClick, Voice));
        });

        // Which of the two survives is left open; the test requires only that one does and that
        // the accessor returns that one.
        var kept = new[] { first!, second! }.Where(p => !p.IsDestroyed).ToList();
        Assert.Single(kept);
        Assert.Same(kept[0], Item_Sound_Behaviour.Instance);
    }

    // Sounds still being made ---------------------------------------------------------------------------------

    // The game's sounds are made on worker threads while the first scene starts; one asked for before its samples
    // are there is heard whole once they are, late by the wait and never cut short.
    [Theory]
    [InlineData(S.IncomingCall, true, false)]
    [InlineData(S.ButtonSoundClick, false, true)]
    [InlineData(S.CorrectDispatch, false, false)]
    public void A_sound_asked_for_before_its_samples_are_made_is_heard_whole_once_they_are(S kind, bool loop, bool oneShot)
    {
        // Lets the test decide when the samples exist: the clip's task stays incomplete until
        // SetResult is called.
        var making = new TaskCompletionSource<float[]>();
        var late = AudioClip.Later("Late", making.Task);
        // The values run from 1/65536 to 2000/65536, all different and none zero, so a skipped,
        // repeated or shifted sample shows, and no sample can pass for silence.
        float[] samples = Enumerable.Range(0, 2000).Select(i => (i + 1) / 65536f).ToArray();
        var (stage, player) = Playing((kind, late));
        using var _ = stage;

        player.Play_Sound(kind, loop, oneShot);
        // ToList takes the 500 samples now. Left lazy, the query would run only at the checks
        // below, after the samples had been delivered.
        var waiting = Enumerable.Range(0, 500).Select(_ => stage.NextSample()).ToList();
        Assert.True(stage.IsPlaying(late), "the sound counts as playing while it waits");
        making.SetResult(samples);
        // Reads 200 samples past the clip's end, enough to tell a loop that starts over from a
        // sound that has finished.
        var heard = Enumerable.Range(0, samples.Length + 200).Select(_ => stage.NextSample()).ToArray();

        Assert.All(waiting, s => Assert.Equal(0f, s));
        // The first sample heard must be the clip's first: the 500 samples spent waiting delay the
        // sound and are not skipped from it.
        Assert.Equal(samples, heard.Take(samples.Length));
        // A loop wraps, so samples 2000 to 2199 repeat samples 0 to 199; otherwise there is
        // silence.
        if (loop) Assert.Equal(samples.Take(200), heard.Skip(samples.Length));
        else Assert.All(heard.Skip(samples.Length), s => Assert.Equal(0f, s));
        Assert.Equal(loop, stage.IsPlaying(late));
        // Waiting for samples is a normal case and must leave nothing in the log.
        Assert.Empty(stage.LogBook.Tail());
    }

    // Playing by sound --------------------------------------------------------------------------------------------

    public static TheoryData<string, S, bool, bool, string?, bool, float> ByKind => new()
    {
        // what, kind, loop, one-shot, current clip afterwards, its loop flag, mixed level (ring first set ringing)
        { "a loop becomes the current clip", S.Typing, true, false, "Typing", true, 1f / 128 },
        { "a sound played once replaces the ring", S.CorrectDispatch, false, false, "Correct", false, 1f / 16 },
        { "a one-shot plays over the ring", S.CorrectDispatch, false, true, "Ring", true, 1f / 256 + 1f / 16 },
        { "a click plays over the ring", S.ButtonSoundClick, false, true, "Ring", true, 1f / 256 + 1f / 32 },
        { "None stops the ring and plays nothing", S.None, true, false, "Ring", true, 0f },
        { "a sound without a clip plays nothing", S.WrongDispatch, false, true, "Ring", true, 1f / 256 },
        { "a sound without an entry plays nothing", S.DayComplete, false, false, "Ring", true, 1f / 256 },
    };

    [Theory]
    [MemberData(nameof(ByKind))]
    public void Play_Sound_by_kind(string what, S kind, bool loop, bool oneShot, string? current, bool currentLoops, float level)
    {
        var (stage, player) = Playing();
        using var _ = stage;
        // The looping ring is the state each row starts from; its 1/256 in the mix shows whether
        // it is still heard.
        player.Play_Sound(S.IncomingCall, true, false);

        player.Play_Sound(kind, loop, oneShot);

        // The current clip says what the channel holds, not what is heard: after None it is still
        // the ring, although the level is 0.
        Assert.True(current == player._Source!.Clip?.Name, $"{what}: current clip {player._Source.Clip?.Name}");
        Assert.True(currentLoops == player._Source.Loop, $"{what}: loop flag");
        // The level tells replacing from playing over. CorrectDispatch played once gives 1/16, the
        // ring being gone; as a one-shot it gives 1/256 + 1/16 = 17/256.
        Assert.True(level == stage.NextSample(), $"{what}: mixed level");
        Assert.Empty(stage.LogBook.Tail());
    }

    [Fact]
    public void A_None_entry_with_a_clip_is_played_after_the_stop_like_any_other_entry()
    {
        var (stage, player) = Playing((S.IncomingCall, Ring), (S.None, Spare));
        using var _ = stage;
        player.Play_Sound(S.IncomingCall, true, false);

        // None first stops the channel and then looks up its entry like another kind, so the ring
        // falls silent before the spare clip starts.
        player.Play_Sound(S.None, true, true);

        Assert.False(stage.IsPlaying(Ring));
        Assert.True(stage.IsPlaying(Spare));
    }

    [Fact]
    public void Every_entry_of_a_repeated_kind_sounds_as_a_one_shot_and_the_last_wins_as_the_current_clip()
    {
        var (stage, player) = Playing((S.CorrectDispatch, Correct), (S.CorrectDispatch, Click), (S.IncomingCall, Ring));
        using var _ = stage;

        player.Play_Sound(S.CorrectDispatch, false, true);
        // Both entries of the kind are heard together: 1/16 + 1/32 = 3/32.
        Assert.Equal(1f / 16 + 1f / 32, stage.NextSample());

        // Clears the one-shots, so the next reading holds only what the looped call plays.
        player._Source!.Stop();
        player.Play_Sound(S.CorrectDispatch, true, false);
        Assert.Same(Click, player._Source.Clip);
        // As a loop each entry takes the channel in list order, so Click replaces Correct and only
        // 1/32 is left of the 3/32 above.
        Assert.Equal(1f / 32, stage.NextSample());
    }

    public static TheoryData<string, S?, bool> FixedForms => new()
    {
        // operation, the sound it plays (null: it stops the channel), whether that is a one-shot over the ring
        { nameof(Item_Sound_Behaviour.ClickSound), S.ButtonSoundClick, true },
        { nameof(Item_Sound_Behaviour.SwipeButtonsSound), S.SwipeButtonsClick, true },
        { nameof(Item_Sound_Behaviour.IconClicked), S.Icons, true },
        { nameof(Item_Sound_Behaviour.TypingStarted), S.Typing, false },
        { nameof(Item_Sound_Behaviour.TypingEnded), null, false },
    };

    [Theory]
    [MemberData(nameof(FixedForms))]
    public void The_fixed_forms_play_their_sound(string operation, S? sound, bool overTheRing)
    {
        var (stage, player) = Playing();
        using var _ = stage;
        player.Play_Sound(S.IncomingCall, true, false);

        // The name alone must pick out one public method: GetMethod throws if an overload is
        // added, and the null argument list fits only a method without parameters.
        typeof(Item_Sound_Behaviour).GetMethod(operation)!.Invoke(player, null);

        // Finds the expected clip in the standard table, so a sound named in FixedForms needs an
        // entry with a clip there; null stands for the operation that only stops.
        var clip = sound is { } s ? Table.First(t => t.Item1 == s).Item2! : null;
        // One-shots leave the ring sounding, whereas the start of typing takes over its channel
        // and the end of typing stops it.
        Assert.Equal(overTheRing, stage.IsPlaying(Ring));
        if (clip is null) Assert.False(player._Source!.IsPlaying);
        else
        {
            Assert.True(stage.IsPlaying(clip));
            Assert.Equal(overTheRing ? Ring : clip, player._Source!.Clip);
            // Holds for each row that gets here: a one-shot leaves the ring's loop flag as it was,
            // and typing sets a loop of its own.
            Assert.Equal(overTheRing || sound == S.Typing, player._Source.Loop);
        }
    }

    // Playing by level type ---------------------------------------------------------------------------------------

    public static TheoryData<int, string?> LevelTypes => new()
    {
        { 0, "Ambulance" }, { 1, "Fire" }, { 2, "Police" }, { 3, null }, { -1, null }, { int.MaxValue, null },
    };

    [Theory]
    [MemberData(nameof(LevelTypes))]
    public void Play_Sound_by_level_type_loops_that_services_siren_and_any_other_number_leaves_the_ring_alone(int levelType, string? siren)
    {
        var (stage, player) = Playing();
        using var _ = stage;
        player.Play_Sound(S.IncomingCall, true, false);

        // An int argument selects the level-type form: 0, 1 and 2 pick a siren, while 3, -1 and
        // int.MaxValue find nothing to play.
        player.Play_Sound(levelType, true, false);

        // Checked by name because the sirens share a level. Without a siren the ring must still be
        // the current clip.
        Assert.Equal(siren ?? "Ring", player._Source!.Clip!.Name);
        Assert.True(player._Source.Loop);
        Assert.True(player._Source.IsPlaying);
        Assert.Equal(siren is null, stage.IsPlaying(Ring));
    }

    [Fact]
    public void The_level_type_form_does_not_stop_first_even_for_a_number_that_maps_to_None()
    {
        // Gives None a clip, so that a number mapped to None can be heard instead of passing
        // unnoticed.
        var (stage, player) = Playing((S.IncomingCall, Ring), (S.None, Spare), (S.SirenPolice, Police));
        using var _ = stage;
        player.Play_Sound(S.IncomingCall, true, false);

        // 7 maps to None, whose clip plays over the ring. Asking for S.None itself would have
        // stopped the ring first.
        player.Play_Sound(7, false, true);
        Assert.True(stage.IsPlaying(Ring));
        Assert.True(stage.IsPlaying(Spare));

        player.Play_Sound((int)Level_Type.Crime, false, true);
        // As a one-shot the siren does not become the current clip, so the ring keeps the channel.
        Assert.Same(Ring, player._Source!.Clip);
        Assert.True(stage.IsPlaying(Police));
    }

    // The conversation's typing ------------------------------------------------------------------------------------

    private static (SoundStage, Item_Sound_Behaviour, ConversationTyping) Conversation()
    {
        var stage = new SoundStage();
        Item_Sound_Behaviour? player = null;
        ConversationTyping? typing = null;
        stage.Start("Office", () =>
        {
            player = Player("Sounds", Table);
            // The typing component sits on its own object and is given no reference to the player.
            typing = new SceneObject("Dialogue").AddComponent<ConversationTyping>();
        });
        return (stage, player!, typing!);
    }

    [Fact]
    public void The_first_line_plays_the_voice_over_to_its_end_and_every_later_line_types_from_its_start_to_its_end()
    {
        var (stage, player, typing) = Conversation();
        using var _ = stage;

        typing.ChatSoundStart();
        Assert.True(stage.IsPlaying(Voice));
        // The voice-over is a one-shot, so the channel, which never had a clip, still has none.
        Assert.Null(player._Source!.Clip);
        // The end of the first line must not stop the channel, or the voice-over would be cut off.
        typing.ChatSoundEnd();
        Assert.True(stage.IsPlaying(Voice));

        // From the second line on, each start loops the typing clip on the channel and each end
        // stops it.
        for (int line = 2; line <= 3; line++)
        {
            typing.ChatSoundStart();
            Assert.Same(Typing, player._Source.Clip);
            Assert.True(player._Source.Loop);
            Assert.True(stage.IsPlaying(Typing), $"line {line} types");
            typing.ChatSoundEnd();
            Assert.False(player._Source.IsPlaying, $"line {line} stops typing at its end");
        }
        // Starts are counted and ends are not: one voiced line and two typed ones make 3.
        Assert.Equal(3, typing.ChatCounter);
    }

    [Fact]
    public void A_line_started_while_paused_is_neither_heard_nor_counted()
    {
        var (stage, player, typing) = Conversation();
        using var _ = stage;

        // A time scale of 0 is how the game is paused, and ChatSoundStart then does nothing.
        Clock.TimeScale = 0f;
        typing.ChatSoundStart();
        Assert.False(player._Source!.IsPlaying);
        Assert.Equal(0, typing.ChatCounter);

        Clock.TimeScale = 1f;
        // The start made while paused was not counted, so this line still ranks as the first and
        // gets the voice-over instead of typing.
        typing.ChatSoundStart();
        Assert.True(stage.IsPlaying(Voice));
        Assert.Equal(1, typing.ChatCounter);
    }

    [Fact]
    public void An_end_with_no_start_before_it_stops_the_channel()
    {
        var (stage, player, typing) = Conversation();
        using var _ = stage;
        player.Play_Sound(S.IncomingCall, true, false);

        // With the counter at 0 the end stops whatever is on the channel, here the ring. Only
        // after the first line, with the counter at 1, is the sound left running.
        typing.ChatSoundEnd();

        Assert.False(stage.IsPlaying(Ring));
        Assert.Equal(0, typing.ChatCounter);
    }
}
