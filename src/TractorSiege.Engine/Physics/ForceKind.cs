namespace TractorSiege.Engine.Physics;

/// <summary>How <see cref="Body.AddForce"/> reads its vector.</summary>
public enum ForceKind : byte
{
    /// <summary>A force in newtons, acting over the coming physics step: Δv = F / m × step.</summary>
    Force,
    /// <summary>Momentum added at once: Δv = J / m.</summary>
    Impulse,
    /// <summary>An acceleration over the coming physics step, whatever the mass: Δv = a × step.</summary>
    Acceleration,
    /// <summary>A velocity change added at once, whatever the mass: Δv = v.</summary>
    VelocityChange,
}
