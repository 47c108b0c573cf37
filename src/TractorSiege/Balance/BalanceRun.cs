using System.Globalization;

namespace TractorSiege.Balance;

/// <summary>One play of a level by the autoplay driver at one skill with one seed.</summary>
internal sealed record BalanceRun(BalanceLevel Level, int Seed, float Skill)
{
    /// <summary>Game seconds after which a run that has not ended counts as failed: no level is meant to last this long.</summary>
    public const int SecondsLimit = 600;

    /// <summary>
    /// The game's command line for this run: headless, autoplay at the skill, one level, a fresh data
    /// folder, the report to <paramref name="reportPath"/>. Every runner plays exactly these.
    /// </summary>
    public string[] Arguments(string dataDir, string reportPath)
    {
        var args = new List<string> { "--headless" };
        if (Level.File is { } file) args.AddRange(["--level-file", file]);
        else args.AddRange(["--level", Level.BuildIndex.ToString(CultureInfo.InvariantCulture)]);
        args.AddRange([
            "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--autoplay", "--autoplay-skill", Skill.ToString("R", CultureInfo.InvariantCulture),
            "--levels", "1", "--seconds", SecondsLimit.ToString(CultureInfo.InvariantCulture),
            "--no-analytics", "--data-dir", dataDir, "--report", reportPath,
        ]);
        return args.ToArray();
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"level {Level.LevelNumber} skill {Skill} seed {Seed}");
}
