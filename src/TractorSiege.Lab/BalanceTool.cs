using System.Diagnostics;
using System.Globalization;
using TractorSiege.Game.Content;
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Lab;

/// <summary>
/// --balance: plays every level (or one level file) once per seed, skill and spending policy, on
/// every core, and writes the table (balance.json) and its plot (balance.png) to the --out folder.
/// The runs play on threads of this process, each with its own engine; --balance-processes plays
/// each in a child process instead, so a run that crashes the runtime or hangs takes only itself down.
/// With --shard K/N it plays only its share of the run list and writes that share's outcomes, for
/// <see cref="BalanceMerge"/> to join.
/// </summary>
/// <remarks>
/// Bad arguments are found before the first run (exit 2, one line). A run whose level never ends is a
/// loss, listed as stuck with the command that plays it again. A run the game did not play to its
/// report is a row's failed seed, named on standard error; the rest is still written, and the exit
/// code is 1.
/// </remarks>
internal static class BalanceTool
{
    public const string TableFile = "balance.json";
    public const string PlotFile = "balance.png";

    public static int Run(LabOptions options, ILabHost host)
    {
        List<BalanceLevel> levels;
        if (options.LevelFile is { } file)
        {
            if (!File.Exists(file)) return LabProgram.Bad($"--level-file: there is no file {file}.");
            try { LevelReader.ReadFile(file); }
            catch (LevelFileException e)
            {
                foreach (var error in e.Errors) Console.Error.WriteLine(error);
                return 1;
            }
            levels = [new BalanceLevel(GameScenes.FirstLevelIndex, 1, Path.GetFullPath(file))];
        }
        else levels = ShippedLevels();
        if (PrepareOut(options.Out) is { } problem) return LabProgram.Bad(problem);

        var settings = Settings(host.Version, levels, options.Skills, options.Seeds, options.Spending, options.SeedBase);
        var all = Plan(levels, options.Skills, options.Seeds, options.Spending, options.SeedBase);
        var places = Places(all.Count, options.Shard);
        IBalanceRunner runner = options.BalanceProcesses ? new ProcessRunner(host) : new InProcessRunner(host);
        var where = options.BalanceProcesses ? "child processes" : "threads";
        var shardNote = options.Shard is { } s ? $", shard {s}: {places.Count} runs" : "";
        Console.Error.WriteLine($"balance: {levels.Count} levels x {options.Skills.Count} skills x {options.Spending.Count} spending x {options.Seeds} seeds from {options.SeedBase} = {all.Count} runs{shardNote} on {Math.Min(options.Jobs, Math.Max(1, places.Count))} {where}");
        var progress = ProgressBar.ForStandardError(places.Count);
        return Play(settings, all, places, options.Shard, runner, host, options.Jobs, options.Out, Console.Out, progress.Report);
    }

    /// <summary>Every regular level of the build list, as a fresh game numbers them.</summary>
    public static List<BalanceLevel> ShippedLevels()
    {
        var levels = new List<BalanceLevel>();
        for (var index = GameScenes.FirstLevelIndex; index <= GameScenes.LastLevelIndex; index++)
            levels.Add(new BalanceLevel(index, index - GameScenes.FirstLevelIndex + 1));
        return levels;
    }

    /// <summary>
    /// Every level at every skill and spending policy (default: none) with seeds
    /// <paramref name="seedBase"/> to <paramref name="seedBase"/> + <paramref name="seeds"/> − 1, level by level.
    /// </summary>
    public static List<BalanceRun> Plan(IReadOnlyList<BalanceLevel> levels, IReadOnlyList<float> skills, int seeds, IReadOnlyList<bool>? spending = null, int seedBase = 1)
    {
        spending ??= [false];
        var runs = new List<BalanceRun>(levels.Count * skills.Count * spending.Count * seeds);
        foreach (var level in levels)
            foreach (var skill in skills)
                foreach (var spends in spending)
                    for (var seed = seedBase; seed < seedBase + seeds; seed++)
                        runs.Add(new BalanceRun(level, seed, skill, spends));
        return runs;
    }

    /// <summary>The places in a run list of <paramref name="count"/> runs that <paramref name="shard"/> plays (all of them without one).</summary>
    public static List<int> Places(int count, BalanceShard? shard)
    {
        var places = new List<int>(count);
        for (var i = 0; i < count; i++)
            if (shard is not { } s || s.Holds(i)) places.Add(i);
        return places;
    }

    /// <summary>A table with what was played and no entries yet.</summary>
    public static BalanceFile Settings(string version, IReadOnlyList<BalanceLevel> levels, IReadOnlyList<float> skills, int seeds,
        IReadOnlyList<bool>? spending = null, int seedBase = 1, BalanceShard? shard = null, List<BalanceEntry>? entries = null,
        List<BalanceOutcome>? outcomes = null) => new()
    {
        Version = version,
        SeedBase = seedBase,
        Seeds = seeds,
        Skills = [.. skills],
        Spending = [.. spending ?? [false]],
        Levels = [.. levels.Select(BalanceLevelEntry.Of)],
        Shard = shard?.ToString(),
        Runs = entries ?? [],
        Outcomes = outcomes,
    };

    /// <summary>
    /// Plays the runs at <paramref name="places"/> of <paramref name="all"/>, writes the table (and,
    /// for a whole table, the plot) into <paramref name="outDir"/> and prints the table; 1 when a run failed.
    /// </summary>
    public static int Play(BalanceFile settings, IReadOnlyList<BalanceRun> all, IReadOnlyList<int> places, BalanceShard? shard,
        IBalanceRunner runner, ILabHost host, int workers, string outDir, TextWriter table,
        Action<int, BalanceRun, RunOutcome>? progress = null)
    {
        var runs = new BalanceRun[places.Count];
        for (var i = 0; i < runs.Length; i++) runs[i] = all[places[i]];
        var clock = Stopwatch.StartNew();
        var outcomes = BalanceScheduler.PlayAll(runs, runner, workers, progress);
        var seconds = clock.Elapsed.TotalSeconds;
        List<BalanceOutcome>? kept = null;
        if (shard is not null)
        {
            kept = new List<BalanceOutcome>(runs.Length);
            for (var i = 0; i < runs.Length; i++) kept.Add(BalanceOutcome.Of(places[i], runs[i], outcomes[i]));
        }
        var file = Settings(settings.Version, [.. settings.Levels.Select(l => l.ToLevel())], settings.Skills, settings.Seeds,
            settings.Spending, settings.SeedBase, shard, BalanceTable.Build(runs, outcomes), kept);
        var code = Write(file, outDir, table, plot: shard is null);
        ListStuck(runs, outcomes, outDir, host);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {runs.Length} runs in {seconds:0.0} s, {runs.Length / Math.Max(seconds, 1e-9):0.0} runs a second"));
        if (code != 0) return code;
        var failed = outcomes.Count(o => o.Failed);
        if (failed == 0) return 0;
        Console.Error.WriteLine($"tractor-siege: {failed} of {runs.Length} balance runs failed; their seeds are in the table's last column.");
        return 1;
    }

    /// <summary>Prints the table and writes it (and its plot) into <paramref name="outDir"/>; 1 when a file cannot be written.</summary>
    public static int Write(BalanceFile file, string outDir, TextWriter table, bool plot)
    {
        table.Write(BalanceTable.Format(file));
        try
        {
            WriteAtomically(Path.Combine(outDir, TableFile), file.WriteTo);
            if (plot)
            {
                var png = BalancePlot.Draw(file);
                WriteAtomically(Path.Combine(outDir, PlotFile), s => s.Write(png));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tractor-siege: cannot write the balance files to {outDir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Names each stuck run on standard error with the command that plays it again: its data folder
    /// is prepared under <paramref name="outDir"/>/stuck, so a spending run starts with the same holdings.
    /// </summary>
    private static void ListStuck(BalanceRun[] runs, RunOutcome[] outcomes, string outDir, ILabHost host)
    {
        for (var i = 0; i < runs.Length; i++)
        {
            if (!outcomes[i].Stuck) continue;
            var run = runs[i];
            var data = Path.GetFullPath(Path.Combine(outDir, "stuck", string.Create(CultureInfo.InvariantCulture,
                $"battle{run.Level.LevelNumber}-skill{run.Skill}-{(run.Spending ? "shop" : "none")}-seed{run.Seed}")));
            try
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                run.PrepareData(data, host);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Console.Error.WriteLine($"balance: stuck: {run}; play it again with: {run.ReplayCommand(data)}");
        }
    }

    /// <summary>Makes <paramref name="dir"/> and proves a file can be written there; the problem in one line, or null.</summary>
    public static string? PrepareOut(string dir)
    {
        if (File.Exists(dir)) return $"--out {dir} is a file, not a folder.";
        var probe = Path.Combine(dir, $".balance-{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--out {dir} cannot be written: {e.Message}";
        }
    }

    private static void WriteAtomically(string path, Action<Stream> write)
    {
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary)) write(stream);
        File.Move(temporary, path, overwrite: true);
    }
}
