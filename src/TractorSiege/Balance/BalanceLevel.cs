namespace TractorSiege.Balance;

/// <summary>A level the balance tool plays: a build index of the shipped list, or one level file (played at the first level's index).</summary>
/// <param name="LevelNumber">The "Battle N" the level is in a fresh game: its place among the regular levels.</param>
internal sealed record BalanceLevel(int BuildIndex, int LevelNumber, string? File = null);
