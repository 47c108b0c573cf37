using System.Globalization;
using TractorSiege.Engine.Storage;

namespace TractorSiege.Lab;

/// <summary>
/// One play of a level by the autoplay driver at one skill with one seed; with
/// <paramref name="Spending"/>, starting with what a shopper holds by that battle
/// (<see cref="SpendingStart"/>) and using power-ups as the shopping driver does.
/// </summary>
internal sealed record BalanceRun(BalanceLevel Level, int Seed, float Skill, bool Spending = false)
{
    /// <summary>Game seconds after which a run that has not ended counts as failed: no level is meant to last this long.</summary>
    public const int SecondsLimit = 600;

    /// <summary>
    /// The game's command line for this run: headless, autoplay at the skill (shopping when
    /// spending), one level, the data folder made by <see cref="PrepareData"/>, the report to
    /// <paramref name="reportPath"/>. Every runner plays exactly these.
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
        if (Spending) args.Add("--autoplay-shop");
        return args.ToArray();
    }

    /// <summary>Makes the run's fresh data folder: empty, or holding a shopper's Cash, upgrades and power-ups when spending.</summary>
    public void PrepareData(string dataDir, ILabHost host)
    {
        Directory.CreateDirectory(dataDir);
        if (Spending) SpendingStart.BeforeBattle(Level.LevelNumber, host).WriteTo(new FilePrefStore(dataDir));
    }

    /// <summary>
    /// The command that plays this run again as the lab played it, for a developer to watch: the
    /// game's arguments with <paramref name="dataDir"/> (prepared by <see cref="PrepareData"/>)
    /// and the report on standard output.
    /// </summary>
    public string ReplayCommand(string dataDir)
    {
        var args = Arguments(dataDir, "-");
        return "TractorSiege " + string.Join(' ', args.Select(a => a.Length > 0 && a.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '/' or '_')
            ? a : "'" + a.Replace("'", "'\''", StringComparison.Ordinal) + "'"));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"level {Level.LevelNumber} skill {Skill}{(Spending ? " shop" : "")} seed {Seed}");
}
