using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>Plays an interface tap sound as a one-shot when a button or event of the scene asks, on the audio source
/// of its own object or on one handed to it. Independent of the interaction-sound player; lives with its
/// object.</summary>
public sealed class UI_Sound_Behaviour : Component
{
    public All_UI_Sounds Current_Clip;                            // the last sound requested
    public Sound_Base_Class_UI UI_SoundBase_Class = new();        // authored

    private void Start()
    {
        var own = GetComponent<AudioSource>();
        UI_SoundBase_Class.Item_Audio_Source = own;
        if (own != null) own.PlayOnAwake = false;
    }

    public void Play_Sound(All_UI_Sounds Set_this_clip) => PlayOn(UI_SoundBase_Class.Item_Audio_Source, Set_this_clip);

    public void Play_Sound_External_Audio_Source(AudioSource? this_Source, All_UI_Sounds Set_this_clip) =>
        PlayOn(this_Source, Set_this_clip);

    // The entry at position N serves value N whatever its label says; a value without a position plays nothing.
    private void PlayOn(AudioSource? source, All_UI_Sounds sound)
    {
        Current_Clip = sound;
        var clips = UI_SoundBase_Class.UI_clips;
        int position = (int)Current_Clip;
        if (position < 0 || position >= clips.Count) return;
        var clip = clips[position]?._Clip;
        if (clip is not null && source != null) source.PlayOneShot(clip);
    }
}
