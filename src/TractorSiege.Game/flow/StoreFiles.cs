using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Flow;

/// <summary>What the game's small stores do with a file they cannot read.</summary>
internal static class StoreFiles
{
    /// <summary>
    /// Moves <paramref name="path"/> (and its <paramref name="companion"/>, when one is there) aside as
    /// <c>PATH.corrupt-&lt;time&gt;</c>, so the name is free and the damaged file kept for a look, and
    /// says so in one warning naming <paramref name="what"/> and the <paramref name="problem"/>.
    /// Answers false (after the warning) when it cannot be moved.
    /// </summary>
    public static bool MoveAside(string path, string what, string problem, string? companion = null)
    {
        var stamp = $".corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            if (File.Exists(path)) File.Move(path, path + stamp);
            if (companion is not null && File.Exists(companion)) File.Move(companion, companion + stamp);
            Log.Warning($"The {what} {path} cannot be read: {problem}. It was moved aside as {Path.GetFileName(path)}{stamp}; the game plays on without it.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The {what} {path} cannot be read: {problem}, and it cannot be moved aside ({e.Message}); the game plays on without it.");
            return false;
        }
    }
}
