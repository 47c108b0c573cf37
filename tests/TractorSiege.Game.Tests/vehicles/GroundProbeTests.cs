/*
 * Checks that a ground probe which keeps its last answer never returns a stale one. The single
 * theory casts once onto a known floor, makes one change to the scene, steps the world, then casts
 * again with the same probe. The second answer is compared with the expected distance and with a
 * direct physics query. Both casts must come from the same probe instance, since a new one would
 * have nothing remembered.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

public sealed class GroundProbeTests
{
    /// <summary>
    /// The one thing altered between the two casts. Nothing is the control case: the remembered
    /// answer has to hold when the scene is unchanged.
    /// </summary>
    public enum Change { Nothing, GroundMoved, GroundRemoved, BodyInTheGroundLayer, ProbeMoved }

    /// <summary>
    /// A probe that remembers its answer must give exactly what a fresh cast gives, whatever changed
    /// between two probes.
    /// </summary>
    [Theory]
    [InlineData(Change.Nothing, true, 1.0f)]
    [InlineData(Change.GroundMoved, true, 1.5f)]
    [InlineData(Change.GroundRemoved, false, 0f)]
    [InlineData(Change.BodyInTheGroundLayer, true, 0.5f)]
    [InlineData(Change.ProbeMoved, true, 2.0f)]
    public void RememberedProbe_AnswersAsAFreshCast(Change change, bool grounded, float distance)
    {
        using var world = new GameWorld(installContent: false);
        var ground = world.Spawn("Ground");
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // A 1 m thick box centred at -0.5 puts the ground's top at y = 0, so the sphere's
        // underside at 1.3 - 0.3 = 1.0 gives a distance of 1.
        ground.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
        var origin = world.Spawn("Probe");
        origin.Transform.Position = new Vector3(0f, 1.3f, 0f); // a 0.3 sphere 1 m above the ground
        world.Frames(2);

        var probe = new GroundProbe();
        var mask = LayerMask.Of(GameLayers.Ground);
        Assert.True(probe.Cast(world.Engine.Physics, origin.Transform, 0.3f, 3f, mask, out var first));
        Assert.Equal(1f, first.Distance, 3);

        switch (change)
        {
            case Change.GroundMoved:
                // The top drops to -0.5, so the distance grows from 1 to 1.5.
                ground.Transform.Position = new Vector3(0f, -1f, 0f);
                break;
            case Change.GroundRemoved:
                ground.Active = false;
                break;
            case Change.BodyInTheGroundLayer:
                var crate = world.Spawn("Crate");
                crate.Layer = GameLayers.Ground;
                crate.Transform.Position = new Vector3(0f, 0.25f, 0f);
                crate.AddComponent(new Body { UseGravity = false, IsKinematic = true });
                // A 0.5 m high box centred at 0.25 has its top at 0.5, halfway up to the sphere,
                // so a new collider in the layer must shorten the distance to 0.5.
                crate.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.5f, 1f) });
                break;
            case Change.ProbeMoved:
                origin.Transform.Position = new Vector3(0f, 2.3f, 0f);
                break;
        }
        world.Frames(2);

        Assert.Equal(grounded, probe.Cast(world.Engine.Physics, origin.Transform, 0.3f, 3f, mask, out var second));
        Assert.Equal(distance, second.Distance, 3);
        // Casts with the same radius, reach and mask without using the probe, so the two results
        // differ only if the probe's memory is wrong.
        Assert.Equal(grounded, PhysicsQuery.SphereCast(origin.Transform.Position, 0.3f, -Axes.Up, out var fresh, 3f, mask));
        Assert.Equal(fresh.Distance, second.Distance, 5);
    }
}
