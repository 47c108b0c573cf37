/*
 * Tests the two ways a camera can be shaken. A plain camera node has its local position jittered
 * and then restored, while a virtual camera has its noise gain raised and its node left alone.
 * Both tests sample before each frame step, so the first sample shows the state right after the
 * call.
 */
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Presentation;

public sealed class CameraShakeTests : IDisposable
{
    private readonly GameWorld world = new(installContent: false);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0.3f, 0f, 0.15f, 0.4f)]  // one zero replaces both by the configured pair
    [InlineData(0f, 2f, 0.15f, 0.4f)]
    [InlineData(0.5f, 0.2f, 0.5f, 0.2f)]
    public void PositionShake_JittersForItsDuration_AndPutsTheCameraBackExactly(float duration, float strength, float expectedDuration, float expectedStrength)
    {
        var camera = world.Spawn("Camera");
        // A position away from the origin, so a shake that reset the camera to zero instead of its
        // resting place would fail.
        camera.Transform.LocalPosition = new Vector3(1.25f, 2.5f, -3f);
        var shake = world.Spawn("Shake").AddComponent(new CameraShake { cam = camera.Transform });
        world.Frame();
        Assert.Same(shake, CameraShake.Instance);
        var rest = camera.Transform.LocalPosition;

        var began = GameClock.Now;
        shake.ShakeCamera(duration, strength);
        var lastShaken = 0f;
        var largest = 0f;
        for (var i = 0; i < 60; i++)
        {
            var offset = camera.Transform.LocalPosition - rest;
            // The shake moves the camera sideways and vertically, never in depth.
            Assert.Equal(0f, offset.Z);
            if (offset != Vector3.Zero) lastShaken = GameClock.Now - began;
            largest = float.Max(largest, float.Max(float.Abs(offset.X), float.Abs(offset.Y)));
            Assert.True(largest <= expectedStrength);
            world.Frame();
        }

        Assert.Equal(rest, camera.Transform.LocalPosition);
        // The last displaced sample falls just short of the end or on it. For a duration of 0.5 s
        // the window is 0.475 to about 0.508 s.
        Assert.InRange(lastShaken, expectedDuration - 1.5f / 60f, expectedDuration + 0.5f / 60f);
        // At least one axis must pass half the strength, so a barely visible jitter does not count
        // as a shake.
        Assert.True(largest > expectedStrength * 0.5f);
    }

    [Fact]
    public void VirtualCameraShake_RaisesTheNoiseGainForTheDuration_ThenSilencesIt()
    {
        var node = world.Spawn("VCam");
        var vcam = node.AddComponent<VirtualCamera>();
        var noise = vcam.AddNoise(amplitudeGain: 0f);
        var shake = world.Spawn("Shake").AddComponent(new CameraShake { cam = node.Transform });
        node.Transform.LocalPosition = new Vector3(0f, 3f, -4f);
        world.Frame();
        var began = GameClock.Now;

        // Zero for both arguments selects the configured 0.15 s and 0.4, so the gain should read
        // 0.4 and then drop to 0.
        shake.ShakeCamera(0f, 0f);
        var gains = new List<(float Time, float Gain)>();
        for (var i = 0; i < 20; i++)
        {
            gains.Add((GameClock.Now - began, noise.AmplitudeGain));
            world.Frame();
        }

        foreach (var (time, gain) in gains)
        {
            // Samples between 0.14 and 0.17 s are skipped, since the gain may drop on either side
            // of 0.15 s by a frame.
            if (time < 0.14f) Assert.Equal(0.4f, gain);
            if (time > 0.17f) Assert.Equal(0f, gain);
        }
        Assert.Equal(new Vector3(0f, 3f, -4f), node.Transform.LocalPosition); // the noise moves the view, not the node
    }
}
