using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>One authored entry of the interaction-sound table: the sound it provides and its clip. Owned by the
/// <see cref="Item_Sound_Behaviour"/> whose list holds it, and copied with it.</summary>
[AuthoredRecord]
public sealed class Sound_Data_Holder
{
    public All_Intrection_Sounds Audio_Type;
    public AudioClip? Audio_Clip;   // may be empty: the entry is then skipped

    public Sound_Data_Holder()
    {
    }

    public Sound_Data_Holder(All_Intrection_Sounds type, AudioClip? clip)
    {
        Audio_Type = type;
        Audio_Clip = clip;
    }
}
