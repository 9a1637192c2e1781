namespace DispatchDesk.Platform.Audio;

/// <summary>The group a source is heard in, whose volume the player sets apart from the others'.</summary>
public enum SoundChannel
{
    Effects,
    Music,
}
