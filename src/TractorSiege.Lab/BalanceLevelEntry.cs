namespace TractorSiege.Lab;

/// <summary>A level as balance.json names it: where it sits, its file when not a shipped level, and its content's digest.</summary>
internal sealed class BalanceLevelEntry
{
    public int BuildIndex { get; init; }
    public int LevelNumber { get; init; }
    public string? File { get; init; }
    public string Digest { get; init; } = "";

    public static BalanceLevelEntry Of(BalanceLevel level) =>
        new() { BuildIndex = level.BuildIndex, LevelNumber = level.LevelNumber, File = level.File, Digest = level.Digest() };

    public BalanceLevel ToLevel() => new(BuildIndex, LevelNumber, File);
}
