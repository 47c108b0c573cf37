using System.Numerics;

namespace TractorSiege.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float Life => Lifetime > 0f ? System.Math.Min(1f, Age / Lifetime) : 1f;
}
