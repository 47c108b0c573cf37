using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Engine.Tests.Physics;

public class DeterminismTests
{
    private sealed class Shover : Component
    {
        /// <summary>
        /// Must be set before the first step, as OnPhysicsStep uses it without a null check.
        /// </summary>
        public Body? Target;
        public override void OnPhysicsStep() => Target!.AddForce(new Vector3(3f, 0f, 1f));
    }

    private static List<(Vector3, Quaternion)> Run(bool emptyStores = false)
    {
        // A store of islands kept only a few ahead of the bodies, so that it is topped up many times as they join.
        using var scene = new PhysicsScene(new EngineOptions { PhysicsSpareIslands = 4 });
        var jitter = scene.Physics.JitterWorld;
        var stocked = new HashSet<object>(JitterInternals.ArbiterPool(jitter));
        scene.Ground();
        var bodies = new List<Body>();
        for (var i = 0; i < 24; i++)
        {
            var body = scene.Box(new Vector3(i % 4 * 0.7f, 1f + i * 0.6f, i / 4 % 2 * 0.4f));
            body.Node.Transform.EulerAngles = new Vector3(i * 7f, i * 13f, i * 3f);
            bodies.Add(body);
        }
        scene.World.Spawn("Shover").AddComponent<Shover>().Target = bodies[5];
        bodies[9].AddExplosionForce(30f, new Vector3(0f, 0f, 0f), 20f, 1f);
        if (emptyStores)
        {
            // Jitter makes every contact, and every island the bodies split into, itself.
            JitterInternals.ArbiterPool(jitter).Clear();
            JitterInternals.IslandPool(jitter).Clear();
        }
        scene.Steps(150);
        if (!emptyStores)
        {
            // Every contact and island in play came from the world's stores: the step built none.
            var touching = 0;
            foreach (var b in bodies)
            {
                foreach (var contact in b.Rigid!.Contacts)
                {
                    Assert.Contains(contact, stocked);
                    touching++;
                }
            }
            Assert.True(touching > 0);
            // Each island is in play or back in the store, and all but the one of Jitter's own fixed body were made by the world.
            Assert.True(scene.Physics.IslandsMade >= jitter.RigidBodies.Count);
            Assert.Equal(scene.Physics.IslandsMade + 1, jitter.Islands.Count + JitterInternals.IslandPool(jitter).Count);
        }
        var poses = new List<(Vector3, Quaternion)>();
        foreach (var b in bodies) poses.Add((b.Node.Transform.Position, b.Node.Transform.Rotation));
        return poses;
    }

    [Fact]
    public void TwoIdenticalRuns_GiveBitIdenticalPoses()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Item1, second[i].Item1); // exact equality, not within a tolerance
            Assert.Equal(first[i].Item2, second[i].Item2);
        }
        // Guards against a pass in which the boxes share one pose.
        Assert.NotEqual(first[0].Item1, first[1].Item1);
    }

    [Fact]
    public void TheWorldsStoresOfContactsAndIslands_ChangeNoPose()
    {
        var stocked = Run();
        var bare = Run(emptyStores: true);
        for (var i = 0; i < stocked.Count; i++)
        {
            Assert.Equal(bare[i].Item1, stocked[i].Item1);
            Assert.Equal(bare[i].Item2, stocked[i].Item2);
        }
    }
}
