using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidehop.Desktop.Audio;

/// <summary>
/// On a machine without a sound card the ALSA library prints some thirty lines of its own to the console while
/// the audio back end probes for a device, before the game's one "No audio device" warning. ALSA lets a program
/// replace its error printer (snd_lib_error_set_handler); this installs one that drops the messages. Where the
/// library is not there (other systems, another sound back end) nothing happens.
/// </summary>
public static unsafe class AlsaChatter
{
    private static bool silenced;

    /// <summary>Silences ALSA's error printer for the rest of the process. Safe to call more than once.</summary>
    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        // The audio back end opens the same library by this name, so both share the one handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Drop);
    }

    // ALSA's handler is variadic; a handler that never reads the extra arguments may ignore them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
