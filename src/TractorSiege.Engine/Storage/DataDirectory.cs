using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>Where the game keeps its saved data.</summary>
public static class DataDirectory
{
    public const string FolderName = "tractor-siege";

    /// <summary>The per-user data folder: <c>$XDG_DATA_HOME/tractor-siege</c>, <c>~/.local/share/tractor-siege</c>, or under <c>%LOCALAPPDATA%</c>.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "TractorSiege");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "TractorSiege");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", FolderName);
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
