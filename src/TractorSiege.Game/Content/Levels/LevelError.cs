namespace TractorSiege.Game.Content.Levels;

/// <summary>One problem in a level file: where (the file and the field path, such as "towers[2].health") and what.</summary>
public sealed record LevelError(string File, string Path, string Problem)
{
    public override string ToString() => $"{File}: {(Path.Length == 0 ? "(top)" : Path)}: {Problem}";
}
