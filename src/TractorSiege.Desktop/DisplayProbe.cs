using System.Runtime.InteropServices;

namespace TractorSiege.Desktop;

/// <summary>
/// Finds out whether a window can open here at all. The window library takes the whole process
/// down when it cannot reach a display, so the host asks first.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "tractor-siege: no display found; --headless runs without one.";

    /// <summary>Said when the display is there but cannot draw in 3D: the window library would crash on it.</summary>
    public const string NoGlxMessage = "tractor-siege: the display cannot draw in 3D (it has no GLX); --headless runs without one.";

    public static bool IsAvailable() => Problem() is null;

    /// <summary>Why no window can open here, as the one line to print; null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return NoDisplayMessage;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null; // nothing better to ask; trust the variable
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            unsafe
            {
                var connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (connection == IntPtr.Zero) return NoDisplayMessage;
                var glx = HasGlx(x11, connection);
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
                return glx ? null : NoGlxMessage;
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>Whether the X server offers GLX, which the window library needs to make its drawing context.</summary>
    private static unsafe bool HasGlx(IntPtr x11, IntPtr connection)
    {
        if (!NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)) return true;
        int opcode, firstEvent, firstError;
        var name = "GLX\0"u8;
        fixed (byte* text = name)
            return ((delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)query)(connection, text, &opcode, &firstEvent, &firstError) != 0;
    }
}
