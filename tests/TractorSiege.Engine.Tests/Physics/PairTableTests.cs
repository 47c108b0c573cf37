using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Engine.Tests.Physics;

/// <summary>
/// Jitter keeps the pairs of shapes that may touch in a table it walks whole every step; the world
/// moves the table back into a small array of its own once a crowd of pairs (a level loading) is gone.
/// </summary>
public class PairTableTests
{
    [Fact]
    public void AfterACrowdOfPairsLeaves_TheTableIsSmallAgain_AndHoldsEachPairOnce()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var quietSlots = scene.Physics.JitterWorld.DynamicTree.HashSetInfo.TotalSize;

        // Overlapping static boxes: each meets its eight neighbours, thousands of pairs in all.
        var crowd = new List<Node>();
        for (var x = 0; x < 24; x++)
            for (var z = 0; z < 24; z++)
            {
                var node = scene.World.Spawn("Crowd");
                node.Transform.Position = new Vector3(x, 30f, z);
                node.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1f, 1.2f);
                crowd.Add(node);
            }
        scene.Steps(1);
        var (crowdedSlots, crowdedPairs) = scene.Physics.JitterWorld.DynamicTree.HashSetInfo;
        Assert.True(crowdedPairs > quietSlots / 2, $"{crowdedPairs} pairs should overflow the quiet table");
        Assert.True(crowdedSlots > quietSlots);

        foreach (var node in crowd) node.Destroy();
        var crate = scene.Box(new Vector3(-10f, 0.5f, 0f));
        crate.UseGravity = false;
        crate.Velocity = new Vector3(4f, 0f, 0f);
        // The crate slides along the ground, its leaf in the tree re-placed as it goes: each time,
        // Jitter adds its pair with the ground again, and must find the one already there.
        scene.Steps(150);

        var (slots, pairs) = scene.Physics.JitterWorld.DynamicTree.HashSetInfo;
        Assert.Equal(quietSlots, slots);
        Assert.Equal(1, pairs);
        Assert.True(crate.Node.Transform.Position.X > 0f);
    }
}
