using System.Runtime.InteropServices;
using TractorSiege.Desktop;

namespace TractorSiege.EndToEnd.Tests;

/// <summary>
/// The one attribute for tests that open a real window: skipped where no display can be reached
/// (run them under xvfb-run), and holding the X connection that keeps a virtual server up between them.
/// </summary>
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
