using System.Numerics;

namespace TractorSiege.Engine.Cameras;

/// <summary>One shake on its way: where and when it started, its velocity and its shape.</summary>
public readonly record struct CameraImpulse(
    Vector3 Position,
    Vector3 Velocity,
    float StartTime,
    float Duration,
    float Frequency,
    float Amplitude,
    float ImpactRadius,
    float DissipationDistance)
{
    /// <summary>The displacement this impulse gives a listener at <paramref name="listener"/> at time <paramref name="now"/>.</summary>
    public Vector3 SignalAt(Vector3 listener, float now)
    {
        var age = now - StartTime;
        if (age < 0f || age >= Duration || Duration <= 0f) return Vector3.Zero;
        var u = age / Duration;
        var envelope = (1f - u) * (1f - u);
        var distance = Vector3.Distance(listener, Position);
        var reach = distance <= ImpactRadius ? 1f
            : DissipationDistance <= 0f ? 0f
            : System.Math.Max(0f, 1f - (distance - ImpactRadius) / DissipationDistance);
        return Velocity * (Amplitude * envelope * reach * float.Sin(2f * float.Pi * Frequency * age));
    }
}
