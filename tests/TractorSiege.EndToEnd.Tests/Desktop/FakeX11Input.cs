using System.Runtime.InteropServices;

namespace TractorSiege.EndToEnd.Tests.Desktop;

// X answers a request with a status that says only that it was queued; a failure comes back as an X
// error on the connection, so the statuses below are discarded.
/// <summary>Sends pointer events to the X display through its test extension, as a person's mouse would.</summary>
internal sealed class FakeX11Input : IDisposable
{
    private readonly IntPtr display;

    public FakeX11Input()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("The X display could not be opened.");
    }

    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        Sync();
    }

    public void Button(bool down)
    {
        _ = XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        Sync();
    }

    /// <summary>
    /// Presses and releases a key given by its X key symbol (F12 is 0xFFC9, Escape 0xFF1B), held down
    /// for <paramref name="heldMilliseconds"/> of real time, and returns once the server has handled
    /// both: the next frame's poll finds them.
    /// </summary>
    public void Tap(ulong keySymbol, int heldMilliseconds = 8)
    {
        var code = XKeysymToKeycode(display, keySymbol);
        _ = XTestFakeKeyEvent(display, code, 1, 0);
        _ = XFlush(display);
        if (heldMilliseconds > 0) Thread.Sleep(heldMilliseconds);
        _ = XTestFakeKeyEvent(display, code, 0, 0);
        Sync();
    }

    /// <summary>Returns once the server has handled every event sent so far and passed them on to the windows.</summary>
    public void Sync() => _ = XSync(display, false);

    /// <summary>The window that has the keyboard focus now.</summary>
    public IntPtr FocusedWindow()
    {
        _ = XGetInputFocus(display, out var window, out _);
        return window;
    }

    /// <summary>Gives the keyboard focus to <paramref name="window"/>, or to nobody for zero.</summary>
    public void Focus(IntPtr window)
    {
        _ = XSetInputFocus(display, window, 2 /* revert to parent */, 0 /* now */);
        _ = XFlush(display);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport("libX11.so.6")]
    private static extern int XGetInputFocus(IntPtr display, out IntPtr window, out int revertTo);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, ulong time);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keySymbol);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keyCode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
