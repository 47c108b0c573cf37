/*
 * Tests the balance tool from planned runs to the written table and plot. Some tests play short
 * levels for real, in this process or in child processes, and compare the results between runners
 * and worker counts. Others put a ScriptedRunner in place of the game, so that the figures in the
 * table can be worked out by hand. Runs are planned first, played by the scheduler, and then
 * gathered into one row for each level and skill. Tests that go through BalanceFixture.Play read
 * the table back from the fixture's output folder.
 */
using System.Text.Json;
using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

public sealed class BalanceToolTests : IDisposable
{
    /// <summary>
    /// Each test gets its own instance and so its own folder, which keeps one test's table and plot
    /// away from another's.
    /// </summary>
    private readonly BalanceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A runner that answers the outcomes a test sets out, by seed, without playing.</summary>
    private sealed class ScriptedRunner(Func<BalanceRun, RunOutcome> play) : IBalanceRunner
    {
        /// <summary>
        /// An exception from the delegate passes straight through, which lets a test play a broken
        /// runner. Several workers may call it at once, so the delegate should keep no unguarded
        /// state.
        /// </summary>
        public RunOutcome Play(BalanceRun run) => play(run);
    }

    /// <summary>
    /// Without swords the dictionary stays empty instead of holding a zero, so such a run adds no
    /// "sword" entry of its own.
    /// </summary>
    private static RunOutcome Won(double seconds, double health, double swords = 0) =>
        new(null, true, seconds, health, swords > 0 ? new Dictionary<string, double> { ["sword"] = swords } : new Dictionary<string, double>());

    /// <summary>
    /// Comparing the serialised text covers each written field at once, including the order of rows
    /// and any difference in a number's last digits.
    /// </summary>
    private static string Json(BalanceFile file)
    {
        using var stream = new MemoryStream();
        file.WriteTo(stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The JsonDocument is deliberately not disposed here: the returned elements read from its
    /// memory and would throw once it was gone.
    /// </summary>
    private JsonElement[] WrittenRuns() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(fx.Out, BalanceTool.TableFile))).RootElement.GetProperty("runs").EnumerateArray().ToArray();

    [Fact]
    public void Table_OnTwoStandInLevels_FullSkillWinsFaster_AndTheGuardedLevelCostsSwordHits()
    {
        var text = new StringWriter();

        // Two levels, two skills and three seeds make 12 runs, which become four rows of three
        // seeds.
        var code = BalanceFixture.Play(fx.Levels, [1f, 0f], 3, new InProcessRunner(BalanceFixture.Host), 1, fx.Out, text);

        Assert.Equal(0, code);
        var rows = WrittenRuns();
        // Rows go by level, then by skill in the order given. The indexes below rest on this: 0
        // and 1 are the open field at full and no skill, 2 and 3 the guarded level.
        Assert.Equal([(1, 1.0), (1, 0.0), (2, 1.0), (2, 0.0)], rows.Select(r => (r.GetProperty("levelNumber").GetInt32(), r.GetProperty("skill").GetDouble())));
        // The sequence is compared in order, so adding, renaming or moving a field in the table
        // fails here.
        Assert.Equal(
            ["buildIndex", "levelNumber", "skill", "spending", "seeds", "winRate", "winRateLow", "winRateHigh", "meanSeconds", "p95Seconds", "meanHealthLeft", "damageBy", "longestQuietSeconds", "stuck", "failedSeeds"],
            rows[0].EnumerateObject().Select(p => p.Name));
        foreach (var row in rows)
        {
            Assert.Equal(3, row.GetProperty("seeds").GetInt32());
            Assert.Equal(0, row.GetProperty("failedSeeds").GetArrayLength());
            Assert.False(row.GetProperty("spending").GetBoolean());
            Assert.InRange(row.GetProperty("p95Seconds").GetDouble(), row.GetProperty("meanSeconds").GetDouble(), 60);
            Assert.InRange(row.GetProperty("longestQuietSeconds").GetDouble(), 0, row.GetProperty("p95Seconds").GetDouble());
        }
        // Past the open field's only tower there is nothing left to fight on the last stretch to the end line.
        Assert.True(rows[0].GetProperty("longestQuietSeconds").GetDouble() > 2, rows[0].ToString());
        Assert.All(rows.Where(r => r.GetProperty("skill").GetDouble() == 1), r => Assert.Equal(1, r.GetProperty("winRate").GetDouble()));
        // The open field costs nothing; the runners' swords cost health, and the record says so.
        Assert.Equal(100, rows[0].GetProperty("meanHealthLeft").GetDouble());
        Assert.Empty(rows[0].GetProperty("damageBy").EnumerateObject());
        Assert.True(rows[2].GetProperty("damageBy").GetProperty("sword").GetDouble() > 0);
        Assert.True(rows[2].GetProperty("meanHealthLeft").GetDouble() < 100);
        // The weakest driver is slower on both levels.
        Assert.True(rows[1].GetProperty("meanSeconds").GetDouble() > rows[0].GetProperty("meanSeconds").GetDouble());
        Assert.True(rows[3].GetProperty("meanSeconds").GetDouble() > rows[2].GetProperty("meanSeconds").GetDouble());
        Assert.Contains("sword", text.ToString());

        // Decoding the file shows that the plot is a readable image, not just that something was
        // written.
        using var png = SkiaSharp.SKBitmap.Decode(Path.Combine(fx.Out, BalanceTool.PlotFile));
        Assert.Equal((BalancePlot.Width, BalancePlot.Height), (png.Width, png.Height));
    }

    [Fact]
    public void ParallelChildProcesses_GiveTheSameTable_AsOneWorkerInThisProcess()
    {
        var runs = BalanceTool.Plan(fx.Levels, [1f, 0.4f], 2);

        var one = BalanceFixture.Table(runs, BalanceScheduler.PlayAll(runs, new InProcessRunner(BalanceFixture.Host), 1));
        // The same eight runs now go through four child processes, so each outcome has to survive
        // the way back unchanged for the texts to match.
        var parallel = BalanceFixture.Table(runs, BalanceScheduler.PlayAll(runs, new ProcessRunner(BalanceFixture.Host), 4));

        // Checked before the comparison, because two tables in which the same runs failed would
        // also be equal.
        Assert.All(one.Runs, r => Assert.Empty(r.FailedSeeds));
        Assert.Equal(Json(one), Json(parallel));
    }

    [Fact]
    public void ParallelThreadsInThisProcess_GiveTheSameTable_AsOneWorker()
    {
        var runs = BalanceTool.Plan(fx.Levels, [1f, 0.5f, 0f], 2);

        var one = BalanceFixture.Table(runs, BalanceScheduler.PlayAll(runs, new InProcessRunner(BalanceFixture.Host), 1));
        // Six games at a time share this process, so static state leaking from one game into
        // another would show up as a different table.
        var parallel = BalanceFixture.Table(runs, BalanceScheduler.PlayAll(runs, new InProcessRunner(BalanceFixture.Host), 6));

        Assert.All(one.Runs, r => Assert.Empty(r.FailedSeeds));
        Assert.Equal(Json(one), Json(parallel));
    }

    [Theory]
    [InlineData(false, "won")]
    [InlineData(true, "lost")]
    public void TheLabsOwnRun_StopsOnTheFrameItsLevelEnds_WithTheLevelAsTheGamesRunReportsIt(bool lastBattle, string outcome)
    {
        // The cannon lane is won; the last Battle is lost at this skill and seed, within half a minute.
        var run = lastBattle ? new BalanceRun(new BalanceLevel(11, 10), 1000, 0.5f) : new BalanceRun(new BalanceLevel(2, 1, fx.Lane), 1, 0.5f);
        // Each run gets its own folder and report under the name given, so the second cannot read
        // the first's files. Exit code 0 is expected for a lost level too: losing is a result, not
        // a failure.
        JsonElement Played(string name, Func<string[], int> play)
        {
            var report = Path.Combine(fx.Folder, name + ".json");
            Assert.Equal(0, play(run.Arguments(Path.Combine(fx.Folder, name), report)));
            return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        }

        var game = Played("game", Program.Main);
        var lab = Played("lab", args => BalanceFixture.Host.Play(args, new Engine.Core.MemoryLogSink()));

        var ended = lab.GetProperty("levels")[0];
        // The raw JSON text is compared, so the level's entry must match in each field and digit,
        // not just in its outcome.
        Assert.Equal(game.GetProperty("levels")[0].ToString(), ended.ToString());
        Assert.Equal(outcome, ended.GetProperty("outcome").GetString());
        // The game's own run plays the end screen on; the lab's stops within a frame of the outcome.
        Assert.True(game.GetProperty("simulatedSeconds").GetDouble() > lab.GetProperty("simulatedSeconds").GetDouble() + 1, game.ToString());
        // A single entry shows that the lab stopped at the end of its level and did not go on to
        // another.
        Assert.Equal(1, lab.GetProperty("levels").GetArrayLength());
    }

    [Fact]
    public void FailedRuns_AreTheirRowsFailedSeeds_TheRestIsWritten_AndTheExitIs1()
    {
        // Arms are tried from the top, so the two failing seeds must stand before the general one
        // for level 1. There, seeds 1 and 3 win in 10 and 30 s; on level 2, seed 1 loses after 8 s
        // and seeds 2 to 4 win in 22, 23 and 24 s.
        var runner = new ScriptedRunner(run => (run.Level.LevelNumber, run.Seed) switch
        {
            (1, 2) => RunOutcome.Fail("the level did not end"),
            (1, 4) => throw new InvalidOperationException("the runner broke"),
            (1, var seed) => Won(10 * seed, 50, swords: 5),
            (_, 1) => new RunOutcome(null, false, 8, 0, new Dictionary<string, double> { ["spear"] = 100 }),
            (_, var seed) => Won(20 + seed, 80, swords: 20),
        });

        var code = BalanceFixture.Play(fx.Levels, [1f], 4, runner, 3, fx.Out, new StringWriter());

        Assert.Equal(1, code);
        var rows = WrittenRuns();
        // A returned failure (seed 2) and a thrown exception (seed 4) end up alike, in seed order
        // even with three workers.
        Assert.Equal([2, 4], rows[0].GetProperty("failedSeeds").EnumerateArray().Select(s => s.GetInt32()));
        // The seed count includes the failed runs, but the rates and means leave them out: two
        // wins in two finished runs give a win rate of 1, not 0.5.
        Assert.Equal(4, rows[0].GetProperty("seeds").GetInt32());
        Assert.Equal(1, rows[0].GetProperty("winRate").GetDouble());
        Assert.Equal(20, rows[0].GetProperty("meanSeconds").GetDouble()); // seeds 1 and 3: 10 s and 30 s
        Assert.Equal(30, rows[0].GetProperty("p95Seconds").GetDouble());
        // Damage is summed over the finished runs, not averaged: 5 + 5.
        Assert.Equal(10, rows[0].GetProperty("damageBy").GetProperty("sword").GetDouble());
        // A lost run is a finished one and counts: three wins in four.
        Assert.Equal(0.75, rows[1].GetProperty("winRate").GetDouble());
        Assert.Equal(60, rows[1].GetProperty("meanHealthLeft").GetDouble()); // 0, 80, 80, 80
        Assert.Equal(24, rows[1].GetProperty("p95Seconds").GetDouble());
        // Three wins at 20 each make the 60 for swords. Joining the entries pins their order as
        // well as their values.
        Assert.Equal("spear=100 sword=60", string.Join(" ", rows[1].GetProperty("damageBy").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetDouble()}")));
        Assert.True(File.Exists(Path.Combine(fx.Out, BalanceTool.PlotFile)));
    }

    [Fact]
    public void EveryRunFailing_LeavesNullFigures_NotZeros()
    {
        var runs = BalanceTool.Plan([fx.Levels[0]], [0.5f], 2);
        var file = BalanceFixture.Table(runs, BalanceScheduler.PlayAll(runs, new ScriptedRunner(_ => RunOutcome.Fail("no")), 2));

        var row = Assert.Single(file.Runs);
        Assert.Equal([1, 2], row.FailedSeeds);
        // With no finished run there is nothing to divide by. A zero would read as a level that
        // was always lost.
        Assert.Null(row.WinRate);
        Assert.Null(row.MeanSeconds);

    }

    [Fact]
    public void Scheduler_AnswersInPlanOrder_WhateverOrderRunsFinishIn()
    {
        var runs = BalanceTool.Plan(fx.Levels, [1f], 6);
        // Early seeds take longest, so they finish last.
        var runner = new ScriptedRunner(run => { Thread.Sleep((7 - run.Seed) * 15); return Won(run.Seed, run.Level.LevelNumber); });
        // The list has no lock, so this relies on the scheduler making its progress calls one at a
        // time. What is added is the count of finished runs, not the place of the run in the plan.
        var finishedOrder = new List<int>();

        var outcomes = BalanceScheduler.PlayAll(runs, runner, 4, (done, run, _) => finishedOrder.Add(done));

        // The runner put the seed into Seconds and the level number into HealthLeft, so the two
        // checks together tell which run each outcome came from.
        Assert.Equal(runs.Select(r => (double)r.Seed), outcomes.Select(o => o.Seconds));
        Assert.Equal(runs.Select(r => (double)r.Level.LevelNumber), outcomes.Select(o => o.HealthLeft));
        Assert.Equal(Enumerable.Range(1, runs.Count), finishedOrder);
    }
}
