/*
 * Opens a short level from a JSON file, moves the tractor and checks that the scarecrow's head
 * turns towards it and the butterflies follow. The level file lives in a temporary folder that the
 * constructor makes and Dispose deletes.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public sealed class CompanionPlacerTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-companions-{Guid.NewGuid():N}");

    public CompanionPlacerTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Scarecrows_WatchTheTractor_AndButterfliesKeepPaceWithIt()
    {
        var file = Path.Combine(dir, "field.json");
        File.WriteAllText(file, """{ "endZ": 80, "ground": [ { "from": -10, "to": 90 } ] }""");
        // The empty scene takes index 0, so startIndex 1 opens the level built from the file.
        using var world = new GameWorld(installContent: true, startIndex: 1, scenes: list =>
        {
            list.Add("Start", _ => { });
            list.Add(LevelPlacers.Regular(file));
        });
        var player = Nodes.FindFirstWithTag("Player")!;
        // Moved after loading, so companions posed just once at the start would fail.
        player.Transform.Position = new Vector3(-3f, 0.6f, 30f);
        world.Frames(3);

        var root = world.Engine.Scenes.Active!.Roots.Single(r => r.Name == "Companions");
        var head = root.FindDeep("Head")!;
        var toPlayer = Vector3.Normalize(player.Transform.Position - head.Transform.Position);
        // A dot product of 0.99 allows an error of about 8 degrees.
        Assert.True(Vector3.Dot(head.Transform.Forward, toPlayer) > 0.99f, $"the scarecrow looks along {head.Transform.Forward}");
        Assert.True(Vector3.Distance(player.Transform.Position, root.FindChild("Butterflies")!.Transform.Position) < 1e-3f);
    }
}
