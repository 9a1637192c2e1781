using DispatchDesk.Game.Audio;
using DispatchDesk.Platform.Audio;

namespace DispatchDesk.Game.Assets;

/// <summary>Every sound of the game, synthesized by code: a clip for each interaction sound the game plays, each
/// background track, each tap sound and the office noise. Each clip is named after the value it serves ("IncomingCall",
/// "MainMenu", "Tap_Audio", "OfficeNoise"), which is what the mixer reports. Building is deterministic: every build
/// gives the same samples. A build hands out its clips at once and makes their samples on worker threads, so no
/// frame waits for them; a clip played before its samples are there is heard whole once they are (see
/// <see cref="AudioClip.Later"/>). <see cref="Shared"/> is made once, on first use, and kept for the whole run; its
/// clips are immutable, so every engine and scene can share them.</summary>
public sealed class SoundBank
{
    public const string OfficeNoiseName = "OfficeNoise";

    private static readonly Lazy<SoundBank> SharedBank = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<All_Intrection_Sounds, AudioClip> _interaction = new();
    private readonly Dictionary<BG_All_Audio_Clips, AudioClip> _music = new();
    private readonly Dictionary<All_UI_Sounds, AudioClip> _taps = new();
    private readonly HashSet<AudioClip> _loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> _clips = new();

    private SoundBank()
    {
    }

    /// <summary>The bank of the run, synthesized on first use.</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>Starts the shared bank on a worker thread, so its clips are handed out and their samples under way
    /// before the first scene asks for them; the front end calls it first thing. <see cref="Shared"/> asked for
    /// meanwhile waits only for the hand-out, not for the samples.</summary>
    public static void BeginShared() => _ = Task.Run(() => SharedBank.Value);

    /// <summary>The interaction sounds that carry a clip: every one the game plays, that is all but <c>None</c>,
    /// <c>NoiseInBG1</c> and <c>NoiseInBG2</c>.</summary>
    public static IReadOnlyList<All_Intrection_Sounds> PlayedInteractionSounds { get; } =
        Enum.GetValues<All_Intrection_Sounds>()
            .Where(s => s is not (All_Intrection_Sounds.None or All_Intrection_Sounds.NoiseInBG1 or All_Intrection_Sounds.NoiseInBG2))
            .ToArray();

    /// <summary>The tracks that carry a clip: the menu, loading and office tracks (not <c>None</c> or the unused
    /// <c>OT_BG</c> slot).</summary>
    public static IReadOnlyList<BG_All_Audio_Clips> PlayedTracks { get; } =
        [BG_All_Audio_Clips.MainMenu, BG_All_Audio_Clips.Loading, BG_All_Audio_Clips.GameplayAmbiantSound];

    /// <summary>Every clip of the bank.</summary>
    public IReadOnlyList<AudioClip> Clips => _clips;

    /// <summary>Completes once every clip's samples are made.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>The office's background noise, looped on the interaction player's noise source.</summary>
    public AudioClip OfficeNoise { get; private set; } = null!;

    /// <summary>The clip of an interaction sound, or null for one the game never plays.</summary>
    public AudioClip? Interaction(All_Intrection_Sounds sound) => _interaction.GetValueOrDefault(sound);

    /// <summary>The clip of a background track, or null for <c>None</c> and <c>OT_BG</c>.</summary>
    public AudioClip? Music(BG_All_Audio_Clips track) => _music.GetValueOrDefault(track);

    public AudioClip? Tap(All_UI_Sounds sound) => _taps.GetValueOrDefault(sound);

    /// <summary>True for a clip made to be played looping: its last sample runs on into its first.</summary>
    public bool IsLoop(AudioClip clip) => _loops.Contains(clip);

    /// <summary>A new bank, its clips' samples being made. <see cref="Shared"/> is the one the game uses; a separate build
    /// is for comparing and measuring.</summary>
    public static SoundBank Build()
    {
        var bank = new SoundBank();
        // The menu's sounds first: the menu plays them from its first frame.
        var jobs = new (string Name, bool Loop, Func<float[]> Make, Action<SoundBank, AudioClip> Keep)[]
        {
            Track(BG_All_Audio_Clips.MainMenu, MusicSynth.MainMenu),
            TapSound(All_UI_Sounds.Tap_Audio, TapSynth.Tap),
            TapSound(All_UI_Sounds.TapFalse_Audio, TapSynth.TapFalse),
            Interaction(All_Intrection_Sounds.FemaleVoiceOver, false, InteractionSynth.FemaleVoiceOver),
            Interaction(All_Intrection_Sounds.CorrectDispatch, false, InteractionSynth.CorrectDispatch),
            Interaction(All_Intrection_Sounds.DayComplete, false, InteractionSynth.DayComplete),
            Interaction(All_Intrection_Sounds.Typing, true, InteractionSynth.Typing),
            Interaction(All_Intrection_Sounds.Icons, false, InteractionSynth.IconPop),
            Interaction(All_Intrection_Sounds.SwipeButtonsClick, false, InteractionSynth.SwipeClick),
            Interaction(All_Intrection_Sounds.ButtonSoundClick, false, InteractionSynth.ButtonClick),
            Interaction(All_Intrection_Sounds.WrongDispatch, false, InteractionSynth.WrongDispatch),
            Interaction(All_Intrection_Sounds.IncomingCall, true, InteractionSynth.IncomingCall),
            Interaction(All_Intrection_Sounds.OutgoingRing, true, InteractionSynth.OutgoingRing),
            Interaction(All_Intrection_Sounds.SirenAmbulance, true, SirenSynth.Ambulance),
            Interaction(All_Intrection_Sounds.SirenFirefighter, true, SirenSynth.FireEngine),
            Interaction(All_Intrection_Sounds.SirenPolice, true, SirenSynth.Police),
            Track(BG_All_Audio_Clips.Loading, MusicSynth.Loading),
            Track(BG_All_Audio_Clips.GameplayAmbiantSound, MusicSynth.OfficeAmbience),
            (OfficeNoiseName, true, MusicSynth.OfficeNoise, static (b, clip) => b.OfficeNoise = clip),
        };
        // Each clip is independent of the others, so they are made side by side; the samples do not depend on it.
        var making = new List<Task>();
        foreach (var (name, loop, make, keep) in jobs)
        {
            var samples = Task.Run(make);
            making.Add(samples);
            var clip = AudioClip.Later(name, samples, Synth.Rate);
            keep(bank, clip);
            bank._clips.Add(clip);
            if (loop) bank._loops.Add(clip);
        }
        bank.Ready = Task.WhenAll(making);
        return bank;
    }

    private static (string, bool, Func<float[]>, Action<SoundBank, AudioClip>) Interaction(All_Intrection_Sounds sound, bool loop, Func<float[]> make) =>
        (sound.ToString(), loop, make, (b, clip) => b._interaction[sound] = clip);

    private static (string, bool, Func<float[]>, Action<SoundBank, AudioClip>) Track(BG_All_Audio_Clips track, Func<float[]> make) =>
        (track.ToString(), true, make, (b, clip) => b._music[track] = clip);

    private static (string, bool, Func<float[]>, Action<SoundBank, AudioClip>) TapSound(All_UI_Sounds sound, Func<float[]> make) =>
        (sound.ToString(), false, make, (b, clip) => b._taps[sound] = clip);
}
