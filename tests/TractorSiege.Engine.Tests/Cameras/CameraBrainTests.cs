/*
 * Tests how a CameraBrain picks one of several virtual cameras and moves the real camera to it.
 * Brain and Virtual build the scene, and each test then changes priorities, targets or enabled
 * states and steps the world, because the brain's choice and pose are checked after a frame has
 * run. Blend timing is counted in frames at 60 per second, with one extra frame for the switch
 * itself. The other tests cover following, damping and shake.
 */
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// The brain sits on the same node as the Camera and drives that node's position and field of
    /// view, which the tests read back.
    /// </summary>
    private static CameraBrain Brain(TestWorld world, CameraBlend blend)
    {
        var node = world.Spawn("Main Camera");
        node.AddComponent<Camera>();
        var brain = node.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return brain;
    }

    /// <summary>
    /// Cameras go live in the order they are made here, which decides ties between equal
    /// priorities.
    /// </summary>
    private static VirtualCamera Virtual(TestWorld world, string name, Vector3 position, int priority, float fieldOfView = 60f)
    {
        var node = world.Spawn(name);
        node.Transform.Position = position;
        var camera = node.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>
    /// The expected shares at t = 0.25 follow from each curve. EaseInOut agrees with 3t² - 2t³ =
    /// 0.1875 - 0.03125 = 0.15625, HardIn with t² = 0.0625, and HardOut with its mirror image, 1 -
    /// 0.75² = 0.4375.
    /// </summary>
    public static TheoryData<BlendStyle, float, float> Blends => new()
    {
        // style, seconds since the switch (1 s blends), expected share of the way from A to B
        { BlendStyle.Cut, 0f, 1f },
        { BlendStyle.Linear, 0.25f, 0.25f },
        { BlendStyle.Linear, 0.75f, 0.75f },
        { BlendStyle.EaseInOut, 0.25f, 0.15625f },
        { BlendStyle.EaseInOut, 0.5f, 0.5f },
        { BlendStyle.EaseIn, 0.25f, 0.109375f },
        { BlendStyle.EaseOut, 0.25f, 0.296875f },
        { BlendStyle.HardIn, 0.25f, 0.0625f },
        { BlendStyle.HardOut, 0.25f, 0.4375f },
        { BlendStyle.Custom, 0.25f, 0.5f },   // the custom curve reaches 1 at half time
        { BlendStyle.EaseInOut, 1.5f, 1f },   // done: at B
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Switch_BlendsFromPreviousCamera_ByStyleAndTime(BlendStyle style, float seconds, float expected)
    {
        using var world = new TestWorld();
        // Ends at half time on purpose: a quarter of the way through the blend it gives 0.5, which
        // a linear blend would not.
        var custom = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f));
        var brain = Brain(world, new CameraBlend(style, 1f, custom));
        var a = Virtual(world, "A", new Vector3(0, 0, 0), 10, fieldOfView: 40f);
        var b = Virtual(world, "B", new Vector3(10, 0, 0), 5, fieldOfView: 80f);
        world.Frame();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);

        b.Priority = 20;
        world.Frame(); // the switch frame still shows A
        // Seconds become whole frames: 0.25 s is 15 frames.
        world.Frames((int)float.Round(seconds * 60f));
        Assert.Same(b, brain.ActiveVirtualCamera);
        // Position and field of view share one weight: a linear blend at 0.25 gives x = 2.5 and a
        // field of view of 40 + 10 = 50.
        Assert.Equal(10f * expected, brain.Transform.Position.X, 2);
        Assert.Equal(40f + 40f * expected, brain.Node.GetComponent<Camera>()!.FieldOfView, 2);
    }

    [Fact]
    public void BlendStyles_ShapeTheWayAsNamed()
    {
        float W(BlendStyle s, float t) => new CameraBlend(s, 1f).Weight(t);
        foreach (var t in new[] { 0.2f, 0.4f })
        {
            Assert.True(W(BlendStyle.EaseIn, t) < t && W(BlendStyle.HardIn, t) < W(BlendStyle.EaseIn, t), "ease-in and hard-in start slowly");
            Assert.True(W(BlendStyle.EaseOut, t) > t && W(BlendStyle.HardOut, t) > W(BlendStyle.EaseOut, t), "ease-out and hard-out start fast");
        }
        foreach (BlendStyle s in Enum.GetValues<BlendStyle>())
        {
            Assert.Equal(1f, W(s, 1f), 5);
            // Cut is left out because its weight is already 1 at time zero.
            if (s != BlendStyle.Cut) Assert.Equal(0f, W(s, 0f), 5);
        }
        // A blend with no duration counts as a cut whatever its style.
        Assert.True(new CameraBlend(BlendStyle.Linear, 0f).IsCut);
    }

    [Fact]
    public void Switch_DuringBlend_StartsFromTheViewAsItWas()
    {
        using var world = new TestWorld();
        var brain = Brain(world, new CameraBlend(BlendStyle.Linear, 1f));
        Virtual(world, "A", Vector3.Zero, 10);
        var b = Virtual(world, "B", new Vector3(10, 0, 0), 5);
        var c = Virtual(world, "C", new Vector3(10, 10, 0), 1);
        world.Frame();
        b.Priority = 20;
        // One frame for the switch and 30 of the 60 blend frames.
        world.Frames(31); // halfway to B: x = 5
        Assert.Equal(5f, brain.Transform.Position.X, 1);
        c.Priority = 30;
        world.Frame();
        // The new blend must start from the mixed view at x = 5. Starting from B's own position
        // would make the picture jump to x = 10.
        Assert.Equal(new Vector3(5, 0, 0), brain.Transform.Position, new Vector3Comparer(0.1f));
        world.Frames(30); // halfway from (5, 0) to C at (10, 10)
        // Halfway between (5, 0) and (10, 10) is (7.5, 5).
        Assert.Equal(new Vector3(7.5f, 5f, 0), brain.Transform.Position, new Vector3Comparer(0.1f));
    }

    [Fact]
    public void Priorities_HighestLiveWins_TiesGoToTheLastLive_DisabledFallsBack()
    {
        using var world = new TestWorld();
        var brain = Brain(world, CameraBlend.Cut);
        var a = Virtual(world, "A", new Vector3(1, 0, 0), 10);
        var b = Virtual(world, "B", new Vector3(2, 0, 0), 10);
        world.Frame();
        Assert.Same(b, brain.ActiveVirtualCamera); // equal priority: the one that went live last

        // Turning A off and on makes it the last to go live, so it wins the tie with no change of
        // priority.
        a.Enabled = false;
        a.Enabled = true;
        world.Frame();
        Assert.Same(a, brain.ActiveVirtualCamera);

        b.Priority = 11;
        world.Frame();
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(2f, brain.Transform.Position.X, 4); // cut: at once

        // B still has the higher priority, but an inactive node takes its camera out of the
        // choice.
        b.Node.Active = false;
        world.Frame();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(1f, brain.Transform.Position.X, 4);
    }

    [Fact]
    public void VirtualCamera_FollowsWithOffsetAndLooksAtTarget()
    {
        using var world = new TestWorld();
        var brain = Brain(world, CameraBlend.Cut);
        var target = world.Spawn("Tractor");
        var camera = Virtual(world, "Chase", Vector3.Zero, 10);
        camera.Follow = target.Transform;
        camera.LookAt = target.Transform;
        camera.FollowOffset = new Vector3(0, 4, -6);
        world.Frame();
        target.Transform.Position = new Vector3(3, 0, 20);
        world.Frame();
        // Target plus offset: (3, 0, 20) + (0, 4, -6) = (3, 4, 14). Looking back at the target is
        // the offset reversed, which gives the forward vector below.
        Assert.Equal(new Vector3(3, 4, 14), brain.Transform.Position, new Vector3Comparer(1e-3f));
        var forward = Vector3.Normalize(new Vector3(0, -4, 6));
        Assert.Equal(forward, brain.Transform.Forward, new Vector3Comparer(1e-3f));

        camera.FollowDamping = 0.5f;
        target.Transform.Position = new Vector3(3, 0, 30);
        world.Frame();
        // The undamped goal is 30 - 6 = 24, and the camera starts at 14. The range excludes both
        // ends, so neither standing still nor jumping there passes.
        Assert.InRange(brain.Transform.Position.Z, 14.1f, 23.9f); // on its way, not there yet
    }

    [Fact]
    public void Noise_AmplitudeGainScalesTheShake_ZeroHoldsStill()
    {
        using var world = new TestWorld();
        var brain = Brain(world, CameraBlend.Cut);
        var camera = Virtual(world, "Shaky", new Vector3(0, 2, 0), 10);
        var noise = camera.AddNoise(amplitudeGain: 0f);
        world.Frames(5);
        // Compared exactly, without a tolerance: a zero gain must add no offset at all.
        Assert.Equal(new Vector3(0, 2, 0), brain.Transform.Position);

        noise.AmplitudeGain = 3f;
        var largest = 0f;
        for (var i = 0; i < 60; i++)
        {
            world.Frame();
            // Keeps the largest offset over one second, since the shake may pass close to the rest
            // position in a single frame.
            largest = System.Math.Max(largest, Vector3.Distance(brain.Transform.Position, new Vector3(0, 2, 0)));
        }
        // The lower bound proves that the camera moved; the upper one, 0.24, grows with the gain
        // of 3.
        Assert.InRange(largest, 0.01f, 3f * 0.08f);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors whose straight-line distance is within the tolerance, rather
/// than comparing each component.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness gives no other simple way
    /// to ensure it, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
