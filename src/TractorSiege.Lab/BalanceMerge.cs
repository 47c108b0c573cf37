/*
 * Reads each shard's table, checks it, and rebuilds the whole table from the single runs rather
 * than from the shards' averaged rows. Run checks the output folder, calls Merge and turns a
 * MergeException into one line and exit code 1. In Merge the first file read sets the levels,
 * settings and shard count that later files must match. Outcomes are gathered across the loop and
 * placed in the plan only once no shard is missing.
 */
using System.Text.Json;

namespace TractorSiege.Lab;

/// <summary>
/// --merge: joins the balance.json files of a sharded run's shards into the table (and plot) the
/// run would have made unsharded. Refuses, with one line naming the file and exit 1, a folder
/// without a shard's table, a shard of another version, of other level files or other settings,
/// a shard given twice, and a shard missing.
/// </summary>
internal static class BalanceMerge
{
    public static int Run(LabOptions options, ILabHost host)
    {
        if (BalanceTool.PrepareOut(options.Out) is { } problem) return LabProgram.Bad(problem);
        BalanceFile merged;
        try { merged = Merge(options.Merge!, host.Version); }
        catch (MergeException e)
        {
            Console.Error.WriteLine($"tractor-siege: --merge: {e.Message}");
            return 1;
        }
        // Goes to standard error, because standard output is handed to the table writer below.
        Console.Error.WriteLine($"balance: merged {options.Merge!.Count} shards, {merged.Runs.Sum(e => e.Seeds)} runs");
        return BalanceTool.Write(merged, options.Out, Console.Out, plot: true);
    }

    /// <summary>The whole table from the shards in <paramref name="folders"/>; throws <see cref="MergeException"/> naming the file at fault.</summary>
    public static BalanceFile Merge(IReadOnlyList<string> folders, string version)
    {
        BalanceFile? first = null;
        string firstPath = "";
        var byShard = new Dictionary<int, string>();
        var outcomes = new List<BalanceOutcome>();
        var count = 0;
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, BalanceTool.TableFile);
            if (!Directory.Exists(folder)) throw new MergeException($"there is no folder {folder}");
            if (!File.Exists(path)) throw new MergeException($"{path}: there is no such file");
            var file = Read(path);
            if (file.Version != version) throw new MergeException($"{path}: made by version {file.Version}, not {version}");
            // A whole table has no Shard and no Outcomes, and its averaged rows cannot be split
            // back into runs.
            if (!BalanceShard.TryParse(file.Shard, out var shard) || file.Outcomes is null)
                throw new MergeException($"{path}: not a shard (a whole table, made without --shard)");
            if (first is null)
            {
                first = file;
                firstPath = path;
                count = shard.Count;
            }
            else
            {
                if (!SameLevels(first, file)) throw new MergeException($"{path}: other level files than {firstPath}");
                if (!SameSettings(first, file) || shard.Count != count)
                    throw new MergeException($"{path}: other settings (seeds, seed base, skills, spending or shard count) than {firstPath}");
            }
            if (byShard.TryGetValue(shard.Index, out var earlier)) throw new MergeException($"{path}: shard {shard} again (also {earlier})");
            byShard[shard.Index] = path;
            // The expected run count comes from the file's own settings: the places of the full
            // plan that this shard holds.
            var runs = BalanceTool.Places(PlanSize(file), null).Count(shard.Holds);
            if (file.Outcomes.Count != runs || file.Outcomes.Any(o => !shard.Holds(o.Place) || o.Place >= PlanSize(file)))
                throw new MergeException($"{path}: holds {file.Outcomes.Count} runs where shard {shard} has {runs}");
            outcomes.AddRange(file.Outcomes);
        }
        if (first is null) throw new MergeException("no shard folders given");
        // Shards count from 1: with a count of 3 and only shards 1 and 3 given, this stops at 2/3.
        for (var k = 1; k <= count; k++)
            if (!byShard.ContainsKey(k)) throw new MergeException($"shard {k}/{count} is missing (beside {firstPath})");

        var levels = first.Levels.Select(l => l.ToLevel()).ToList();
        var all = BalanceTool.Plan(levels, first.Skills, first.Seeds, first.Spending, first.SeedBase);
        var played = new RunOutcome[all.Count];
        // Place is the run's index in the whole plan, so the order of the folders does not affect
        // the result.
        foreach (var outcome in outcomes) played[outcome.Place] = outcome.ToOutcome();
        return BalanceTool.Settings(first.Version, levels, first.Skills, first.Seeds, first.Spending, first.SeedBase,
            entries: BalanceTable.Build(all, played));
    }

    /// <summary>
    /// One run per level, skill, spending policy and seed: 2 levels, 3 skills, 1 policy and 10
    /// seeds make 60, with places 0 to 59.
    /// </summary>
    private static int PlanSize(BalanceFile file) => file.Levels.Count * file.Skills.Count * file.Spending.Count * file.Seeds;

    private static BalanceFile Read(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return BalanceFile.Read(stream);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Only the first line of the message is kept, so the refusal stays on one line.
            throw new MergeException($"{path}: cannot be read: {e.Message.Split('\n')[0]}");
        }
    }

    /// <summary>
    /// Compares by position, since a run's place depends on level order. The counts are checked
    /// first because Zip stops at the shorter list. File paths are not compared; the digest stands
    /// for the content.
    /// </summary>
    private static bool SameLevels(BalanceFile a, BalanceFile b) =>
        a.Levels.Count == b.Levels.Count &&
        a.Levels.Zip(b.Levels).All(p => p.First.BuildIndex == p.Second.BuildIndex && p.First.LevelNumber == p.Second.LevelNumber && p.First.Digest == p.Second.Digest);

    /// <summary>
    /// Order matters here too: the same skills listed differently would give a place another
    /// meaning.
    /// </summary>
    private static bool SameSettings(BalanceFile a, BalanceFile b) =>
        a.Seeds == b.Seeds && a.SeedBase == b.SeedBase && a.Skills.SequenceEqual(b.Skills) && a.Spending.SequenceEqual(b.Spending);

    /// <summary>Why a merge was refused, in one line naming the file.</summary>
    internal sealed class MergeException(string message) : Exception(message);
}
