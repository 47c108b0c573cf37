using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Tests.Support;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

/// <summary>The hover spring's terms, one physics step at a time on a free body (no gravity, no ground).</summary>
public sealed class HoverDriveTests
{
    private const float Height = 0.78f;
    private const float Strength = 1000f;

    /// <summary>Sets the body's velocity, then applies the hover with the given probe distance and damper in its next step.</summary>
    private sealed class OneStep : Component
    {
        public float Distance;
        public float Damper;
        public Vector3 Start;
        public bool Done;
        public override void OnPhysicsStep()
        {
            if (Done) return;
            var body = GetComponent<Body>()!;
            body.Velocity = Start;
            HoverDrive.HoverOrFall(body, grounded: true, Distance, Height, Strength, Damper, gravity: -700f);
            Done = true;
        }
    }

    /// <summary>The vertical velocity after one step that began at <paramref name="start"/>.</summary>
    private static float VerticalAfterOneStep(float distance, float damper, float start)
    {
        using var world = new GameWorld(installContent: false);
        var node = new Node("Hover");
        node.AddComponent(new SphereCollider { Radius = 0.3f });
        var body = node.AddComponent(new Body { UseGravity = false, Mass = 3f });
        var step = node.AddComponent(new OneStep { Distance = distance, Damper = damper, Start = new Vector3(0f, start, 0f) });
        world.Engine.Spawn(node);
        world.Frame(); // starts only
        Assert.True(world.Host.StepUntil(() => step.Done, 10));
        return body.Velocity.Y;
    }

    [Theory]
    // vertical velocity at the step's start, damper; the damping force opposes the motion by damper × speed, whatever the mass
    [InlineData(-2f, 10f)]
    [InlineData(2f, 10f)]
    [InlineData(-2f, 25f)]
    [InlineData(1.5f, 4f)]
    public void Damping_OpposesTheVerticalMotion_InProportionToTheDamper(float start, float damper)
    {
        var dt = 0.02f;
        var damped = VerticalAfterOneStep(Height, damper, start);
        var undamped = VerticalAfterOneStep(Height, 0f, start);
        // With the probe at the hover height the spring adds nothing; only the damping acts.
        Assert.Equal(-damper * start * dt, damped - undamped, 1e-3f);
    }

    [Theory]
    // probe distance: too far from the ground pulls down, too close pushes up, by strength × the gap
    [InlineData(Height + 0.05f)]
    [InlineData(Height - 0.05f)]
    public void Spring_PullsTowardTheHoverHeight(float distance)
    {
        var moved = VerticalAfterOneStep(distance, 10f, 0f);
        Assert.Equal(-Strength * (distance - Height) * 0.02f, moved, 1e-3f);
    }
}
