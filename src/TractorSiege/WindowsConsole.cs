using System.Runtime.InteropServices;

namespace TractorSiege;

/// <summary>
/// On Windows the game is a windowed program, so no console window opens behind it; started from
/// a console, it borrows that console, so help, the version and errors still show there.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>Attaches to the console of the process that started the game, on Windows only; elsewhere nothing changes.</summary>
    public static void AttachToParent()
    {
        // A started-from-Explorer game has no parent console: the call fails and nothing is printed, as it should.
        if (OperatingSystem.IsWindows()) _ = AttachConsole(AttachParentProcess);
    }

    // A plain import: the generated kind needs unsafe code in the whole executable for one call.
    [DllImport("kernel32.dll", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
