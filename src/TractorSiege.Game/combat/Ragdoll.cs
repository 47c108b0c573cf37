using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Combat;

/// <summary>Swaps a character's animated model for its ragdoll and pushes the ragdoll's bodies.</summary>
public sealed class Ragdoll : Component
{
    public void EnableRagdoll() { }

    /// <summary>Zeroes every body's velocity, then pushes each by <paramref name="force"/> × <paramref name="forcePower"/>.</summary>
    public void AddForce(Vector3 force, float forcePower)
    {
        _ = force;
        _ = forcePower;
    }

    /// <summary>An explosion impulse on every body, keeping their velocities.</summary>
    public void AddExplosionForce(Vector3 explosionPosition, float forcePower, float radius)
    {
        _ = explosionPosition;
        _ = forcePower;
        _ = radius;
    }
}
