using System.Runtime.InteropServices;
using Raylib_cs;

namespace TractorSiege.Desktop.Rendering;

/// <summary>
/// Hands the GL commands issued so far to the driver without waiting for them: a software
/// rasteriser starts filling in the picture in its worker threads while the main thread goes on.
/// The window library offers no call for it, so the function is looked up: the pointer the library
/// itself loads with each window, else the system GL library's export; where neither is found it
/// does nothing.
/// </summary>
/// <remarks>
/// The library's pointer is read anew at every call: closing the window can unload the GL library it
/// points into, and the next window loads it again, perhaps elsewhere.
/// </remarks>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void>* librarySlot;
    private static delegate* unmanaged<void> systemFlush;
    private static bool looked;

    /// <summary>Call with the window's context current (between frames or inside one).</summary>
    public static void Run()
    {
        if (!looked) Look();
        var flush = librarySlot != null && *librarySlot != null ? *librarySlot : systemFlush;
        if (flush != null) flush();
    }

    private static void Look()
    {
        looked = true;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot))
            librarySlot = (delegate* unmanaged<void>*)slot;
        var system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        // Loaded here, so it stays loaded: its export stays valid across windows.
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var export))
            systemFlush = (delegate* unmanaged<void>)export;
    }
}
