/*
 * Tests the balance table from its statistics up to the merging of shards. Scripted runners give
 * each seed a fixed outcome, so win rates and means can be worked out by hand, while one test
 * plays real games in child processes and compares the merged table with that of an unsharded run.
 * The refusal cases build good shard folders first, spoil one thing, and then expect the merge to
 * stop with one error line and no table. Tests read results back from the files and from
 * Console.Error, which they redirect for the length of a call.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

/// <summary>The table's intervals, stuck runs and seed base, and a sharded run merged back into one table.</summary>
public sealed class ShardMergeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one gets its own fixture and folders
    /// written by one case are not seen by the next.
    /// </summary>
    private readonly BalanceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Stands in for the game: the outcome comes straight from the function given, with no process
    /// started.
    /// </summary>
    private sealed class ScriptedRunner(Func<BalanceRun, RunOutcome> play) : IBalanceRunner
    {
        public RunOutcome Play(BalanceRun run) => play(run);
    }

    /// <summary>Wins on even seeds in 20 + seed seconds, loses on odd ones; never plays.</summary>
    private static readonly ScriptedRunner BySeed = new(run => new RunOutcome(null, run.Seed % 2 == 0, 20 + run.Seed, run.Seed % 2 == 0 ? 70 : 0,
        new Dictionary<string, double> { ["spear"] = run.Seed }));

    [Theory]
    // Published values of the 95 % Wilson interval.
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(93, 128, 0.6436, 0.7963)]
    [InlineData(1, 1, 0.2065, 1.0)]
    public void WilsonInterval_OnKnownCounts(int wins, int runs, double low, double high)
    {
        var (l, h) = WilsonInterval.Of(wins, runs);
        // Compared to four decimals, the precision the expected values are given in.
        Assert.Equal(low, l, 4);
        Assert.Equal(high, h, 4);
    }

    [Fact]
    public void StuckRuns_AreLosses_ListedBySeed_WithTheCommandThatPlaysThemAgain_AndTheSeedsStartAtTheBase()
    {
        // Four seeds from base 1000 are 1000 to 1003, so exactly one run, the second, is stuck.
        var runner = new ScriptedRunner(run => run.Seed == 1001
            ? new RunOutcome(null, false, BalanceRun.SecondsLimit, 0, new Dictionary<string, double>()) { Stuck = true }
            : new RunOutcome(null, true, 30, 80, new Dictionary<string, double>()));
        var error = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally below puts the old writer
        // back even when Play throws.
        Console.SetError(error);
        int code;
        try { code = BalanceFixture.Play([fx.Levels[0]], [0.5f], 4, runner, 2, fx.Out, new StringWriter(), seedBase: 1000); }
        finally { Console.SetError(before); }

        // A stuck run counts as a loss but does not make the tool fail.
        Assert.Equal(0, code);
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(fx.Out, BalanceTool.TableFile)))!;
        Assert.Equal(1000, (int)file["seedBase"]!);
        Assert.Equal(4, (int)file["seeds"]!);
        Assert.Null(file["shard"]);
        var row = file["runs"]![0]!;
        Assert.Equal([1001], row["stuck"]!.AsArray().Select(s => (int)s!));
        // Three wins of four: the stuck run stays in the count of runs, though its time is left
        // out of the mean seconds below.
        Assert.Equal(0.75, (double)row["winRate"]!);
        Assert.Equal(60, (double)row["meanHealthLeft"]!); // 80, 0, 80, 80
        Assert.Equal(30, (double)row["meanSeconds"]!); // the stuck run's time is left out
        // The table stores its bounds rounded to four decimals, so the expected value is rounded
        // the same way before an exact comparison.
        Assert.Equal(Math.Round(WilsonInterval.Of(3, 4).Low, 4), (double)row["winRateLow"]!);
        var line = Assert.Single(error.ToString().Split('\n'), l => l.Contains("stuck"));
        Assert.Contains("seed 1001", line);
        Assert.Contains("--seed 1001 --autoplay --autoplay-skill 0.5", line);
        Assert.Contains("play it again with: TractorSiege --headless --level-file", line);
    }

    [Fact]
    public async Task ShardsInChildProcesses_Merged_AreTheTableOfOneRun()
    {
        // One level at two skills over three seeds makes six games to share out. The shard option
        // is the only setting that differs between the whole run and the shards, as the tables
        // must match in the end.
        string[] Args(string outDir, string? shard) =>
            ["--balance", "--level-file", fx.Guarded, "--seeds", "3", "--seed", "7", "--skill", "1,0.5", "--jobs", "2", "--out", outDir,
             .. shard is null ? Array.Empty<string>() : ["--shard", shard]];
        var whole = Path.Combine(fx.Folder, "whole");
        var shards = Enumerable.Range(1, 3).Select(k => Path.Combine(fx.Folder, $"shard{k}")).ToArray();

        // All four processes run at the same time, each writing to a folder of its own. The index
        // k counts from 0 and shards from 1, hence k + 1.
        var codes = await Task.WhenAll([
            Child(Args(whole, null)),
            .. shards.Select((dir, k) => Child(Args(dir, $"{k + 1}/3"))),
        ]);
        Assert.All(codes, c => Assert.Equal(0, c));
        var merged = Path.Combine(fx.Folder, "merged");
        // The shards are handed over in reverse, so the merge has to restore the order itself for
        // the text comparison below to hold.
        Assert.Equal(0, LabProgram.Main(["--merge", .. shards.Reverse(), "--out", merged], BalanceFixture.Host));

        // Compared as text, so the order of rows, number formats and layout must match too, not
        // just the values.
        Assert.Equal(File.ReadAllText(Path.Combine(whole, BalanceTool.TableFile)), File.ReadAllText(Path.Combine(merged, BalanceTool.TableFile)));
        Assert.Equal("2/3", (string)JsonNode.Parse(File.ReadAllText(Path.Combine(shards[1], BalanceTool.TableFile)))!["shard"]!);
        Assert.True(File.Exists(Path.Combine(merged, BalanceTool.PlotFile)));
    }

    /// <summary>
    /// Runs the built program with these arguments in a new process and returns its exit code.
    /// </summary>
    private static async Task<int> Child(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TractorSiege.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        // Both streams are read while the child runs: a redirected pipe that nobody empties fills
        // up, and the child would then block on writing and never exit.
        var output = child.StandardOutput.ReadToEndAsync();
        await child.StandardError.ReadToEndAsync();
        await output;
        await child.WaitForExitAsync();
        return child.ExitCode;
    }

    [Theory]
    [InlineData("missing folder", "there is no folder", "nowhere")]
    [InlineData("no table", "there is no such file", "empty")]
    [InlineData("version", "made by version 0.0.1", "b")]
    [InlineData("levels", "other level files than", "b")]
    [InlineData("settings", "other settings", "b")]
    [InlineData("shard count", "other settings", "b")]
    [InlineData("twice", "shard 1/2 again", "a")]
    [InlineData("missing", "shard 2/2 is missing", "a")]
    [InlineData("whole table", "not a shard", "whole")]
    [InlineData("broken", "cannot be read", "b")]
    public void Merge_Refuses_WithOneLineNamingTheFile_AndExit1(string fault, string message, string named)
    {
        // Plays one shard with the scripted runner into a folder of that name. The assertion makes
        // sure that a later refusal comes from the fault put in and not from a failed run.
        string Shard(string name, BalanceShard shard, int seeds = 2, IReadOnlyList<float>? skills = null)
        {
            var dir = Path.Combine(fx.Folder, name);
            Assert.Equal(0, BalanceFixture.Play(fx.Levels, skills ?? [1f], seeds, BySeed, 2, dir, new StringWriter(), shard: shard));
            return dir;
        }
        var a = Shard("a", new BalanceShard(1, 2));
        // The faults "shard count" and "settings" are made by playing b differently; "version",
        // "levels" and "broken" are made by editing its table afterwards.
        var bShard = fault == "shard count" ? new BalanceShard(2, 3) : new BalanceShard(2, 2);
        var b = Shard("b", bShard, seeds: fault == "settings" ? 3 : 2);
        var tableB = Path.Combine(b, BalanceTool.TableFile);
        var json = JsonNode.Parse(File.ReadAllText(tableB))!;
        if (fault == "version") json["version"] = "0.0.1";
        if (fault == "levels") json["levels"]![1]!["digest"] = "0000000000000000";
        // The broken text stops after a key, so it cannot be parsed. In the other cases the JSON
        // is written back with at most one value changed.
        File.WriteAllText(tableB, fault == "broken" ? "{ \"version\": " : json.ToJsonString());
        var whole = Path.Combine(fx.Folder, "whole");
        Assert.Equal(0, BalanceFixture.Play(fx.Levels, [1f], 2, BySeed, 2, whole, new StringWriter()));
        var empty = Directory.CreateDirectory(Path.Combine(fx.Folder, "empty")).FullName;
        // Picks what to merge. "twice" still passes b, so that the repeated 1/2 is the only fault,
        // and "missing" passes a alone, so that 2/2 is lacking.
        string[] folders = fault switch
        {
            "missing folder" => [a, Path.Combine(fx.Folder, "nowhere")],
            "no table" => [a, empty],
            "twice" => [a, a, b],
            "missing" => [a],
            "whole table" => [a, whole],
            _ => [a, b],
        };

        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try { code = LabProgram.Main(["--merge", .. folders, "--out", Path.Combine(fx.Folder, "merged")], BalanceFixture.Host); }
        finally { Console.SetError(before); }

        Assert.Equal(1, code);
        // Exactly one line is allowed; the empty piece after the final line break is dropped
        // before counting.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.Contains(Path.Combine(fx.Folder, named), line);
        // A refused merge must leave no table behind that could be taken for a result.
        Assert.False(File.Exists(Path.Combine(fx.Folder, "merged", BalanceTool.TableFile)));
    }
}
