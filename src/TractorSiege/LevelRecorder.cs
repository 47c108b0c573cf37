using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Flow;

namespace TractorSiege;

/// <summary>
/// Notes each level played, from its start to its win or loss, for the run report. Listens to the
/// level manager on the persistent root, so it hears every level of the run.
/// </summary>
internal sealed class LevelRecorder
{
    private readonly GameEngine engine;
    private readonly bool measureMemory;
    private LevelResult? open;

    // Kept from the level's start: a level replaced without an end is closed once the next one is in place.
    private LevelRun? openRun;
    private double openedAt;

    // An outcome heard before its level's start event (an end line the tractor spawns on wins
    // while the level is still loading), with the build index it was decided in.
    private (bool Won, int BuildIndex)? early;

    private readonly QuietWatch quiet = new();
    private readonly bool timesQuiet;

    /// <param name="measureMemory">Force a full collection as each level ends and note the live heap and working set.</param>
    /// <remarks>Registers its frame watch with <paramref name="engine"/> when it has not begun; made later, the report has no quiet stretches.</remarks>
    public LevelRecorder(GameEngine engine, bool measureMemory = false)
    {
        this.engine = engine;
        this.measureMemory = measureMemory;
        timesQuiet = !engine.HasBegun;
        if (timesQuiet) engine.Register(quiet);
    }

    /// <summary>The level being played, or null between levels.</summary>
    public LevelResult? Open => open;

    /// <summary>Game time of the last start or outcome of a level (the run's start before any).</summary>
    public double LastChangeAt { get; private set; }

    public List<LevelResult> Results { get; } = new();

    /// <summary>Levels that ended, won or lost.</summary>
    public int Finished { get; private set; }

    /// <summary>Levels started, the first included.</summary>
    public int Started { get; private set; }

    /// <summary>Game time of the last win or loss.</summary>
    public double LastOutcomeAt { get; private set; } = double.NaN;

    /// <summary>Starts listening; false when the game has no level manager.</summary>
    public bool Attach()
    {
        if (LevelManager.Instance is not { } levels) return false;
        levels.OnLevelStart.AddListener(OnLevelStart);
        levels.OnLevelEnd.AddListener(OnLevelEnd);
        // A run started straight in a level (--level) gets no start event for it: note it now, with the
        // number the level manager gives it on its first frame.
        if (engine.Scenes.ActiveBuildIndex > 0 && !levels.IsLoading)
        {
            levels.FollowStartedLevel();
            OnLevelStart(levels.GetCurLevel());
        }
        return true;
    }

    private void OnLevelStart(int levelNumber)
    {
        CloseOpen("unfinished");
        var decided = early is { } e && e.BuildIndex == engine.Scenes.ActiveBuildIndex ? e.Won : (bool?)null;
        early = null;
        Started++;
        open = new LevelResult(engine.Scenes.ActiveBuildIndex, levelNumber, "unfinished", 0);
        openRun = LevelRun.Current;
        openedAt = engine.Clock.NowPrecise;
        LastChangeAt = openedAt;
        quiet.Restart(openedAt);
        // Decided at spawn: reported as what it was, and counted, so --levels stops where it should.
        if (decided is { } won) OnLevelEnd(won);
    }

    private void OnLevelEnd(bool won)
    {
        if (open is null)
        {
            early = (won, engine.Scenes.ActiveBuildIndex);
            return;
        }
        if (measureMemory)
        {
            // The live heap: what a full, compacting collection leaves, after finalizers ran.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            var managed = GC.GetTotalMemory(forceFullCollection: true);
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            open = open with { ManagedBytes = managed, WorkingSetBytes = process.WorkingSet64 };
        }
        CloseOpen(won ? "won" : "lost");
        Finished++;
        LastOutcomeAt = engine.Clock.NowPrecise;
        LastChangeAt = LastOutcomeAt;
    }

    /// <summary>Ends the level being played with <paramref name="outcome"/> ("reloaded": its file changed under --watch); nothing when none is.</summary>
    public void Interrupt(string outcome) => CloseOpen(outcome);

    private void CloseOpen(string outcome)
    {
        if (open is null) return;
        Results.Add(WithRun(WithHealth(open)) with { Outcome = outcome, GameSeconds = engine.Clock.NowPrecise - openedAt, LongestQuietSeconds = Quiet() });
        open = null;
        openRun = null;
        quiet.Stop();
    }

    private double? Quiet() => timesQuiet ? Math.Round(quiet.Longest(engine.Clock.NowPrecise), 3) : null;

    /// <summary><paramref name="level"/> with the tractor's health now and the damage it took, by source.</summary>
    private static LevelResult WithHealth(LevelResult level)
    {
        if (Nodes.FindFirstWithTag("Player")?.GetComponent<PlayerHealth>() is not { } health) return level;
        // Made only for a level that did damage: a long run keeps one entry per level, and the
        // report writes an empty table for the rest.
        SortedDictionary<string, double>? damage = null;
        foreach (var (source, amount) in health.DamageBySource) (damage ??= new(StringComparer.Ordinal))[source] = Math.Round(amount, 3);
        return level with { Health = Math.Round(health.currentHealth, 3), DamageBy = damage };
    }

    /// <summary><paramref name="level"/> with the best time before the run and whether the run beat it.</summary>
    private LevelResult WithRun(LevelResult level) =>
        openRun is { } run ? level with { BestSeconds = run.BestBefore, NewBest = run.NewBest } : level;

    /// <summary>The levels of the run, the one still being played last as "unfinished".</summary>
    public List<LevelResult> Snapshot()
    {
        var all = new List<LevelResult>(Results);
        if (open is not null) all.Add(WithRun(WithHealth(open)) with { GameSeconds = engine.Clock.NowPrecise - openedAt, LongestQuietSeconds = Quiet() });
        return all;
    }
}
