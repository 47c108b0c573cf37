using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;

namespace TractorSiege.Balance;

/// <summary>
/// --balance: plays every level (or one level file) once per seed, skill and spending policy, on
/// every core, and writes the table (balance.json) and its plot (balance.png) to the --out folder.
/// The runs play on threads of this process, each with its own engine; --balance-processes plays
/// each in a child process instead, so a run that crashes the runtime or hangs takes only itself down.
/// </summary>
/// <remarks>
/// Bad arguments are found before the first run (exit 2, one line). A run that does not end is a
/// row's failed seed, named on standard error; the rest is still written, and the exit code is 1.
/// </remarks>
internal static class BalanceTool
{
    public const string TableFile = "balance.json";
    public const string PlotFile = "balance.png";

    public static int Run(CommandLine options)
    {
        List<BalanceLevel> levels;
        if (options.LevelFile is { } file)
        {
            if (!File.Exists(file)) return Bad($"--level-file: there is no file {file}.");
            try { LevelReader.ReadFile(file); }
            catch (LevelFileException e)
            {
                foreach (var error in e.Errors) Console.Error.WriteLine(error);
                return 1;
            }
            levels = [new BalanceLevel(GameScenes.FirstLevelIndex, 1, Path.GetFullPath(file))];
        }
        else levels = ShippedLevels();
        if (PrepareOut(options.Out) is { } problem) return Bad(problem);

        var runs = Plan(levels, options.Skills, options.Seeds, options.Spending);
        IBalanceRunner runner = options.BalanceProcesses ? new ProcessRunner() : new InProcessRunner();
        var where = options.BalanceProcesses ? "child processes" : "threads";
        Console.Error.WriteLine($"balance: {levels.Count} levels x {options.Skills.Count} skills x {options.Spending.Count} spending x {options.Seeds} seeds = {runs.Count} runs on {Math.Min(options.Jobs, runs.Count)} {where}");
        var progress = ProgressBar.ForStandardError(runs.Count);
        return Play(runs, runner, options.Jobs, options.Out, Console.Out, progress.Report);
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
    /// Every level at every skill and spending policy (default: none) with seeds 1 to
    /// <paramref name="seeds"/>, level by level.
    /// </summary>
    public static List<BalanceRun> Plan(IReadOnlyList<BalanceLevel> levels, IReadOnlyList<float> skills, int seeds, IReadOnlyList<bool>? spending = null)
    {
        spending ??= [false];
        var runs = new List<BalanceRun>(levels.Count * skills.Count * spending.Count * seeds);
        foreach (var level in levels)
            foreach (var skill in skills)
                foreach (var spends in spending)
                    for (var seed = 1; seed <= seeds; seed++)
                        runs.Add(new BalanceRun(level, seed, skill, spends));
        return runs;
    }

    /// <summary>Plays <paramref name="runs"/>, writes the table and the plot into <paramref name="outDir"/> and prints the table; 1 when a run failed.</summary>
    public static int Play(IReadOnlyList<BalanceRun> runs, IBalanceRunner runner, int workers, string outDir, TextWriter table,
        Action<int, BalanceRun, RunOutcome>? progress = null)
    {
        var outcomes = BalanceScheduler.PlayAll(runs, runner, workers, progress);
        var file = BalanceTable.Build(runs, outcomes);
        table.Write(BalanceTable.Format(file));
        try
        {
            WriteAtomically(Path.Combine(outDir, TableFile), file.WriteTo);
            var png = BalancePlot.Draw(file).EncodePng();
            WriteAtomically(Path.Combine(outDir, PlotFile), s => s.Write(png));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tractor-siege: cannot write the balance files to {outDir}: {e.Message}");
            return 1;
        }
        var failed = outcomes.Count(o => o.Failed);
        if (failed == 0) return 0;
        Console.Error.WriteLine($"tractor-siege: {failed} of {runs.Count} balance runs failed; their seeds are in the table's last column.");
        return 1;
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

    private static int Bad(string message)
    {
        Console.Error.WriteLine($"tractor-siege: {message}");
        return 2;
    }
}
