/*
 * Builds scenery with SceneryFactory, spawns it in a headless game world, and checks where it
 * stands, whether it moves and which colours it carries. The first theory compares the world
 * matrices of a piece's renderers before and after half a second, so motion in any child part
 * counts. The second builds trees under named level themes and looks for the part and leaf colour
 * each theme asks for. xUnit makes a new instance for each case, so every case gets its own
 * GameWorld and disposes it afterwards.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public sealed class SceneryFactoryTests : IDisposable
{
    private readonly GameWorld world = new(installContent: false);

    private HeadlessHost host => world.Host;

    public void Dispose() => world.Dispose();

    [Theory]
    // kind, whether something in it keeps moving
    [InlineData(SceneryKind.Tree, false)]
    [InlineData(SceneryKind.Rock, false)]
    [InlineData(SceneryKind.Hay, false)]
    [InlineData(SceneryKind.Fence, false)]
    [InlineData(SceneryKind.Windmill, true)]
    [InlineData(SceneryKind.Flag, true)]
    [InlineData(SceneryKind.Birds, true)]
    [InlineData(SceneryKind.Cloud, true)]
    public void Scenery_IsDrawn_PlacedAndAnimatedWhereItShouldBe(SceneryKind kind, bool moves)
    {
        // The last argument becomes the node's height: an ordinary piece placed at 12 and 40 with
        // 2 must stand at (12, 2, 40).
        var node = host.Engine.Spawn(SceneryFactory.Build(new SceneryPlacement(kind, 12f, 40f, 1.5f), 2f));
        var renderers = new List<MeshRenderer>();
        node.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        if (kind == SceneryKind.Cloud)
        {
            // Put on the camera's side by the file, it still floats over the horizon beyond the fields.
            Assert.True(node.Transform.Position.X < -GroundFactory.FarEdge, $"the cloud is at {node.Transform.Position}");
            // Only X is moved for a cloud; its place along the road stays as given.
            Assert.Equal(40f, node.Transform.Position.Z);
        }
        else if (kind == SceneryKind.Birds)
        {
            // Likewise the flock circles beyond the road, away from the camera.
            Assert.Equal(new Vector3(-SceneryFactory.BirdsBeyondRoad - 12f, 2f, 40f), node.Transform.Position);
        }
        else Assert.Equal(new Vector3(12f, 2f, 40f), node.Transform.Position);

        host.StepFrames(2);
        var before = renderers.Select(r => r.Transform.LocalToWorld).ToArray();
        host.StepSeconds(0.5f);
        var after = renderers.Select(r => r.Transform.LocalToWorld).ToArray();

        // One changed matrix is enough to count as moving, while a still kind must keep all of its
        // matrices exactly equal.
        Assert.Equal(moves, before.Zip(after).Any(p => p.First != p.Second));
        Assert.Empty(host.Engine.Errors);
    }

    [Theory]
    [InlineData("meadow", "Crown")]
    [InlineData("autumn", "Crown")]
    [InlineData("desert", "Stem")]
    [InlineData("winter", "Snow")]
    public void Tree_GrowsAsItsThemeSays_InTheThemesColours(string themeName, string part)
    {
        var theme = LevelThemes.Find(themeName)!;
        var tree = host.Engine.Spawn(SceneryFactory.Build(new SceneryPlacement(SceneryKind.Tree, -12f, 40f, 1f), 0f, theme));
        Assert.NotNull(tree.FindChild(part));
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        // One renderer in the leaf colour is enough, since trunk or snow may have colours of their
        // own.
        Assert.Contains(renderers, r => r.Material.BaseColor == theme.Leaf);
    }
}
