/*
 * Checks raycasts, sphere casts and overlap queries against known shapes: the distance, point,
 * normal, collider and body they report, and how layer masks, maximum distance and triggers filter
 * them. Most tests start from Scene, which gives a ground and a crate on separate layers, and work
 * out the expected distance from those heights. The queries run straight after the colliders are
 * added, without a step; only the static version test steps, because it compares the counter
 * before and after moves. The caller of Scene owns the result and disposes it.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Physics;

public class CastTests
{
    // The ground's top is at y = 0; a 1 m box stands on it at x = 5 (top at y = 1).
    private static PhysicsScene Scene(out Node box)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        box = scene.World.Spawn("Crate");
        // A layer other than the ground's lets a mask pick out or skip the crate alone.
        box.Layer = TestLayers.Tower;
        box.Transform.Position = new Vector3(5f, 0.5f, 0f);
        // No Body is added, so the crate is a static collider and hits on it report a null body.
        box.AddComponent<BoxCollider>();
        return scene;
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 0f, -1f, 0f, 3f, 0f, 1f, 0f)]       // straight down onto the ground
    [InlineData(0f, 0.5f, 0f, 1f, 0f, 0f, 4.5f, -1f, 0f, 0f)]   // sideways into the crate's face
    [InlineData(5f, 4f, 0f, 0f, -2f, 0f, 3f, 0f, 1f, 0f)]       // a long direction still gives metres
    public void Raycast_ReportsDistancePointAndOutwardNormal(float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz)
    {
        using var scene = Scene(out _);
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        Assert.True(scene.Physics.Raycast(origin, direction, out var hit, 100f));

        Assert.Equal(distance, hit.Distance, 3);
        // The direction is normalised here because distances are in metres whatever its length:
        // the third row's (0, -2, 0) must report 3 m down to the crate's top, not 1.5.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Raycast_StopsAtMaxDistance_AndHonoursTheMask()
    {
        using var scene = Scene(out var crate);
        var origin = new Vector3(5f, 4f, 0f);
        // The crate's top is 3 m below the origin, so 2.9 falls just short and 3.1 just reaches
        // it.
        Assert.False(scene.Physics.Raycast(origin, -Axes.Up, out _, 2.9f));
        Assert.True(scene.Physics.Raycast(origin, -Axes.Up, out var hit, 3.1f));
        Assert.Same(crate.GetComponent<Collider>(), hit.Collider);

        // With the crate's layer masked out the ray goes on through it to the ground, 4 m down.
        Assert.True(scene.Physics.Raycast(origin, -Axes.Up, out hit, 10f, LayerMask.Everything.Without(TestLayers.Tower)));
        Assert.Equal(TestLayers.Ground, hit.Collider.Layer);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.False(scene.Physics.Raycast(origin, -Axes.Up, out _, 10f, LayerMask.Of(TestLayers.Enemy)));
    }

    // A cast that leaves triggers out may keep its answer while the static version stays: a moving
    // static trigger leaves it, a moving solid static collider does not.
    [Fact]
    public void StaticVersion_MovesWithSolidStatics_NotWithTriggers()
    {
        using var scene = Scene(out var crate);
        var zone = scene.StaticTrigger(new Vector3(0f, 2f, 0f), Vector3.One);
        // Steps once so that the new colliders are taken in before the version is read; otherwise
        // their arrival could pass for a change caused by the moves below.
        scene.Steps(1);
        var version = scene.Physics.StaticVersion;

        zone.Node.Transform.Position = new Vector3(0.5f, 2f, 0f);
        scene.Steps(1);
        Assert.Equal(version, scene.Physics.StaticVersion);

        // The crate has no body, so moving its node changes the solid static world.
        crate.Transform.Position = new Vector3(6f, 0.5f, 0f);
        scene.Steps(1);
        Assert.NotEqual(version, scene.Physics.StaticVersion);
    }

    [Fact]
    public void Casts_SeeTriggersOnlyWhenAsked()
    {
        using var scene = Scene(out _);
        // The zone spans y = 1.5 to 2.5, between the ray's start and the ground, so whether
        // triggers count decides which of the two is hit.
        var zone = scene.StaticTrigger(new Vector3(0f, 2f, 0f), Vector3.One);
        var origin = new Vector3(0f, 5f, 0f);

        // These static calls name no scene, so they must find the one created above by themselves.
        Assert.True(PhysicsQuery.Raycast(origin, -Axes.Up, out var hit, 10f, LayerMask.Everything));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(PhysicsQuery.Raycast(origin, -Axes.Up, out hit, 10f, LayerMask.Everything, includeTriggers: true));
        Assert.Same(zone.Node.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);

        Assert.True(PhysicsQuery.SphereCast(origin, 0.25f, -Axes.Up, out hit, 10f, LayerMask.Everything));
        // A sphere cast reports how far the centre travels until the surface touches: 5 − 0.25 =
        // 4.75 to the ground, and 5 − 2.5 − 0.25 = 2.25 to the zone.
        Assert.Equal(4.75f, hit.Distance, 2);
        Assert.True(PhysicsQuery.SphereCast(origin, 0.25f, -Axes.Up, out hit, 10f, LayerMask.Everything, includeTriggers: true));
        Assert.Equal(2.25f, hit.Distance, 2);
    }

    /// <summary>
    /// The expected distance is height − radius in each row. It goes negative when the sphere
    /// starts sunk in: 0.3 − 0.5 = -0.2, the way back to bare contact. Such a start still counts as
    /// a hit, with the same upward normal and a point on the ground's surface.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 2.5f)]   // clear of the ground
    [InlineData(0.5f, 0.5f, 0f)]   // resting on it
    [InlineData(0.49f, 0.5f, -0.01f)] // sunk a little, less than the start-back skin
    [InlineData(0.3f, 0.5f, -0.2f)]   // sunk deeper than the skin
    public void SphereCast_Down_ReportsTrueDistanceAndGroundNormal(float height, float radius, float expected)
    {
        using var scene = Scene(out _);
        var origin = new Vector3(0f, height, 0f);

        Assert.True(scene.Physics.SphereCast(origin, radius, -Axes.Up, out var hit, 5f, LayerMask.Of(TestLayers.Ground)));

        Assert.Equal(expected, hit.Distance, 2);
        Assert.True(Vector3.Distance(Axes.Up, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.Equal(TestLayers.Ground, hit.Collider.Layer);
    }

    [Fact]
    public void SphereCast_Sideways_HitsTheCrateFace()
    {
        using var scene = Scene(out var crate);
        Assert.True(scene.Physics.SphereCast(new Vector3(0f, 0.5f, 0f), 0.25f, Vector3.UnitX, out var hit, 10f, LayerMask.Of(TestLayers.Tower)));
        // The crate's face is at x = 4.5 and the sphere's front runs 0.25 ahead of its centre.
        Assert.Equal(4.25f, hit.Distance, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Same(crate.GetComponent<Collider>(), hit.Collider);
        Assert.Null(hit.Body);
    }

    [Fact]
    public void Raycast_HitsCapsuleAlongItsHeight_AndReportsItsBody()
    {
        using var scene = new PhysicsScene();
        var node = scene.World.Spawn("Pillar");
        node.Transform.Position = new Vector3(0f, 5f, 0f);
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        // Height includes both caps: the top is at 5 + 2 = 7, which leaves 3 m from the ray's
        // start at y = 10.
        capsule.Height = 4f;
        var body = node.AddComponent<Body>();
        body.IsKinematic = true;

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out var top, 20f));
        Assert.Equal(3f, top.Distance, 3); // top of the cap at 5 + 2
        // The straight part of the side runs from y = 3.5 to 6.5, so at 6.4 the ray still meets
        // the full radius: 5 − 0.5 = 4.5. A little higher it would meet the cap, further in.
        Assert.True(scene.Physics.Raycast(new Vector3(-5f, 6.4f, 0f), Vector3.UnitX, out var side, 20f));
        Assert.Equal(4.5f, side.Distance, 3);
        Assert.Same(body, side.Body);
    }

    [Fact]
    public void OverlapSphere_FindsTouchingCollidersInTheMask()
    {
        using var scene = Scene(out var crate);
        var found = new List<Collider>();
        // The centre is 0.2 above the ground and 0.1 from the crate's face, so a radius of 0.5
        // touches both. The last query, at y = 3, reaches down only to 2.5 and finds nothing.
        Assert.Equal(2, scene.Physics.CollidersInSphere(new Vector3(4.4f, 0.2f, 0f), 0.5f, found, LayerMask.Everything));
        Assert.Equal(1, scene.Physics.CollidersInSphere(new Vector3(4.4f, 0.2f, 0f), 0.5f, found, LayerMask.Of(TestLayers.Tower)));
        Assert.Same(crate.GetComponent<Collider>(), found[0]);
        Assert.Equal(0, scene.Physics.CollidersInSphere(new Vector3(0f, 3f, 0f), 0.5f, found, LayerMask.Everything));
    }
}
