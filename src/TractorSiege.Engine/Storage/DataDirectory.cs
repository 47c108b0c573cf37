using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>Where the game keeps its saved data.</summary>
public static class DataDirectory
{
    public const string FolderName = "tractor-siege";

    /// <summary>
    /// The per-user data folder: <c>$XDG_DATA_HOME/tractor-siege</c>, <c>~/.local/share/tractor-siege</c>,
    /// or under <c>%LOCALAPPDATA%</c>. Null when the user has no home folder to put it in: a relative
    /// path would scatter saves into whatever folder the game was started from.
    /// </summary>
    public static string? Default()
    {
        if (OperatingSystem.IsWindows())
            return Rooted(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "TractorSiege");
        // HOME itself, not the account database: a run with HOME unset (a service, a sandbox) says
        // where its home is by not having one, and then keeps nothing.
        var home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (OperatingSystem.IsMacOS()) return Rooted(home, "Library", "Application Support", "TractorSiege");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        return Rooted(home, ".local", "share", FolderName);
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
