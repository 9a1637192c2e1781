using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>One authored entry of a tap-sound list. Owned by the <see cref="Sound_Base_Class_UI"/> whose list holds
/// it, and copied with it.</summary>
[AuthoredRecord]
public sealed class All_Audio_Clips_UI
{
    public All_UI_Sounds _sound;   // a label only: the entry serves the value of its position in the list
    public AudioClip? _Clip;

    public All_Audio_Clips_UI()
    {
    }

    public All_Audio_Clips_UI(All_UI_Sounds sound, AudioClip? clip)
    {
        _sound = sound;
        _Clip = clip;
    }
}
