using System.Text.Json;
using TractorSiege.Engine.Core;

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
    public IReadOnlyList<string> Errors { get; init; } = [];

    public static RunReport From(GameEngine engine, double wallSeconds, long allocatedBytes, (int, int, int) collections, IEnumerable<LevelResult> levels)
    {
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
        };
    }

    public void WriteTo(Stream stream)
    {
        JsonSerializer.Serialize(stream, this, ReportJson.Default.RunReport);
        stream.Write("\n"u8);
    }
}

/// <summary>Garbage collections by generation during the run.</summary>
internal sealed record GcCollections(int Gen0, int Gen1, int Gen2);

/// <summary>
/// One level played during a run; <paramref name="Health"/> is the tractor's health as the level
/// ended (null when it had no tractor), <paramref name="DamageBy"/> the health it lost, by what dealt it,
/// and <paramref name="LongestQuietSeconds"/> the longest stretch with no tower, enemy or enemy shot on screen.
/// </summary>
internal sealed record LevelResult(int BuildIndex, int LevelNumber, string Outcome, double GameSeconds,
    double? Health = null, SortedDictionary<string, double>? DamageBy = null, double? LongestQuietSeconds = null);
