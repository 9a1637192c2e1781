namespace DispatchDesk.Platform.Services;

/// <summary>Opens a web address in the player's browser. Only absolute http and https addresses that read back
/// unchanged are opened; anything else is refused with a warning in the log. <see cref="XdgAddressOpener"/> hands
/// the address to the desktop; <see cref="RecordingAddressOpener"/> is the twin that only records. Lives for the
/// whole run.</summary>
public interface IAddressOpener
{
    /// <summary>True when the address was accepted and handed on; false when refused or the hand-over failed.</summary>
    bool Open(string address);
}
