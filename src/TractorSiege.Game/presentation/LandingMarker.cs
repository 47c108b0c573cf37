using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// A mark on the ground where a falling shell will land: each frame the shell's own motion is
/// carried forward under gravity to the ground below its path, and the mark (a child node, kept
/// level and out of the shell's turn) sits there, pulsing, growing as the shell comes down.
/// </summary>
/// <remarks>
/// Lifecycle: enabled with its shell (the mark hides until two frames have shown how the shell
/// moves) → every frame after the hooks and routines, when the flight has placed the shell → the
/// shell is returned to its pool and the mark goes with it. The ground is found by a ray down
/// through <see cref="groundMask"/>; over a hole the mark stays at the last ground seen.
/// Allocation-free.
/// </remarks>
public sealed class LandingMarker : Component
{
    /// <summary>The mark's node, a child of the shell.</summary>
    public Node? mark;

    /// <summary>The flight's gravity, metres per second squared.</summary>
    public float gravity = 9.81f;

    public LayerMask groundMask;

    /// <summary>Size of the mark while the shell is high, and as it lands.</summary>
    public float farSize = 0.8f;
    public float nearSize = 1.6f;

    /// <summary>Height above which the mark is at its smallest.</summary>
    public float farHeight = 8f;

    private Vector3 last;
    private int seen;
    private float groundY;

    /// <summary>Where the shell is expected to land, once known.</summary>
    public Vector3? Landing { get; private set; }

    public override void OnEnabled()
    {
        seen = 0;
        Landing = null;
        if (mark is not null) mark.Active = false;
    }

    public override void OnAfterFrame()
    {
        var position = Transform.Position;
        var dt = Engine.Clock.Delta;
        if (seen == 0 || dt <= 0f)
        {
            if (seen == 0) groundY = GroundBelow(position, position.Y - 50f);
            last = position;
            seen = 1;
            return;
        }
        var velocity = (position - last) / dt;
        last = position;
        if (velocity.LengthSquared() < 1e-6f) return;
        var landing = Predict(position, velocity, groundY, gravity);
        // Once more with the ground found under the first guess, for slopes and raised slabs.
        groundY = GroundBelow(landing, groundY);
        landing = Predict(position, velocity, groundY, gravity);
        Landing = landing;
        if (mark is null) return;
        mark.Active = true;
        var height = System.Math.Clamp((position.Y - landing.Y) / farHeight, 0f, 1f);
        var pulse = 1f + 0.12f * float.Sin(Engine.Clock.Now * 14f);
        var size = (nearSize + (farSize - nearSize) * height) * pulse;
        mark.Transform.Position = landing + new Vector3(0f, 0.06f, 0f);
        mark.Transform.Rotation = Quaternion.Identity;
        mark.Transform.LocalScale = new Vector3(size, 1f, size);
    }

    /// <summary>Where a body at <paramref name="position"/> moving at <paramref name="velocity"/> under <paramref name="g"/> comes down to <paramref name="groundY"/>.</summary>
    public static Vector3 Predict(Vector3 position, Vector3 velocity, float groundY, float g)
    {
        var drop = position.Y - groundY;
        float t;
        if (g <= 0f) t = velocity.Y < 0f ? drop / -velocity.Y : 0f;
        else
        {
            // y(t) = drop + vy t − g t² / 2 = 0, the later root.
            var disc = velocity.Y * velocity.Y + 2f * g * drop;
            t = disc < 0f ? 0f : (velocity.Y + float.Sqrt(disc)) / g;
        }
        if (t < 0f) t = 0f;
        return new Vector3(position.X + velocity.X * t, groundY, position.Z + velocity.Z * t);
    }

    private float GroundBelow(Vector3 point, float fallback)
    {
        var origin = new Vector3(point.X, System.Math.Max(point.Y, fallback) + 30f, point.Z);
        return Engine.Physics.CastDown(origin, 0f, 200f, groundMask, out var hit) ? hit.Point.Y : fallback;
    }
}
