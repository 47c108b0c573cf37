/*
 * Loads one good and one broken level file through LevelScene and checks what reaches the scene
 * and the placers. The constructor registers both scenes behind an empty start scene, and each
 * test loads one by index and steps the host until the load is done. Both scenes record into the
 * shared placed list, which shows whether a level was handed on.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public sealed class LevelSceneTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-level-{Guid.NewGuid():N}");
    private readonly GameWorld world;
    private readonly List<LevelData> placed = new();

    /// <summary>
    /// Stands in for the real placers: it builds nothing and adds the level to the list it was
    /// given, so the test sees the parsed data itself.
    /// </summary>
    private sealed class RecordingPlacer(List<LevelData> placed) : ILevelPlacer
    {
        public void Place(LevelData level, LevelBuild build) => placed.Add(level);
    }

    public LevelSceneTests()
    {
        Directory.CreateDirectory(dir);
        world = new GameWorld(installContent: false, scenes: list =>
        {
            list.Add("Start", _ => { });
            list.Add(new LevelScene(Path.Combine(dir, "good.json"), [new RecordingPlacer(placed)]));
            list.Add(new LevelScene(Path.Combine(dir, "bad.json"), [new RecordingPlacer(placed)]));
        });
        // The files are written after the scenes are registered, which works because a level file
        // is read when its scene loads.
        File.WriteAllText(Path.Combine(dir, "good.json"), """
            { "endZ": 40, "ground": [ { "from": 0, "to": 20 }, { "from": 20, "to": 50 } ],
              "scenery": [ { "kind": "tree", "x": 10, "z": 5 } ] }
            """);
        File.WriteAllText(Path.Combine(dir, "bad.json"), """{ "endZ": 40 }""");
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void GoodFile_BuildsGroundAndScenery_AndHandsTheLevelToThePlacers()
    {
        var load = Scenes.LoadAsync(1);
        world.Host.StepUntil(() => load.IsDone, 10);

        Assert.False(load.Failed);
        var ground = new List<Node>();
        Nodes.FindWithTag(GroundFactory.GroundTag, ground);
        Assert.Equal(2, ground.Count);
        Assert.NotNull(Scenes.Active!.Roots.Single().FindDeep("Tree"));
        Assert.Equal(40f, Assert.Single(placed).EndZ);
    }

    [Fact]
    public void BrokenFile_FailsTheLoad_NamingFileAndField_AndLeavesTheSceneAsItWas()
    {
        var load = Scenes.LoadAsync(2);
        world.Host.StepUntil(() => load.IsDone, 10);

        Assert.True(load.Failed);
        Assert.Contains("bad.json: ground: is missing", load.Error);
        // A failed load must leave the start scene, index 0, active and never reach a placer.
        Assert.Equal(0, Scenes.ActiveBuildIndex);
        Assert.Empty(placed);
    }
}
