using System.Globalization;
using System.Text.Json.Nodes;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;

namespace TractorSiege.Bench;

/// <summary>
/// Does a frame cost grow with the content, or faster? Builds levels with 1, 4 and 16 times the
/// heaviest level's ground, towers, shooters and runners: the copies stand in lanes of their own
/// beside the original, 40 m apart, so the tractor plays the original level while every copy stands
/// in the world. Prints the steady frame cost of each and its ratio to the single level. Run:
/// <c>dotnet run -c Release --project bench/TractorSiege.Bench -- --scaling [FRAMES]</c>.
/// </summary>
internal static class ScalingHarness
{
    private const string HeaviestLevel = "level10.json";
    private const float LaneSpacing = 40f;
    private static readonly string[] Copied = ["ground", "towers", "shooters", "runners"];

    public static void Run(int frames)
    {
        var source = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFiles.ShippedFolder, HeaviestLevel)))!.AsObject();
        var folder = Directory.CreateTempSubdirectory("ts-scaling-").FullName;
        try
        {
            Console.WriteLine("copies  bodies colliders triggers  mean µs  × the single level");
            double single = 0;
            foreach (var copies in new[] { 1, 4, 16 })
            {
                var file = Path.Combine(folder, $"x{copies}.json");
                Console.Write($"{copies,6} ");
                File.WriteAllText(file, Copies(source, copies).ToJsonString());
                var options = new EngineOptions
                {
                    Prefs = new MemoryPrefStore([new(PlayerPrefKeys.FinishedTutorialLevel, 1), new(PlayerPrefKeys.LevelIndex, GameScenes.FirstLevelIndex)]),
                };
                var mean = FrameCostHarness.Measure(GameScenes.FirstLevelIndex, frames, sampleAllocations: false, options,
                    engine => engine.Scenes.List.Set(GameScenes.FirstLevelIndex, new LevelScene(file, LevelPlacers.ForRegularLevels, countLimits: false)), print: false);
                if (copies == 1) single = mean;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mean,7:0.0}  {mean / single,5:0.00}"));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The level with <paramref name="copies"/> lanes of its content: the original at x = 0, the others alternately right and left.</summary>
    private static JsonObject Copies(JsonObject level, int copies)
    {
        var result = level.DeepClone().AsObject();
        foreach (var key in Copied)
        {
            if (level[key] is not JsonArray items) continue;
            var all = new JsonArray();
            for (var lane = 0; lane < copies; lane++)
            {
                var offset = LaneOffset(lane);
                foreach (var item in items)
                {
                    var copy = item!.DeepClone().AsObject();
                    var x = copy["x"]?.GetValue<float>() ?? 0f;
                    copy["x"] = x + offset;
                    // Only the played lane's towers light the level's markers.
                    if (lane > 0 && copy.ContainsKey("checkpoint")) copy["checkpoint"] = false;
                    all.Add(copy);
                }
            }
            result[key] = all;
        }
        return result;
    }

    private static float LaneOffset(int lane) => lane == 0 ? 0f : ((lane + 1) / 2) * LaneSpacing * (lane % 2 == 1 ? 1f : -1f);
}
