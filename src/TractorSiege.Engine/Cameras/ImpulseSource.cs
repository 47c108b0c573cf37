using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Cameras;

/// <summary>
/// Emits camera shakes: each impulse starts at a position with a velocity and decays over
/// <see cref="Duration"/> seconds of game time. Brains that listen feel it, fully within
/// <see cref="ImpactRadius"/> and fading to nothing over <see cref="DissipationDistance"/> beyond.
/// </summary>
public sealed class ImpulseSource : Component
{
    /// <summary>The velocity of <see cref="GenerateImpulse()"/>; a force scales it.</summary>
    public Vector3 DefaultVelocity { get; set; } = new(0f, -1f, 0f);

    public float Duration { get; set; } = 0.4f;

    /// <summary>Oscillations per second.</summary>
    public float Frequency { get; set; } = 14f;

    /// <summary>Metres of peak displacement per unit of velocity.</summary>
    public float Amplitude { get; set; } = 0.25f;

    public float ImpactRadius { get; set; } = 100f;

    public float DissipationDistance { get; set; } = 100f;

    public void GenerateImpulse() => GenerateImpulseAt(Transform.Position, DefaultVelocity);

    public void GenerateImpulse(float force) => GenerateImpulseAt(Transform.Position, DefaultVelocity * force);

    public void GenerateImpulseWithVelocity(Vector3 velocity) => GenerateImpulseAt(Transform.Position, velocity);

    public void GenerateImpulseAt(Vector3 position, Vector3 velocity)
    {
        if (velocity == Vector3.Zero || !(Duration > 0f)) return;
        Engine.Service<ImpulseField>().Add(new CameraImpulse(position, velocity, Engine.Clock.Now, Duration, Frequency, Amplitude, ImpactRadius, DissipationDistance));
    }
}
