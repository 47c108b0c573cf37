using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Combat;

/// <summary>The component of every projectile and melee weapon: the damage of the current shot.</summary>
public sealed class Bullet : Component
{
    /// <summary>Damage of a melee contact.</summary>
    public float defaultPower = 50f;

    /// <summary>Damage of the current shot, written by the shooter at each launch.</summary>
    public float hitPower;

    public float GetPower() => hitPower;

    public float GetDefaultPower() => defaultPower;

    public void SetHitPower(float value) => hitPower = value;
}
