/*
 * Checks that the layers of two colliders decide whether they touch, both from the start and when
 * a layer changes in play. Most tests drop a unit box on the ground, whose top is at y = 0: a box
 * that is held rests with its centre near 0.5, and one that passes through sinks well below zero.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(TestLayers.IgnorePlayer, true)]  // debris falls through the player's floor
    [InlineData(Layers.Default, false)]      // anything else lands on it
    public void Layers_ThatDoNotCollide_PassThroughEachOther(int boxLayer, bool passesThrough)
    {
        using var scene = new PhysicsScene();
        scene.Ground(layer: TestLayers.Player);
        var box = scene.Box(new Vector3(0f, 1f, 0f), layer: boxLayer);

        scene.Steps(60);

        // The ground's underside is at y = -1, so a centre below that cannot belong to a box held
        // on top.
        Assert.Equal(passesThrough, box.Node.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Matrix_SetByTheGame_SeparatesNamedLayers()
    {
        using var scene = new PhysicsScene();
        scene.Physics.LayerMatrix.SetCollides("Ground", "Tower", false);
        scene.Ground();
        var piece = scene.Box(new Vector3(0f, 1f, 0f), layer: TestLayers.Tower);
        scene.Steps(60);
        Assert.True(piece.Node.Transform.Position.Y < -1f);
        // The pair was set as Ground and Tower and is read in the other order, so the matrix must
        // be symmetric. Tower against Default shows that only the named pair changed.
        Assert.False(scene.Physics.LayerMatrix.Collides(TestLayers.Tower, TestLayers.Ground));
        Assert.True(scene.Physics.LayerMatrix.Collides(TestLayers.Tower, Layers.Default));
        Assert.Throws<ArgumentException>(() => scene.Physics.LayerMatrix.SetCollides("Ground", "NoSuchLayer", false));
    }

    [Fact]
    public void LayerChange_WhileResting_DropsTheBodyThrough()
    {
        using var scene = new PhysicsScene();
        scene.Ground(layer: TestLayers.Player);
        var box = scene.Box(new Vector3(0f, 0.5f, 0f));
        scene.Steps(100);
        // The box must be asleep before the change: a sleeping body does not move by itself, so
        // the fall below proves that the layer change woke it.
        Assert.True(box.IsAsleep);
        Assert.True(box.Node.Transform.Position.Y > 0.4f);

        box.Node.Layer = TestLayers.IgnorePlayer;
        scene.Steps(30);

        Assert.True(box.Node.Transform.Position.Y < -0.5f, $"y = {box.Node.Transform.Position.Y}");
    }

    [Fact]
    public void LayerChange_WhileOverlapping_PushesTheBodiesApart()
    {
        using var scene = new PhysicsScene();
        // Without gravity, only a contact between the two boxes can change their distance.
        scene.Physics.Gravity = Vector3.Zero;
        var a = scene.Box(new Vector3(0f, 5f, 0f), layer: TestLayers.Player);
        // Unit boxes 0.6 apart overlap by 0.4, which a contact would push out.
        var b = scene.Box(new Vector3(0.6f, 5f, 0f), layer: TestLayers.IgnorePlayer);
        scene.Steps(10);
        Assert.Equal(0.6f, b.Node.Transform.Position.X - a.Node.Transform.Position.X, 4); // no contact: they stay put

        b.Node.Layer = TestLayers.Enemy;
        scene.Steps(30);

        // Touching faces would put the centres 1 apart; 0.9 allows for a little overlap left by
        // the solver.
        Assert.True(b.Node.Transform.Position.X - a.Node.Transform.Position.X > 0.9f);
    }

    [Fact]
    public void LayerChange_OfAStaticCollider_LetsARestingBodyFall()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), layer: TestLayers.Player);
        scene.Steps(100);
        Assert.True(box.IsAsleep);

        // Here the sleeping box itself is untouched. The change to the static ground beneath it
        // has to reach the box and wake it.
        ground.Layer = TestLayers.IgnorePlayer;
        scene.Steps(30);

        Assert.True(box.Node.Transform.Position.Y < -0.5f);
    }
}
