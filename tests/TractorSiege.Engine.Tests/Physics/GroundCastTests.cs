/*
 * Checks that PhysicsWorld.CastDown, which can answer from a grid of the ground, gives the same
 * hit as an ordinary cast through Jitter's tree. Road builds a varied stretch of level out of Slab
 * pieces, and AssertSameAsTheTree sends one downward cast both ways and compares the results. The
 * tests sweep the whole road, then change the ground under a fixed cast, then put a body on the
 * ground layer. GroundGridAnswers, read before and after, tells which of the two ways answered.
 * After each change to the scene a physics step runs before the next cast.
 */
using System.Numerics;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Physics;

public class GroundCastTests
{
    private static readonly LayerMask Ground = LayerMask.Of(TestLayers.Ground);

    /// <summary>
    /// Places a slab by the centre of its top face, so that neighbours line up by their driving
    /// surface whatever their thickness or tilt.
    /// </summary>
    private static Node Slab(PhysicsScene scene, Vector3 topCentre, Vector3 size, float pitchDegrees = 0f, float yawDegrees = 0f)
    {
        var node = scene.World.Spawn("Slab");
        node.Layer = TestLayers.Ground;
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * float.Pi / 180f, pitchDegrees * float.Pi / 180f, 0f);
        // The box is centred on its node, so the node goes half a thickness below the top, along
        // the slab's own up. A flat slab 2 thick with its top at y = 0.4 is centred at y = -0.6.
        node.Transform.Position = topCentre - Vector3.Transform(Axes.Up, rotation) * (size.Y * 0.5f);
        node.Transform.Rotation = rotation;
        node.AddComponent<BoxCollider>().Size = size;
        return node;
    }

    // A road as levels build it: slabs end to end, a step up, a ramp, a gap, a slab turned aside,
    // a boulder, a trigger zone and a crate on another layer.
    private static PhysicsScene Road()
    {
        var scene = new PhysicsScene();
        Slab(scene, new Vector3(0f, 0f, 0f), new Vector3(6f, 2f, 10f));
        Slab(scene, new Vector3(0f, 0.4f, 10f), new Vector3(6f, 2f, 10f));
        // Negative pitch raises the far end: half the length, 5.1, times the sine of 11.3 degrees
        // is about 1, so the top climbs from 0.4 to 2.4 between z = 15 and z = 25 and meets the
        // slab before it. The next slab begins at z = 29, which leaves the gap.
        Slab(scene, new Vector3(0f, 1.4f, 20f), new Vector3(6f, 2f, 10.2f), pitchDegrees: -11.3f);
        Slab(scene, new Vector3(0.5f, 2.4f, 33f), new Vector3(5f, 2f, 8f));
        Slab(scene, new Vector3(-1f, 2.4f, 45f), new Vector3(4f, 2f, 8f), yawDegrees: 30f);
        var boulder = scene.World.Spawn("Boulder");
        boulder.Layer = TestLayers.Ground;
        boulder.Transform.Position = new Vector3(1.5f, 0.9f, 4f);
        boulder.AddComponent<SphereCollider>().Radius = 0.6f;
        var zone = scene.World.Spawn("Zone");
        // The zone shares the ground layer, so the mask alone cannot leave it out. The crate below
        // is the opposite case: solid, but on a layer outside the mask.
        zone.Layer = TestLayers.Ground;
        zone.Transform.Position = new Vector3(-1.5f, 1f, 6f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1f, 2f, 1f);
        trigger.IsTrigger = true;
        var crate = scene.World.Spawn("Crate");
        crate.Layer = TestLayers.Tower;
        crate.Transform.Position = new Vector3(-2f, 1f, 14f);
        crate.AddComponent<BoxCollider>();
        scene.Steps(1);
        return scene;
    }

    /// <summary>
    /// Casts once through CastDown and once through the tree, a ray when the radius is zero and a
    /// swept sphere otherwise, and requires the same answer within small tolerances.
    /// </summary>
    private static void AssertSameAsTheTree(PhysicsWorld physics, Vector3 origin, float radius, float range, LayerMask mask)
    {
        var grid = physics.CastDown(origin, radius, range, mask, out var fast);
        var tree = radius > 0f
            ? physics.SphereCast(origin, radius, -Axes.Up, out var slow, range, mask)
            : physics.Raycast(origin, -Axes.Up, out slow, range, mask);
        var where = $"from {origin}, radius {radius}";
        Assert.True(tree == grid, $"{where}: the tree says {tree}, the grid {grid}");
        // Two misses agree, and there is no hit to compare.
        if (!tree) return;
        Assert.Same(slow.Collider, fast.Collider);
        Assert.True(float.Abs(slow.Distance - fast.Distance) < 2e-3f, $"{where}: distance {slow.Distance} against {fast.Distance}");
        // The tree's sweep places the touching point only to within a centimetre or so.
        Assert.True(Vector3.Distance(slow.Point, fast.Point) < 2e-2f, $"{where}: point {slow.Point} against {fast.Point}");
        // Between unit normals, a difference of 0.01 is an angle of about 0.6 degrees.
        Assert.True(Vector3.Distance(slow.Normal, fast.Normal) < 1e-2f, $"{where}: normal {slow.Normal} against {fast.Normal}");
    }

    /// <summary>
    /// The ranges make some casts end in the air. A ray from 4.2 with range 4 stops at 0.2, above
    /// the first slab's top at 0, yet reaches the second at 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(0.3f, 4f)]
    [InlineData(0.5f, 1.2f)]   // short: over the ramp's top and the step it falls short
    [InlineData(1.2f, 6f)]
    public void DownwardCasts_AgreeWithTheTree_OverTheWholeRoad(float radius, float range)
    {
        using var scene = Road();
        var physics = scene.Physics;
        var before = physics.GroundGridAnswers;
        var casts = 0;
        // The sweep runs past the road's sides and both ends, so misses are compared too. It makes
        // 160 by 25 places at four heights, 16,000 casts, of which the grid must answer more than
        // 3,200.
        for (var z = -7f; z <= 52f; z += 0.37f)
        for (var x = -5f; x <= 5f; x += 0.41f)
        {
            // The lowest height starts inside the upper slabs, which span 0.4 to 2.4, while the
            // two highest start above every top.
            foreach (var height in (ReadOnlySpan<float>)[0.45f, 1.3f, 3.1f, 4.2f])
            {
                AssertSameAsTheTree(physics, new Vector3(x, height, z), radius, range, Ground);
                casts++;
            }
        }
        // Most of the road is plain slab or open air: the grid answers those itself.
        Assert.True(physics.GroundGridAnswers - before > casts / 5, $"{physics.GroundGridAnswers - before} of {casts} answered by the grid");
    }

    [Fact]
    public void TheGrid_FollowsTheGround_WhenASlabMovesChangesLayerOrComesOrGoes()
    {
        using var scene = Road();
        var physics = scene.Physics;
        var origin = new Vector3(0f, 3f, 2f);
        // Casting before anything changes means that an answer kept from here would be wrong after
        // the slab arrives.
        AssertSameAsTheTree(physics, origin, 0.3f, 5f, Ground);

        var lifted = Slab(scene, new Vector3(0f, 1f, 2f), new Vector3(2f, 1f, 2f));
        scene.Steps(1);
        Assert.True(physics.CastDown(origin, 0.3f, 5f, Ground, out var hit));
        Assert.Same(lifted.GetComponent<Collider>(), hit.Collider);
        AssertSameAsTheTree(physics, origin, 0.3f, 5f, Ground);

        lifted.Transform.Position += new Vector3(0f, 0.5f, 0f);
        scene.Steps(1);
        Assert.True(physics.CastDown(origin, 0.3f, 5f, Ground, out hit));
        // Distance is how far the sphere's centre travels: from 3 down to the raised top at 1.5
        // plus the radius 0.3, so 1.2.
        Assert.Equal(3f - 1.5f - 0.3f, hit.Distance, 3);
        AssertSameAsTheTree(physics, origin, 0.3f, 5f, Ground);

        lifted.Layer = TestLayers.Tower;
        scene.Steps(1);
        Assert.True(physics.CastDown(origin, 0.3f, 5f, Ground, out hit));
        Assert.Equal(3f - 0.3f, hit.Distance, 3);
        AssertSameAsTheTree(physics, origin, 0.3f, 5f, Ground);

        // Back on the ground layer for a step, so that the slab is destroyed while it counts as
        // ground, not after it has already left.
        lifted.Layer = TestLayers.Ground;
        scene.Steps(1);
        lifted.Destroy();
        scene.Steps(1);
        AssertSameAsTheTree(physics, origin, 0.3f, 5f, Ground);
        Assert.True(physics.CastDown(origin, 0.3f, 5f, Ground, out hit));
        Assert.Equal(3f - 0.3f, hit.Distance, 3);
    }

    [Fact]
    public void ALayerWithBodies_IsCastThroughTheTree()
    {
        using var scene = Road();
        var physics = scene.Physics;
        var rolling = scene.Box(new Vector3(0f, 1.5f, 2f), layer: TestLayers.Ground, kinematic: true);
        scene.Steps(1);
        var before = physics.GroundGridAnswers;
        Assert.True(physics.CastDown(new Vector3(0f, 4f, 2f), 0.2f, 6f, Ground, out var hit));
        Assert.Same(rolling.Node.GetComponent<Collider>(), hit.Collider);
        // An unchanged count shows that the grid did not give this answer, although the mask is
        // the same as in the other tests.
        Assert.Equal(before, physics.GroundGridAnswers);
    }
}
