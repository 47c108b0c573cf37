using System.Numerics;

namespace TractorSiege.Game.Combat;

/// <summary>
/// The arc a shooter's projectile flies: from <see cref="Launch"/> at <see cref="Start"/> (game
/// seconds) with <see cref="Velocity"/> (per second of the flight clock, which runs
/// <see cref="ClockRate"/> times game time) under <see cref="Gravity"/>, for
/// <see cref="Seconds"/> of game time. What anyone watching the sky can tell of a shot in flight.
/// </summary>
public readonly record struct ShellFlight(Vector3 Launch, Vector3 Velocity, float Gravity, float ClockRate, float Start, float Seconds)
{
    /// <summary>Game time at which the flight ends.</summary>
    public float End => Start + Seconds;

    /// <summary>Where the projectile is (or will be) at game time <paramref name="now"/>.</summary>
    public Vector3 PositionAt(float now)
    {
        var t = (now - Start) * ClockRate;
        return Launch + Velocity * t - new Vector3(0f, 0.5f * Gravity * t * t, 0f);
    }
}
