using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DispatchDesk.Desktop.Sound;

/// <summary>ALSA's error printer, which writes to standard error past the game's log: raylib's sound library tries one
/// ALSA device after another when no sound server answers, and ALSA prints each failure. Process-wide.</summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    private static nint _library;

    /// <summary>Gives ALSA a printer that prints nothing. Does nothing on a machine without ALSA. Call before the sound
    /// device opens; it holds for the rest of the process.</summary>
    public static void Silence()
    {
        if (_library != 0 || !NativeLibrary.TryLoad(Library, out nint library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
        {
            NativeLibrary.Free(library);
            return;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
        // Kept loaded: were it unloaded, the sound library's own load of it would start again with the printer.
        _library = library;
    }

    // ALSA's handler is variadic; the trailing values it passes are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
