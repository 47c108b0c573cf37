using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Combat;

/// <summary>
/// A weapon record authored as data: the tractor's weapon and the enemy shooters each read one,
/// and nothing writes it while the game runs.
/// </summary>
/// <remarks>
/// The fields mean different things to the two kinds of shooter: for the tractor, <see cref="speed"/>
/// gives the longest aimed flight (1 / speed seconds) and <see cref="distance"/> the forward offset of
/// its check marker; for an enemy shooter, <see cref="speed"/> is the playback rate of the flight clock
/// and <see cref="distance"/> the launch speed of shots out of range.
/// </remarks>
public sealed class WeaponData
{
    /// <summary>Identifier of the weapon; nothing behaves differently by it.</summary>
    public string ID = "";

    /// <summary>Positive.</summary>
    public float speed = 1f;

    public float distance;

    /// <summary>Weapon pitch in degrees, 120 to 180, applied as angle + 270.</summary>
    public float angle = 150f;

    /// <summary>x the shortest, y the longest pause between shots, in seconds.</summary>
    public Vector2 _fireRate = new(1f, 1f);

    /// <summary>Damage given to every projectile fired with this weapon.</summary>
    public float power;

    /// <summary>A fresh pause between the two ends of <see cref="_fireRate"/>, both included, drawn from <paramref name="random"/>.</summary>
    public float fireRate(RandomStream random) => random.Range(_fireRate.X, _fireRate.Y);

    /// <summary>The spear thrower's fixed pitch.</summary>
    public int GetLowestAngle() => 155;

    /// <summary>120, 150 or 180 with equal chance, drawn from <paramref name="random"/>.</summary>
    public int GetRandomAngle(RandomStream random) => 120 + 30 * random.Range(0, 3);
}
