using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>The authored sound settings of a <see cref="UI_Sound_Behaviour"/>: the source its taps play on and its
/// clips. Owned by that component and copied with it.</summary>
[AuthoredRecord]
public sealed class Sound_Base_Class_UI
{
    public AudioSource? Item_Audio_Source;   // replaced at scene start by the source on the component's own object
    public List<All_Audio_Clips_UI> UI_clips = new();   // entry N serves the All_UI_Sounds value N
}
