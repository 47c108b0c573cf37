/*
 * Checks camera shake from both ends: through a running world, and through the impulse formula
 * alone. In the world tests an ImpulseSource on one node emits an impulse, and the CameraBrain on
 * the camera node shifts its own position by it during later frames. A frame runs before any
 * impulse, so that the camera has settled and a resting position exists to measure from.
 */
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Cameras;

public class ImpulseTests
{
    [Fact]
    public void Impulse_ShakesAlongItsVelocity_DecaysAndEnds()
    {
        using var world = new TestWorld();
        var rig = world.Spawn("Main Camera");
        rig.AddComponent<Camera>();
        var brain = rig.AddComponent<CameraBrain>();
        world.Spawn("View").AddComponent<VirtualCamera>();
        var source = world.Spawn("Shaker").AddComponent<ImpulseSource>();
        source.Duration = 0.5f;
        world.Frame();
        var rest = brain.Transform.Position;

        source.GenerateImpulse(2f); // velocity (0, -2, 0)
        var peaks = new float[5];
        for (var i = 0; i < 30; i++)
        {
            world.Frame();
            var offset = brain.Transform.Position - rest;
            Assert.Equal(0f, offset.X, 5); // only along the velocity
            Assert.Equal(0f, offset.Z, 5);
            // Windows are six frames wide: frames 0 to 5 go to peaks[0], frames 24 to 29 to
            // peaks[4]. Comparing peaks instead of single offsets keeps zero crossings of the
            // shake from looking like decay.
            peaks[i / 6] = System.Math.Max(peaks[i / 6], float.Abs(offset.Y));
        }
        Assert.True(peaks[0] > 0.1f, $"the first tenth of a second barely moved: {peaks[0]}");
        for (var i = 1; i < peaks.Length; i++) Assert.True(peaks[i] < peaks[i - 1], $"no decay between window {i - 1} and {i}: {string.Join(", ", peaks)}");

        // The 30 frames above span the 0.5 s duration; two more carry the impulse past its end.
        world.Frames(2);
        Assert.Equal(rest, brain.Transform.Position);
        Assert.Equal(0, world.Engine.Service<ImpulseField>().Count);
    }

    [Fact]
    public void Impulse_FadesWithDistance_AndListenerCanIgnoreIt()
    {
        var impulse = new CameraImpulse(Vector3.Zero, new Vector3(0, -1, 0), 0f, 1f, 10f, 1f, ImpactRadius: 5f, DissipationDistance: 10f);
        // All three samples use the same time, so only distance can make them differ.
        var near = impulse.SignalAt(new Vector3(3, 0, 0), 0.025f).Length();
        var half = impulse.SignalAt(new Vector3(10, 0, 0), 0.025f).Length();
        var far = impulse.SignalAt(new Vector3(16, 0, 0), 0.025f).Length();
        Assert.True(near > 0f);
        // Distance 10 lies 5 past the impact radius, half of the dissipation distance of 10, hence
        // half strength. Distance 16 is beyond 5 + 10 = 15, hence exactly zero.
        Assert.Equal(near * 0.5f, half, 4);
        Assert.Equal(0f, far);

        using var world = new TestWorld();
        var rig = world.Spawn("Main Camera");
        rig.AddComponent<Camera>();
        var brain = rig.AddComponent<CameraBrain>();
        brain.ListenToImpulses = false;
        world.Spawn("View").AddComponent<VirtualCamera>();
        var source = world.Spawn("Shaker").AddComponent<ImpulseSource>();
        world.Frame();
        source.GenerateImpulse();
        world.Frames(3);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
    }
}
