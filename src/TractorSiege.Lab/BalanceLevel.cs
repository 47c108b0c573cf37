using System.Security.Cryptography;
using TractorSiege.Game.Content;
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Lab;

/// <summary>A level the balance tool plays: a build index of the shipped list, or one level file (played at the first level's index).</summary>
/// <param name="LevelNumber">The "Battle N" the level is in a fresh game: its place among the regular levels.</param>
internal sealed record BalanceLevel(int BuildIndex, int LevelNumber, string? File = null)
{
    /// <summary>
    /// What the level's content is, for telling whether two tables played the same levels: the
    /// first 16 hex digits of the SHA-256 of its file ("stand-in" for a build without level files).
    /// </summary>
    public string Digest()
    {
        var path = File;
        if (path is null)
        {
            var shipped = LevelFiles.Shipped();
            var place = BuildIndex - GameScenes.FirstLevelIndex;
            if (place < 0 || place >= shipped.Length) return "stand-in";
            path = shipped[place];
        }
        return Convert.ToHexStringLower(SHA256.HashData(System.IO.File.ReadAllBytes(path)))[..16];
    }
}
