using TractorSiege.Engine.Core;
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
    private LevelResult? open;
    private double openedAt;

    private readonly QuietWatch quiet = new();

    /// <summary>Registers its frame watch with <paramref name="engine"/>, which must not have begun.</summary>
    public LevelRecorder(GameEngine engine)
    {
        this.engine = engine;
        engine.Register(quiet);
    }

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
        // A run started straight in a level (--level) gets no start event for it: note it now.
        if (engine.Scenes.ActiveBuildIndex > 0 && !levels.IsLoading) OnLevelStart(levels.GetCurLevel());
        return true;
    }

    private void OnLevelStart(int levelNumber)
    {
        CloseOpen("unfinished");
        Started++;
        open = new LevelResult(engine.Scenes.ActiveBuildIndex, levelNumber, "unfinished", 0);
        openedAt = engine.Clock.NowPrecise;
        quiet.Restart(openedAt);
    }

    private void OnLevelEnd(bool won)
    {
        if (open is null) return;
        CloseOpen(won ? "won" : "lost");
        Finished++;
        LastOutcomeAt = engine.Clock.NowPrecise;
    }

    private void CloseOpen(string outcome)
    {
        if (open is null) return;
        Results.Add(WithHealth(open) with { Outcome = outcome, GameSeconds = engine.Clock.NowPrecise - openedAt, LongestQuietSeconds = Quiet() });
        open = null;
        quiet.Stop();
    }

    private double Quiet() => Math.Round(quiet.Longest(engine.Clock.NowPrecise), 3);

    /// <summary><paramref name="level"/> with the tractor's health now and the damage it took, by source.</summary>
    private static LevelResult WithHealth(LevelResult level)
    {
        if (Nodes.FindFirstWithTag("Player")?.GetComponent<PlayerHealth>() is not { } health) return level;
        var damage = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (source, amount) in health.DamageBySource) damage[source] = Math.Round(amount, 3);
        return level with { Health = Math.Round(health.currentHealth, 3), DamageBy = damage };
    }

    /// <summary>The levels of the run, the one still being played last as "unfinished".</summary>
    public List<LevelResult> Snapshot()
    {
        var all = new List<LevelResult>(Results);
        if (open is not null) all.Add(WithHealth(open) with { GameSeconds = engine.Clock.NowPrecise - openedAt, LongestQuietSeconds = Quiet() });
        return all;
    }
}
