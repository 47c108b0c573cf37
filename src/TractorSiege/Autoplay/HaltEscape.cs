using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Autoplay;

/// <summary>
/// How the autoplay driver gets out of a halt: when the tractor has stood halted at an edge, or
/// pushed against something without moving, for <see cref="PatienceSeconds"/>, it backs away along
/// the road and toward the side where clear ground lies for <see cref="BackSeconds"/>, then drives on.
/// </summary>
/// <remarks>
/// The way back is steered exactly, whatever the driver's skill: a beginner is slow to see a hole,
/// not unable to back out of one. If it halts again soon after, the next escape takes the other
/// side, so two pockets side by side cannot hold it. Main thread; allocation-free per frame.
/// </remarks>
internal sealed class HaltEscape
{
    /// <summary>Seconds halted (or stalled) before it backs away.</summary>
    public const float PatienceSeconds = 0.35f;

    /// <summary>Seconds it backs away for.</summary>
    public const float BackSeconds = 0.7f;

    // Slower than this (m/s) while steering at full speed counts as stalled against something.
    private const float StallSpeed = 0.4f;

    private float troubleSince = float.NaN;
    private float escapeUntil = float.NegativeInfinity;
    private float lastEscapeAt = float.NegativeInfinity;
    private float side;

    /// <summary>The world direction (x, z) to back away along, while an escape is under way; null otherwise.</summary>
    public Vector2? Escape(Node player, float now, AutoplayDriver driver)
    {
        if (now < escapeUntil) return Vector2.Normalize(new Vector2(side * 0.8f, -1f));
        if (!InTrouble(player))
        {
            troubleSince = float.NaN;
            return null;
        }
        if (float.IsNaN(troubleSince)) troubleSince = now;
        if (now - troubleSince < PatienceSeconds) return null;

        var position = player.Transform.Position;
        float wanted;
        // Again so soon: that side led back into it, so try the other.
        if (now - lastEscapeAt < 4f) wanted = -side;
        else if (driver.ClearSide(position) is var clear && clear != 0f) wanted = clear;
        else wanted = position.X > 0f ? -1f : 1f; // toward the middle of the road
        // Backing blind could take it over another edge: the first way back with ground all along it.
        side = 0f;
        foreach (var lean in (ReadOnlySpan<float>)[wanted, 0f, -wanted])
        {
            if (!AutoplayDriver.PathIsClear(position, Vector2.Normalize(new Vector2(lean * 0.8f, -1f)), 3f)) continue;
            side = lean;
            lastEscapeAt = now;
            escapeUntil = now + BackSeconds;
            troubleSince = float.NaN;
            return Vector2.Normalize(new Vector2(side * 0.8f, -1f));
        }
        return null;
    }

    private static bool InTrouble(Node player)
    {
        if (player.GetComponent<RigidPlayerController>() is not { } controller || !controller.isGrounded) return false;
        if (controller.IsHalted) return true;
        var velocity = player.GetComponent<Body>()?.Velocity ?? Vector3.Zero;
        var planar = new Vector2(velocity.X, velocity.Z).Length();
        return controller.isControlled && controller.canMove && controller.curMovementSpeed > controller.maxMovementSpeed * 0.6f && planar < StallSpeed;
    }
}
