using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TractorSiege.Desktop.Audio;

/// <summary>
/// Keeps the system sound library's own messages off standard error. On a machine without a sound
/// card ALSA writes some thirty lines about its configuration before the device fails to open;
/// the game says what matters in one line of its own. The handler must be in place before the
/// device is first opened.
/// </summary>
public static class SoundLibraryMessages
{
    private static bool silenced;

    /// <summary>Sets ALSA's error handler to one that prints nothing; does nothing where there is no ALSA.</summary>
    public static unsafe void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        // Loaded once and never freed: the sound backend opens the same library later and keeps the handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Ignore);
    }

    // The handler is variadic in C; the fixed arguments are all it needs to take, and it reads none.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
