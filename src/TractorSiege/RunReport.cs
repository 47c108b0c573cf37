using System.Text.Json;
using TractorSiege.Engine.Core;

namespace TractorSiege;

/// <summary>The JSON report written at exit.</summary>
internal sealed class RunReport
{
    public long Frames { get; set; }
    public double SimulatedSeconds { get; set; }
    public double WallSeconds { get; set; }
    public long AllocatedBytes { get; set; }
    public int Gen0 { get; set; }
    public int Gen1 { get; set; }
    public int Gen2 { get; set; }
    public int ActiveBuildIndex { get; set; }
    public int Cash { get; set; }
    public IReadOnlyDictionary<string, int> Prefs { get; set; } = new Dictionary<string, int>();
    public IReadOnlyList<string> Errors { get; set; } = [];
    public List<LevelResult> Levels { get; } = new();

    public static RunReport From(GameEngine engine, double wallSeconds, long allocatedBytes, (int, int, int) collections)
    {
        return new RunReport
        {
            Frames = engine.Clock.FrameCount,
            SimulatedSeconds = engine.Clock.NowPrecise,
            WallSeconds = wallSeconds,
            AllocatedBytes = allocatedBytes,
            Gen0 = collections.Item1,
            Gen1 = collections.Item2,
            Gen2 = collections.Item3,
            ActiveBuildIndex = engine.Scenes.ActiveBuildIndex,
            Cash = engine.Prefs.GetInt("Cash", 0),
            Prefs = new SortedDictionary<string, int>(engine.Prefs.Values.ToDictionary(), StringComparer.Ordinal),
            Errors = engine.Errors.Select(Log.StripMarkup).ToArray(),
        };
    }

    private static void WriteNumberOrNull(Utf8JsonWriter w, string key, double? value)
    {
        if (value is { } v) w.WriteNumber(key, Math.Round(v, 2));
        else w.WriteNull(key);
    }

    public void WriteTo(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", Frames);
        w.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 4));
        w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 4));
        w.WriteNumber("allocatedBytes", AllocatedBytes);
        w.WriteStartObject("gcCollections");
        w.WriteNumber("gen0", Gen0);
        w.WriteNumber("gen1", Gen1);
        w.WriteNumber("gen2", Gen2);
        w.WriteEndObject();
        w.WriteNumber("activeBuildIndex", ActiveBuildIndex);
        w.WriteStartArray("levels");
        foreach (var level in Levels)
        {
            w.WriteStartObject();
            w.WriteNumber("buildIndex", level.BuildIndex);
            w.WriteNumber("levelNumber", level.LevelNumber);
            w.WriteString("outcome", level.Outcome);
            w.WriteNumber("gameSeconds", Math.Round(level.GameSeconds, 3));
            WriteNumberOrNull(w, "health", level.Health);
            WriteNumberOrNull(w, "managedBytes", level.ManagedBytes);
            WriteNumberOrNull(w, "workingSetBytes", level.WorkingSetBytes);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("cash", Cash);
        w.WriteStartObject("prefs");
        foreach (var (key, value) in Prefs) w.WriteNumber(key, value);
        w.WriteEndObject();
        w.WriteStartArray("errors");
        foreach (var e in Errors) w.WriteStringValue(e);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        stream.Write("\n"u8);
    }
}

/// <summary>
/// One level played during a run; the health left at its end, and with --measure-memory the live
/// heap and working set measured as it ended (null otherwise).
/// </summary>
internal sealed record LevelResult(int BuildIndex, int LevelNumber, string Outcome, double GameSeconds,
    float? Health = null, long? ManagedBytes = null, long? WorkingSetBytes = null);
