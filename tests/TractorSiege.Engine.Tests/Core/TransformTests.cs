/*
 * Checks how a node's local pose and its parents make its world pose, how versions reveal a
 * changed pose, and how tags and layer names are looked up. The pose tests work on bare nodes with
 * no engine, while the tag and layer tests need a TestWorld. Two randomised tests mix moves, reads
 * and reparents, and compare the transform's answers with ones worked out afresh from local values
 * by ChainPosition and Composed. IsUnder keeps those tests from asking for a parent that would
 * close a loop.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the distance between the two points, not axis by axis, and the distance must be
    /// strictly below the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_FollowsParentPositionRotationAndScale()
    {
        var parent = new Node("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new Node("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale turns (0, 0, 1) into (0, 0, 2), the 90 degree yaw turns that into (2, 0, 0), and
        // the parent's position adds 10 on X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Only the parent is written; the child keeps its scaled and turned offset of (2, 0, 0)
        // from the new place.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void SettingWorldPosition_UnderRotatedParent_LandsThere()
    {
        var parent = new Node("parent");
        parent.Transform.LocalEulerAngles = new Vector3(30, 60, 10);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new Node("child", parent);
        // The world position has to be turned into a local one through the rotated parent.
        // Rotation is set afterwards, so the check also shows that it leaves the position alone.
        child.Transform.Position = new Vector3(-4, 7, 9);
        child.Transform.Rotation = Rotations.FromEuler(0, 45, 0);
        Near(new Vector3(-4, 7, 9), child.Transform.Position);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 45, 0), child.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldPose_OrLocalPose(bool keepWorld)
    {
        var a = new Node("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new Node("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalEulerAngles = new Vector3(0, 10, 0);

        child.SetParent(a, keepWorld);

        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), child.Transform.Position);
            // The angles are in degrees and come back out of a rotation, so the tolerance is
            // looser than for positions.
            Near(new Vector3(0, 10, 0), child.Transform.EulerAngles, 1e-2f);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.Transform.LocalPosition);
            // The kept local (1, 2, 3) is turned by the parent's 90 degree yaw into (3, 2, -1),
            // then moved by 5 on X.
            Near(new Vector3(5 + 3, 2, -1), child.Transform.Position);
        }
    }

    [Fact]
    public void Version_Rises_WhenAParentMoves()
    {
        var parent = new Node("parent");
        var child = new Node("child", parent);
        // Reads the child's version, though only the parent is written below: a change higher up
        // must show in the nodes beneath it.
        var before = child.Transform.Version;
        parent.Transform.LocalPosition = Vector3.One;
        Assert.NotEqual(before, child.Transform.Version);
    }

    // Moves, reads, reparents and new children in a random order: a node's version is unchanged only
    // when its world pose is, and the pose is always the one its chain of local poses makes.
    [Fact]
    public void Version_AndPose_StayTrue_HoweverMovesReadsAndReparentsInterleave()
    {
        // The fixed seed replays the same sequence on each run, so a failing step can be reached
        // again.
        var rng = new Random(5);
        var nodes = new List<Node> { new("root") };
        // Next(i) picks among the nodes already made, so this starts as one tree under nodes[0].
        for (var i = 1; i < 10; i++) nodes.Add(new Node($"n{i}", nodes[rng.Next(i)]));
        // The version and position last read for each node, written together in case 2 so that
        // they always belong to the same read.
        var seenVersion = new Dictionary<Node, int>();
        var seenPose = new Dictionary<Node, Vector3>();
        for (var step = 0; step < 3000; step++)
        {
            var n = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(6))
            {
                case 0:
                    n.Transform.LocalPosition = new Vector3(rng.Next(4), rng.Next(4), rng.Next(4));
                    break;
                case 1:
                    n.Transform.LocalEulerAngles = new Vector3(0f, 90f * rng.Next(4), 0f);
                    break;
                case 2:
                    // Looks at the version first, as a body syncing from its node does, then at the pose.
                    var version = n.Transform.Version;
                    var pose = n.Transform.Position;
                    // The rule runs one way: an equal version demands an equal pose, while a new
                    // version with the same pose is allowed.
                    if (seenVersion.TryGetValue(n, out var before) && before == version) Near(seenPose[n], pose);
                    seenVersion[n] = version;
                    seenPose[n] = pose;
                    break;
                case 3:
                    // Reads the position without touching the version first, so both ways of
                    // reaching a stale pose are exercised.
                    Near(ChainPosition(n), n.Transform.Position);
                    break;
                case 4:
                    var parent = nodes[rng.Next(nodes.Count)];
                    // A node can't go under itself or its own descendant, so such a draw does
                    // nothing. The root is above all the others and therefore never moves to a new
                    // parent.
                    if (!IsUnder(parent, n)) n.Transform.SetParent(parent.Transform, keepWorld: rng.Next(2) == 0);
                    break;
                default:
                    // New children arrive while older nodes may have unread changes above them;
                    // the cap of 30 keeps the tree small.
                    if (nodes.Count < 30) nodes.Add(new Node($"n{nodes.Count}", n));
                    break;
            }
        }
    }

    // The world matrix is put together only when read. Whatever was moved, read or reparented before,
    // it and the world pose are bit for bit what composing every node's matrix at once would give:
    // the local matrix times the parent's, the position carried through the parent's matrix.
    [Fact]
    public void WorldMatrix_AndPose_AreExactlyTheComposedChain_HoweverMovesAndReadsInterleave()
    {
        var rng = new Random(11);
        var nodes = new List<Node> { new("root") };
        for (var i = 1; i < 12; i++) nodes.Add(new Node($"n{i}", nodes[rng.Next(i)]));
        // Gives values from -4 to 4; multiplied by 40 below, they become angles of up to 160
        // degrees either way.
        float Any() => (float)(rng.NextDouble() * 8 - 4);
        for (var step = 0; step < 4000; step++)
        {
            var n = nodes[rng.Next(nodes.Count)];
            var t = n.Transform;
            switch (rng.Next(7))
            {
                case 0: t.LocalPosition = new Vector3(Any(), Any(), Any()); break;
                case 1: t.LocalRotation = Rotations.FromEuler(Any() * 40f, Any() * 40f, Any() * 40f); break;
                // The scale differs by axis, so together with rotated parents the chain can shear,
                // which a position, rotation and scale alone couldn't express.
                case 2: t.LocalScale = new Vector3(1f + rng.Next(3), 1f, 0.5f); break;
                case 3:
                    var parent = nodes[rng.Next(nodes.Count)];
                    if (!IsUnder(parent, n)) t.SetParent(parent.Transform, keepWorld: rng.Next(2) == 0);
                    break;
                case 4:
                    // The comparison has no tolerance. Float rounding depends on the order of the
                    // products, so Composed must multiply in the same grouping as the transform.
                    Assert.Equal(Composed(n), t.LocalToWorld);
                    break;
                case 5:
                    // A root has no parent matrix, so its world position is its local position
                    // unchanged.
                    var expected = n.Parent is { } p ? Vector3.Transform(t.LocalPosition, Composed(p)) : t.LocalPosition;
                    Assert.Equal(expected, t.Position);
                    break;
                default:
                    // Checks nothing itself; the read only puts another kind of access between the
                    // moves and the later comparisons.
                    _ = t.Rotation;
                    break;
            }
        }
    }

    /// <summary>
    /// Works up to the root and multiplies on the way back, as local * (parent * grandparent).
    /// Scale, rotation and translation stand in that order because these matrices apply from left
    /// to right.
    /// </summary>
    private static Matrix4x4 Composed(Node node)
    {
        var t = node.Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return node.Parent is { } parent ? local * Composed(parent) : local;
    }

    /// <summary>
    /// The walk starts at the node itself, so a node counts as being under itself, which also rules
    /// out making it its own parent.
    /// </summary>
    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var p = node; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Multiplies from the node upwards, as (local * parent) * grandparent. This groups the
    /// products differently from Composed, so its result may differ in the last bits and is
    /// compared through Near.
    /// </summary>
    private static Vector3 ChainPosition(Node node)
    {
        var world = Matrix4x4.Identity;
        for (var p = node; p is not null; p = p.Parent)
        {
            var t = p.Transform;
            world *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }
        return world.Translation;
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_Throws()
    {
        var a = new Node("a");
        var b = new Node("b", a);
        // Accepting this would make a ring of parents, and a walk up the parents like the one in
        // IsUnder would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void TransformPoint_And_Inverse_RoundTrip()
    {
        var n = new Node();
        n.Transform.LocalPosition = new Vector3(3, -1, 2);
        n.Transform.LocalEulerAngles = new Vector3(20, 40, 60);
        // No axis has a scale of zero, so the transform can be inverted.
        n.Transform.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, 4, -2);
        Near(p, n.Transform.InverseTransformPoint(n.Transform.TransformPoint(p)));
    }

    [Fact]
    public void FindWithTag_ReturnsActiveNodes_InCreationOrder()
    {
        using var world = new TestWorld();
        // Created as first, second, third but spawned as third, first, second, so the expected
        // list can't come from spawn order. The inactive second is left out, and other is found
        // although it gets its tag only after being spawned.
        var first = new Node("first") { Tag = "HitPoint" };
        var second = new Node("second") { Tag = "HitPoint" };
        var third = new Node("third") { Tag = "HitPoint" };
        world.Engine.Spawn(third);
        world.Engine.Spawn(first);
        world.Engine.Spawn(second);
        second.Active = false;
        var other = world.Spawn("other");
        other.Tag = "HitPoint";

        var found = new List<Node>();
        Nodes.FindWithTag("HitPoint", found);

        Assert.Equal(new[] { first, third, other }, found);
    }

    [Fact]
    public void Layers_ByName_AndMasks_AreTheNamesTheGameGaveThisEngine()
    {
        using var world = new TestWorld();
        var ignore = Layers.ByName("IgnorePlayer");
        Assert.Equal(TestLayers.IgnorePlayer, ignore);
        Assert.Equal("IgnorePlayer", Layers.NameOf(ignore));
        Assert.Equal(-1, Layers.ByName("NoSuchLayer"));
        var mask = Layers.Mask("Ground", "Tower");
        Assert.True(mask.Contains(TestLayers.Ground));
        Assert.True(mask.Contains(TestLayers.Tower));
        Assert.False(mask.Contains(TestLayers.Player));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Node().Layer = 32);

        // A slot holds one name, and a name one slot.
        Assert.Throws<InvalidOperationException>(() => world.Engine.LayerNames.Define(TestLayers.Ground, "Water"));
        Assert.Throws<InvalidOperationException>(() => world.Engine.LayerNames.Define(20, "Ground"));

        // An engine only knows the names given to it.
        var elsewhere = 0;
        // The value is read straight after Run, so Run has to finish the action first. Starting
        // from 0 rather than -1 means an action that never ran would fail the check.
        OtherThread.Run(() =>
        {
            using var other = new GameEngine();
            elsewhere = other.LayerNames.ByName("IgnorePlayer");
        });
        Assert.Equal(-1, elsewhere);
        Assert.Equal("Default", Layers.NameOf(Layers.Default));
    }
}
