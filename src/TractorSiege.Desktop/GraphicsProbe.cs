namespace TractorSiege.Desktop;

/// <summary>
/// Guesses, before the window opens, whether drawing will be done in software: antialiasing is
/// cheap on a graphics card but costs two to three times the frame in a software rasteriser, so
/// the automatic setting leaves it off there.
/// </summary>
public static class GraphicsProbe
{
    /// <summary>True when the driver is told to draw in software, or (on Linux) no graphics device can be seen.</summary>
    public static bool LikelySoftwareRendering(Func<string, string?>? environment = null, Func<bool>? hasRenderDevice = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { } forced && forced != "0" && forced.Length > 0) return true;
        if (environment("GALLIUM_DRIVER") is { } driver && (driver.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || driver.Contains("softpipe", StringComparison.OrdinalIgnoreCase))) return true;
        if (!OperatingSystem.IsLinux() && hasRenderDevice is null) return false;
        return !(hasRenderDevice ?? HasLinuxRenderDevice)();
    }

    private static bool HasLinuxRenderDevice()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
