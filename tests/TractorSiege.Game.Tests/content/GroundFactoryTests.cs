/*
 * Builds one ground slab from a GroundSegment and probes it from above with a ray, to check its
 * height, slope and side edges. Each case gets a fresh world without game content.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public sealed class GroundFactoryTests : IDisposable
{
    private readonly GameWorld world = new(installContent: false);

    private HeadlessHost host => world.Host;

    public void Dispose() => world.Dispose();

    [Theory]
    // height at the near end, rise, x and z probed, expected top (NaN: a hole)
    [InlineData(0f, 0f, 0f, 5f, 0f)]
    [InlineData(1f, 0f, 6.9f, 5f, 1f)]
    [InlineData(0f, 2f, 0f, 0.01f, 0f)]
    [InlineData(0f, 2f, 0f, 10f, 1f)]
    [InlineData(0f, 2f, 0f, 19.99f, 2f)]
    [InlineData(0f, 0f, 7.2f, 5f, float.NaN)]
    public void Slab_TopLiesWhereTheSegmentSays(float height, float rise, float x, float z, float expectedTop)
    {
        // The slab runs from z = 0 to 20 and is 14 wide around x = 0, so x = 6.9 hits and 7.2
        // misses. A rise of 2 gives 2 × 10 / 20 = 1 at z = 10.
        var slab = host.Engine.Spawn(GroundFactory.Build(new GroundSegment(0f, 20f, 0f, 14f, height, rise), 0));
        // One step lets physics take in the new collider before the ray is cast.
        host.Step(0.02f);

        var hit = PhysicsQuery.Raycast(new Vector3(x, 10f, z), -Axes.Up, out var cast, 30f, LayerMask.Of(GameLayers.Ground));

        Assert.Equal(!float.IsNaN(expectedTop), hit);
        if (hit)
        {
            // The ray starts at height 10 and points straight down, so a distance of 9 means a top
            // at 1.
            Assert.Equal(expectedTop, 10f - cast.Distance, 2);
            Assert.Same(slab, cast.Collider.Node);
            Assert.True(cast.Collider.Node.CompareTag("Ground"));
        }
    }
}
