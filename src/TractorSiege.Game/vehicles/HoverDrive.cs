using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// The hover-and-drive scheme shared by the tractor, the runners and the cars (their downward
/// sphere probes are <see cref="GroundProbe"/>s): a force that sets the velocity outright, a
/// damped hover spring, the strong fall while nothing is below, and the turn target tilted to the
/// ground.
/// </summary>
/// <remarks>Main thread; probes in the frame, forces inside <see cref="Component.OnPhysicsStep"/>.</remarks>
internal static class HoverDrive
{
    /// <summary>
    /// Adds the force that brings the body's velocity to <paramref name="direction"/> ×
    /// <paramref name="speed"/> by the end of this step of <paramref name="dt"/> seconds, on all three axes.
    /// </summary>
    public static void Drive(Body body, Vector3 direction, float speed, float dt)
    {
        if (!(dt > 0f)) return;
        var force = body.Mass * (direction * speed - body.Velocity);
        body.AddForce(force / dt, ForceKind.Force);
    }

    /// <summary>
    /// With ground below, the damped spring that holds the probe's cast distance at
    /// <paramref name="height"/>; without, the fall of <paramref name="gravity"/> (units/s²).
    /// </summary>
    public static void HoverOrFall(Body body, bool grounded, float distance, float height, float strength, float damper, float gravity)
    {
        var mass = body.Mass;
        if (grounded)
        {
            var down = -Axes.Up;
            var spring = strength * (distance - height) - damper * Vector3.Dot(body.Velocity, down);
            body.AddForce(down * (spring * mass), ForceKind.Force);
        }
        else body.AddForce(new Vector3(0f, gravity * mass, 0f), ForceKind.Force);
    }

    /// <summary>
    /// The rotation facing <paramref name="heading"/> laid onto the ground of normal
    /// <paramref name="normal"/>; with no normal (the probe missed), upright facing the heading.
    /// </summary>
    public static Quaternion TurnTarget(Vector3 heading, Vector3 normal)
    {
        var h = Vector3.Normalize(heading);
        if (normal.LengthSquared() < 1e-12f) return Rotations.LookRotation(h, Axes.Up);
        var p = Rotations.ProjectOnPlane(h, normal);
        if (p.LengthSquared() < 1e-12f) return Rotations.LookRotation(h, Axes.Up);
        return Rotations.LookRotation(Vector3.Normalize(p), normal);
    }

    /// <summary>The spherical step from <paramref name="from"/> toward <paramref name="to"/> by a factor limited to 1.</summary>
    public static Quaternion TurnStep(Quaternion from, Quaternion to, float factor) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, System.Math.Clamp(factor, 0f, 1f)));

    /// <summary>A layer-mask value whose number is the layer index itself (not a single set bit).</summary>
    public static LayerMask LayerIndexMask(Node node) => new((uint)node.Layer);
}
