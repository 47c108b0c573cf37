
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>Where an application keeps its saved data; the executable names the folder.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The per-user data folder: <c>$XDG_DATA_HOME/<paramref name="folderName"/></c> or
    /// <c>~/.local/share/<paramref name="folderName"/></c>; on Windows and macOS the
    /// <paramref name="titledFolderName"/> (the same name when none is given) under the user's
    /// application data. Null when the user has no home folder to put it in: a relative path would
    /// scatter saves into whatever folder the game was started from.
    /// </summary>
    public static string? Default(string folderName, string? titledFolderName = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        titledFolderName ??= folderName;
        if (OperatingSystem.IsWindows())
            return Rooted(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), titledFolderName);
        // HOME itself, not the account database: a run with HOME unset (a service, a sandbox) says
        // where its home is by not having one, and then keeps nothing.
        var home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (OperatingSystem.IsMacOS()) return Rooted(home, "Library", "Application Support", titledFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        return Rooted(home, ".local", "share", folderName);
    }

    /// <summary>The line said when <see cref="Default"/> has no folder to offer.</summary>
    public const string NoHomeMessage = "There is no home folder (HOME is not set) and no --data-dir; progress will not be saved this run.";

    private static string? Rooted(string home, params string[] parts) =>
        string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) ? null : Path.Combine([home, .. parts]);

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
