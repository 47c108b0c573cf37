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

    /// <summary>Boxes standing apart on the ground, each making one pair with it, the table taken after a step.</summary>
    private static List<Body> BoxesOnTheGround(PhysicsScene scene, int count)
    {
        var boxes = new List<Body>();
        for (var i = 0; i < count; i++)
        {
            var (row, column) = int.DivRem(i, 25);
            boxes.Add(scene.Box(new Vector3(-18f + 1.5f * column, 0.5f, -18f + 1.5f * row)));
        }
        scene.Steps(1);
        return boxes;
    }

    [Theory]
    [InlineData(20, 512)]   // a quiet level: the smallest table
    [InlineData(200, 1024)] // more than a quarter of 512
    [InlineData(400, 2048)] // more than a quarter of 1,024
    [InlineData(600, 0)]    // more than a quarter of the largest: Jitter's own table, larger still
    public void TheTable_IsTheSmallestThatHoldsItsPairsAtAQuarter(int boxes, int slots)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        BoxesOnTheGround(scene, boxes);

        var (length, pairs) = scene.Physics.JitterWorld.DynamicTree.HashSetInfo;
        Assert.Equal(boxes, pairs);
        if (slots > 0) Assert.Equal(slots, length);
        else Assert.True(length > 2048, $"{length} slots");
    }

    [Fact]
    public void PairsThinningOut_MoveToASmallerTable_OnlyOnceTheyFillASixteenth()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var boxes = BoxesOnTheGround(scene, 200);
        Assert.Equal(1024, scene.Physics.JitterWorld.DynamicTree.HashSetInfo.TotalSize);

        // 100 pairs would fit 512 slots at a quarter, but fill more than a sixteenth of 1,024: no move
        // back and forth as a level's pairs come and go around one size.
        foreach (var box in boxes.GetRange(100, 100)) box.Node.Destroy();
        scene.Steps(2);
        Assert.Equal((1024, 100), scene.Physics.JitterWorld.DynamicTree.HashSetInfo);

        foreach (var box in boxes.GetRange(64, 36)) box.Node.Destroy();
        scene.Steps(2);
        Assert.Equal((512, 64), scene.Physics.JitterWorld.DynamicTree.HashSetInfo);
        Assert.All(boxes.GetRange(0, 64), box => Assert.True(box.Node.Transform.Position.Y is > 0.4f and < 0.6f));
    }
}
