using System.Runtime.InteropServices;
using TractorSiege.Desktop;

namespace TractorSiege.EndToEnd.Tests.Desktop;

/// <summary>A test that needs a display; reported as skipped where none can be reached (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.IsAvailable()) Skip = "No display found; run under xvfb-run to draw in a window.";
        else DisplayKeeper.Hold();
    }

    // A virtual X server resets itself whenever its last client leaves, and a window opened during
    // the reset fails. One connection held for the whole run keeps the server from resetting between tests.
    private static class DisplayKeeper
    {
        private static IntPtr connection;

        public static void Hold()
        {
            if (connection != IntPtr.Zero || !OperatingSystem.IsLinux()) return;
            try { connection = XOpenDisplay(IntPtr.Zero); }
            catch (DllNotFoundException) { }
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);
    }
}
