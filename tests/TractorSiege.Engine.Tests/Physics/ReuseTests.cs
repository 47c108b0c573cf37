/*
 * Follows Jitter's bodies, shapes and contact sets by reference while nodes are switched off and
 * on, to show which are kept and which are rebuilt. Raycasts from above then confirm that the
 * physics stands where and as large as the node says. The last test loads a level with a
 * switched-off limb and checks that what was prepared at load is what its body uses once it joins.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Physics;

/// <summary>
/// A body or collider switched off and on again (a pooled object's reuse) takes back the Jitter body
/// and shape it had, unless what the shape was built for changed meanwhile.
/// </summary>
public class ReuseTests
{
    /// <summary>
    /// What happens to the box while it is switched off. A move leaves the shape valid, while a new
    /// size or scale does not.
    /// </summary>
    public enum Change { Nothing, Moved, Size, Scale }

    /// <summary>
    /// The ray starts at y = 10 above a box centred at y = 5, so the distance gives its height: 4.5
    /// for size 1, 3.5 for size 3 and 4 for scale 2. The x value is where the box should be
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(Change.Nothing, 0f, 4.5f, true)]
    [InlineData(Change.Moved, 3f, 4.5f, true)]
    [InlineData(Change.Size, 0f, 3.5f, false)]
    [InlineData(Change.Scale, 0f, 4f, false)]
    public void SwitchingABodyOffAndOn_KeepsItsJitterObjects_UnlessTheShapeMustChange(Change change, float x, float distance, bool sameShape)
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(new Vector3(0f, 5f, 0f), kinematic: true);
        var collider = body.Node.GetComponent<BoxCollider>()!;
        scene.Steps(1);
        var rigid = body.Rigid;
        var shape = collider.Shape;

        body.Node.Active = false;
        switch (change)
        {
            case Change.Moved: body.Node.Transform.Position = new Vector3(3f, 5f, 0f); break;
            case Change.Size: collider.Size = new Vector3(3f, 3f, 3f); break;
            case Change.Scale: body.Node.Transform.LocalScale = new Vector3(2f, 2f, 2f); break;
        }
        body.Node.Active = true;
        scene.Steps(1);

        // The rigid body is kept in every case; only the shape may be replaced.
        Assert.Same(rigid, body.Rigid);
        Assert.Equal(sameShape, ReferenceEquals(shape, collider.Shape));
        Assert.True(scene.Physics.Raycast(new Vector3(x, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Equal(distance, hit.Distance, 3);
        // For the moved box, x is 3 and the ray over the old place must miss, so nothing is left
        // behind there. For the others x is 0 and the same ray must hit.
        Assert.Equal(x != 0f, !scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out _, 20f));
    }

    [Fact]
    public void AStaticColliderSwitchedOffAndOn_StandsAgainOnItsOwnKeptBody()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        scene.Steps(1);
        var collider = ground.GetComponent<BoxCollider>()!;
        var own = collider.OwnBody;

        ground.Active = false;
        // No step runs between the switches and the casts: leaving and rejoining must show in
        // queries at once.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out _, 20f));
        ground.Active = true;

        Assert.Same(own, collider.OwnBody);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Fact]
    public void DestroyingSwitchedOffPhysics_TakesItsKeptBodiesOutOfTheJitterWorld()
    {
        using var scene = new PhysicsScene();
        // Counted before the box and ground exist, so the checks below do not depend on how many
        // bodies Jitter's world starts with.
        var before = scene.Physics.JitterWorld.RigidBodies.Count;
        var body = scene.Box(new Vector3(0f, 5f, 0f));
        var ground = scene.Ground();
        scene.Steps(1);
        body.Node.Active = false;
        ground.Active = false;
        scene.Steps(1);
        // Switched off, the box's body and the ground's own body both stay in Jitter's world,
        // ready for reuse. Only destroying the nodes gives them up.
        Assert.Equal(before + 2, scene.Physics.JitterWorld.RigidBodies.Count);

        body.Node.Destroy();
        ground.Destroy();
        scene.Steps(1);

        Assert.Equal(before, scene.Physics.JitterWorld.RigidBodies.Count);
    }

    [Fact]
    public void ABodyBackFromThePool_FallsFromItsFirstStep()
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere(new Vector3(0f, 5f, 0f));
        scene.Steps(3);
        body.Node.Active = false;
        scene.Steps(3);
        // The first three steps left the sphere falling, so its speed is cleared and its height
        // restored to make the next step a fall from rest.
        body.Velocity = Vector3.Zero;
        body.Node.Transform.Position = new Vector3(0f, 5f, 0f);
        body.Node.Active = true;
        Assert.False(body.IsAsleep);

        scene.Steps(1);

        // Half the step's gravity before the step and half after: the parabola's first point.
        var dt = scene.Dt;
        // The order of integration matters here: moving by the full speed reached at the step's
        // end would drop the sphere by g dt², twice as far.
        Assert.Equal(5f - 0.5f * 9.81f * dt * dt, body.Node.Transform.Position.Y, 5);
        Assert.Equal(-9.81f * dt, body.Velocity.Y, 4);
    }

    [Fact]
    public void ASwitchedOffPartOfALevel_HasItsShapesAndContactRoomBuiltAtLoad_AndUsesThemWhenSwitchedOn()
    {
        // Set by the scene builder, which has run by the time the world is constructed; the lines
        // after it rely on that.
        Node? limb = null;
        // No spare islands beyond those the bodies need: the limb's must be made at load, not when it joins.
        using var world = new TestWorld(new EngineOptions { PhysicsSpareIslands = 0 }, install: e => e.Scenes.List.Set(0, new DelegateSceneBuilder("Level", _ =>
        {
            var floor = new Node("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
            e.Spawn(floor);
            var root = new Node("Enemy");
            // The limb is active itself but sits under an inactive parent, so it is loaded without
            // joining the physics world.
            var part = new Node("Ragdoll", root) { Active = false };
            limb = new Node("Limb", part);
            limb.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
            limb.AddComponent(new Body());
            limb.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
            e.Spawn(root);
        })));
        var body = limb!.GetComponent<Body>()!;
        var collider = limb.GetComponent<BoxCollider>()!;
        // References to what load prepared, taken now because the body hands them over when it
        // joins.
        var built = collider.SpareShape;
        var contacts = body.SpareContacts;
        var connections = body.SpareConnections;
        var shapes = body.SpareShapes;
        Assert.NotNull(built);
        Assert.NotNull(shapes);
        Assert.NotNull(contacts);
        Assert.NotNull(connections);
        Assert.False(collider.IsInWorld);
        var islands = world.Engine.Physics.IslandsMade;
        // One island for each body already in Jitter's world, and at least one more for the limb
        // still waiting.
        Assert.True(islands >= world.Engine.Physics.JitterWorld.RigidBodies.Count + 1);

        limb.Parent!.Active = true;
        world.Frame();

        Assert.Same(built, collider.Shape);
        // Jitter's body must hold the very sets prepared at load, not copies or sets of its own.
        Assert.Same(contacts, JitterInternals.Contacts(body.Rigid!));
        Assert.Same(connections, JitterInternals.Connections(body.Rigid!));
        Assert.Same(shapes, JitterInternals.Shapes(body.Rigid!));
        Assert.Same(built, Assert.Single(shapes!));
        // Once handed over, the set is no longer kept as a spare, so it has one owner.
        Assert.Null(body.SpareContacts);
        // The count is unchanged, so joining used an island that was already made.
        Assert.Equal(islands, world.Engine.Physics.IslandsMade);
        Assert.True(world.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Equal(4f, hit.Distance, 3);

        // The sets made at load serve Jitter as its own would: the limb lands on the floor and rests there.
        for (var i = 0; i < 180; i++) world.Frame();
        // The limb is 2 high and the floor's top is at y = 0, so at rest its centre is at 1.
        Assert.Equal(1f, body.Node.Transform.Position.Y, 1);
        Assert.NotEmpty(contacts!);
    }
}
