using System.Text.Json;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege;

/// <summary>The JSON report written at exit; its shape is the report's documented keys, written by <see cref="ReportJson"/>.</summary>
internal sealed class RunReport
{
    public long Frames { get; init; }
    public double SimulatedSeconds { get; init; }
    public double WallSeconds { get; init; }
    public long AllocatedBytes { get; init; }
    public GcCollections GcCollections { get; init; } = new(0, 0, 0);
    public int ActiveBuildIndex { get; init; }
    public List<LevelResult> Levels { get; init; } = new();
    public int Cash { get; init; }
    public SortedDictionary<string, int> Prefs { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The tractor at exit; null when the run ended without one.</summary>
    public PlayerReport? Player { get; set; }
    public IReadOnlyList<string> Errors { get; init; } = [];

    /// <summary>The cost of the steady frames, those after the first of each level.</summary>
    public SteadyFrames? Steady { get; init; }

    /// <summary>Mean microseconds per steady frame by stage, in frame order; <c>draw</c> only with a window.</summary>
    public Dictionary<string, double>? Stages { get; init; }

    public static RunReport From(GameEngine engine, double wallSeconds, long allocatedBytes, (int, int, int) collections, IEnumerable<LevelResult> levels)
    {
        var stages = engine.Stages;
        return new RunReport
        {
            Frames = engine.Clock.FrameCount,
            SimulatedSeconds = Math.Round(engine.Clock.NowPrecise, 4),
            WallSeconds = Math.Round(wallSeconds, 4),
            AllocatedBytes = allocatedBytes,
            GcCollections = new GcCollections(collections.Item1, collections.Item2, collections.Item3),
            ActiveBuildIndex = engine.Scenes.ActiveBuildIndex,
            Levels = levels.Select(l => l with { GameSeconds = Math.Round(l.GameSeconds, 3), DamageBy = l.DamageBy ?? new(StringComparer.Ordinal) }).ToList(),
            Cash = engine.Prefs.GetInt("Cash", 0),
            Prefs = new SortedDictionary<string, int>(engine.Prefs.Values.ToDictionary(), StringComparer.Ordinal),
            Errors = engine.Errors.Select(Log.StripMarkup).ToArray(),
            Steady = SteadyFrames.Of(stages),
            Stages = StagesOf(stages, windowed: !engine.Options.Headless),
        };
    }

    private static void WriteNumberOrNull(Utf8JsonWriter w, string key, double? value)
    {
        if (value is { } v) w.WriteNumber(key, Math.Round(v, 2));
        else w.WriteNull(key);
    }

    public void WriteTo(Stream stream)
    {
        JsonSerializer.Serialize(stream, this, ReportJson.Default.RunReport);
        stream.Write("\n"u8);
    }

    /// <summary>Each stage's mean microseconds per steady frame under its report name, in frame order.</summary>
    internal static Dictionary<string, double> StagesOf(FrameStages stages, bool windowed)
    {
        var byStage = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            if (stage == FrameStage.Draw && !windowed) continue;
            byStage[StageKey(stage)] = Math.Round(stages.StageMicroseconds(stage), 2);
        }
        return byStage;
    }

    /// <summary>The report's name of a stage: its name with a lower-case first letter.</summary>
    internal static string StageKey(FrameStage stage)
    {
        var name = stage.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }
}

/// <summary>Garbage collections by generation during the run.</summary>
internal sealed record GcCollections(int Gen0, int Gen1, int Gen2);

/// <summary>The steady frames' count, mean and 99th-percentile cost, allocation, and speed against real time at 60 Hz.</summary>
internal sealed record SteadyFrames(long Frames, double MeanMicroseconds, double P99Microseconds, double AllocatedBytesPerFrame, double RealTimeFactor)
{
    public static SteadyFrames Of(FrameStages stages) => new(
        stages.SteadyFrames,
        Math.Round(stages.MeanMicroseconds, 2),
        Math.Round(stages.P99Microseconds, 2),
        Math.Round(stages.AllocatedBytesPerFrame, 2),
        Math.Round(stages.RealTimeFactor, 2));
}

/// <summary>
/// One level played during a run; <paramref name="Health"/> is the tractor's health as the level
/// ended (null when it had no tractor), <paramref name="DamageBy"/> the health it lost, by what dealt it,
/// and <paramref name="LongestQuietSeconds"/> the longest stretch with no tower, enemy or enemy shot on screen.
/// With --measure-memory, <paramref name="ManagedBytes"/> and <paramref name="WorkingSetBytes"/> are
/// the live heap after a full collection forced as the level ended, and the process's working set
/// then; null otherwise. <paramref name="BestSeconds"/> is the best winning time of the level's
/// content before this run (null when it was never won) and <paramref name="NewBest"/> whether this
/// run won faster, or won it for the first time.
/// </summary>
internal sealed record LevelResult(int BuildIndex, int LevelNumber, string Outcome, double GameSeconds,
    double? Health = null, SortedDictionary<string, double>? DamageBy = null, long? ManagedBytes = null, long? WorkingSetBytes = null,
    double? LongestQuietSeconds = null, double? BestSeconds = null, bool NewBest = false);
