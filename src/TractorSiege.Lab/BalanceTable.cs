/*
 * Groups finished runs by level, skill and spending policy, and reduces each group to one entry of
 * rates, times and damage. Build sorts a group's outcomes into ended, stuck and failed, and Entry
 * turns those three lists into figures. Format needs only a BalanceFile, whose entries it prints
 * in the order they are stored. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace TractorSiege.Lab;

/// <summary>Sums the outcomes of a balance run into its table, and prints the table.</summary>
internal static class BalanceTable
{
    /// <summary>
    /// One entry per level, skill and spending policy, ordered by level, then skill, then policy,
    /// each in the order first met.
    /// </summary>
    public static List<BalanceEntry> Build(IReadOnlyList<BalanceRun> runs, IReadOnlyList<RunOutcome> outcomes)
    {
        // These lists keep the order in which values first appear in the runs, and that fixes the
        // order of the rows.
        var skills = new List<float>();
        var levels = new List<BalanceLevel>();
        var policies = new List<bool>();
        foreach (var run in runs)
        {
            if (!skills.Contains(run.Skill)) skills.Add(run.Skill);
            if (!levels.Contains(run.Level)) levels.Add(run.Level);
            if (!policies.Contains(run.Spending)) policies.Add(run.Spending);
        }
        var entries = new List<BalanceEntry>();
        foreach (var level in levels)
            foreach (var skill in skills)
                foreach (var spending in policies)
                {
                    var ended = new List<RunOutcome>();
                    var failed = new List<int>();
                    var stuck = new List<int>();
                    var seeds = 0;
                    // Run i and outcome i belong together, so both lists must have the same order
                    // and length. Failed is tested first, so an outcome that is both failed and
                    // stuck counts as failed.
                    for (var i = 0; i < runs.Count; i++)
                    {
                        if (runs[i].Level != level || runs[i].Skill != skill || runs[i].Spending != spending) continue;
                        seeds++;
                        if (outcomes[i].Failed) failed.Add(runs[i].Seed);
                        else if (outcomes[i].Stuck) stuck.Add(runs[i].Seed);
                        else ended.Add(outcomes[i]);
                    }
                    // The loops try every combination, but a shard's runs may hold none of some;
                    // those get no row.
                    if (seeds == 0) continue;
                    entries.Add(Entry(level, skill, spending, seeds, ended, stuck, failed));
                }
        return entries;
    }

    /// <summary>
    /// Stuck runs count as losses and failed runs count in no rate: 6 wins among 8 ended, with 2
    /// stuck and 1 failed, give 11 seeds and a win rate of 6 / 10 = 0.6. Times, damage and quiet
    /// seconds come from ended runs alone.
    /// </summary>
    private static BalanceEntry Entry(BalanceLevel level, float skill, bool spending, int seeds, List<RunOutcome> ended, List<int> stuck, List<int> failed)
    {
        var damage = new SortedDictionary<string, double>(StringComparer.Ordinal);
        // Damage is a total over the ended runs, not a mean, and is rounded after each addition.
        foreach (var outcome in ended)
            foreach (var (source, amount) in outcome.DamageBy)
                damage[source] = Math.Round(damage.GetValueOrDefault(source) + amount, 3);
        failed.Sort();
        stuck.Sort();
        var any = ended.Count > 0;
        var played = ended.Count + stuck.Count;
        var wins = ended.Count(o => o.Won);
        (double Low, double High)? interval = played > 0 ? WilsonInterval.Of(wins, played) : null;
        // The 95th percentile below picks by rank, so this must be ascending: of 20 times it takes
        // index 19 - 1 = 18, the second longest; of 10, the longest.
        var seconds = ended.Select(o => o.Seconds).Order().ToArray();
        // Health left is divided by played, so a stuck run weighs in as zero health. Figures with
        // nothing to divide by stay null.
        return new BalanceEntry
        {
            BuildIndex = level.BuildIndex,
            LevelNumber = level.LevelNumber,
            Skill = Math.Round(skill, 3),
            Spending = spending,
            Seeds = seeds,
            WinRate = played > 0 ? Math.Round(wins / (double)played, 4) : null,
            WinRateLow = interval is { } low ? Math.Round(low.Low, 4) : null,
            WinRateHigh = interval is { } high ? Math.Round(high.High, 4) : null,
            MeanSeconds = any ? Math.Round(seconds.Average(), 3) : null,
            P95Seconds = any ? seconds[(int)Math.Ceiling(0.95 * seconds.Length) - 1] : null,
            MeanHealthLeft = played > 0 ? Math.Round(ended.Sum(o => o.HealthLeft) / played, 3) : null,
            DamageBy = damage,
            LongestQuietSeconds = any ? Math.Round(ended.Max(o => o.QuietSeconds), 3) : null,
            Stuck = stuck,
            FailedSeeds = failed,
        };
    }

    /// <summary>The table as text, one line per entry, for the terminal.</summary>
    public static string Format(BalanceFile file)
    {
        var text = new StringBuilder();
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"version {file.Version}, seeds {file.SeedBase} to {file.SeedBase + file.Seeds - 1}{(file.Shard is { } shard ? $", shard {shard}" : "")}"));
        text.AppendLine("level  skill  spend  seeds   won   95 % interval  mean s   p95 s  health  quiet s  damage by                       stuck / failed seeds");
        foreach (var e in file.Runs)
        {
            var damage = string.Join(", ", e.DamageBy.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value:0}")));
            // A null rate times 100 is still null, so Cell prints a dash for it.
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{e.LevelNumber,5}  {e.Skill,5:0.00}  {(e.Spending ? "shop" : "none"),5}  {e.Seeds,5}  {Cell(e.WinRate * 100, "0"),3}%  {Cell(e.WinRateLow * 100, "0"),5}-{Cell(e.WinRateHigh * 100, "0"),3} %  {Cell(e.MeanSeconds, "0.0"),6}  {Cell(e.P95Seconds, "0.0"),6}  {Cell(e.MeanHealthLeft, "0.0"),6}  {Cell(e.LongestQuietSeconds, "0.0"),7}  {damage,-30}  {Seeds(e)}"));
        }
        return text.ToString();
    }

    /// <summary>
    /// Once either list has a seed the slash is printed too, so stuck seeds 3 and 7 with no
    /// failures read "3,7 / ".
    /// </summary>
    private static string Seeds(BalanceEntry e) =>
        e.Stuck.Count == 0 && e.FailedSeeds.Count == 0 ? "" : $"{string.Join(",", e.Stuck)} / {string.Join(",", e.FailedSeeds)}";

    private static string Cell(double? value, string format) =>
        value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "-";
}
