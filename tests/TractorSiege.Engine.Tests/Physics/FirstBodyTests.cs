using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Engine.Tests.Physics;

/// <summary>
/// Jitter's world is made when the first body joins: a scene without physics (the start scene, a
/// menu) steps and casts against nothing without paying for it, and a world made late plays as one
/// made at start.
/// </summary>
public class FirstBodyTests
{
    [Fact]
    public void AWorldWithoutColliders_StepsAndAnswersEveryQueryWithNothing()
    {
        using var scene = new PhysicsScene();
        scene.World.Spawn("Menu");
        scene.Steps(3);

        var found = new List<Collider>();
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Axes.Up, out _, 100f));
        Assert.False(scene.Physics.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, -Axes.Up, out _, 100f));
        Assert.Equal(0, scene.Physics.CollidersInSphere(Vector3.Zero, 10f, found, LayerMask.Everything, includeTriggers: true));
        Assert.Equal(0, scene.Physics.Explode(Vector3.Zero, 10f, 100f, 0f, LayerMask.Everything));
        Assert.False(scene.Physics.HasJitterWorld);
    }

    [Fact]
    public void AWorldMadeByItsFirstBody_PlaysAsOneMadeAtStart()
    {
        // The same drop of a box onto the ground, after a few empty frames, in a world whose Jitter
        // world was made at start and in one that makes it when the ground joins.
        Vector3 Drop(bool madeAtStart)
        {
            using var scene = new PhysicsScene();
            if (madeAtStart) _ = scene.Physics.JitterWorld;
            scene.Steps(5);
            Assert.Equal(madeAtStart, scene.Physics.HasJitterWorld);
            scene.Ground();
            Assert.True(scene.Physics.HasJitterWorld);
            var box = scene.Box(new Vector3(0.3f, 3f, -0.2f));
            box.Node.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
            scene.Steps(90);
            Assert.True(scene.Physics.Raycast(new Vector3(0.3f, 5f, -0.2f), -Axes.Up, out var hit, 10f));
            Assert.Same(box.Node, hit.Collider.Node);
            return box.Node.Transform.Position;
        }

        var late = Drop(madeAtStart: false);
        var early = Drop(madeAtStart: true);
        Assert.True(late.Y < 1f, $"the box came to rest on the ground, at {late}");
        Assert.Equal(early, late);
    }

    [Fact]
    public void TheFirstBody_StocksIslandsForEveryBodyALevelMakesInPlay()
    {
        // Jitter gives every body an island; one made inside a frame allocates in play (a tower's
        // burst brings a dozen bodies at once), so the stock made with the world outlasts a level.
        using var scene = new PhysicsScene();
        scene.Ground();
        var stocked = scene.Physics.IslandsMade;
        for (var i = 0; i < 300; i++) scene.Box(new Vector3(i % 20 - 10f, 1f + i / 20, 0f), new Vector3(0.4f));
        scene.Steps(2);
        Assert.Equal(stocked, scene.Physics.IslandsMade);
    }
}
