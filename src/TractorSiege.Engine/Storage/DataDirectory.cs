using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>Where an application keeps its saved data; the executable names the folder.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The per-user data folder: <c>$XDG_DATA_HOME/<paramref name="folderName"/></c> or
    /// <c>~/.local/share/<paramref name="folderName"/></c>; on Windows and macOS the
    /// <paramref name="titledFolderName"/> (the same name when none is given) under the user's
    /// application data.
    /// </summary>
    public static string Default(string folderName, string? titledFolderName = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        titledFolderName ??= folderName;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), titledFolderName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", titledFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", folderName);
    }

    /// <summary>
    /// Makes sure <paramref name="path"/> exists and can be written; logs one error line and answers
    /// false when it cannot.
    /// </summary>
    public static bool Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The data folder {path} cannot be used ({e.Message}); progress will not be saved this run.");
            return false;
        }
    }
}
