using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// The game's weapons and pooled combat objects: the tractor's gun and bullets, the enemies'
/// cannonballs and spears, and the sparks of every hit.
/// </summary>
public static class CombatContent
{
    // Shared by every engine: a template is a name, a tag and a factory that builds a fresh tree in the
    // calling thread's engine; it holds no state of its own.
    public static readonly Template GroundHit = CombatTemplates.GroundHit();
    public static readonly Template PlayerHit = CombatTemplates.PlayerHit();
    public static readonly Template TowerHit = CombatTemplates.TowerHit();
    public static readonly Template PlayerBullet = CombatTemplates.PlayerBullet(GroundHit, TowerHit, PlayerHit);
    public static readonly Template EnemyProjectile = CombatTemplates.EnemyProjectile(GroundHit, PlayerHit);
    public static readonly Template Spear = CombatTemplates.Spear(GroundHit, PlayerHit);

    /// <summary>The tractor's gun: quick lobs, a short pause between shots, a fifth of a basic tower per hit.</summary>
    public static WeaponData TractorGun() => new()
    {
        ID = "TractorGun",
        speed = 2.2f,
        distance = 5f,
        angle = 150f,
        _fireRate = new Vector2(0.25f, 0.45f),
        power = 20f,
    };

    /// <summary>An enemy's weapon: its pause and damage from the level file, a steady lob when out of range.</summary>
    public static WeaponData EnemyWeapon(string id, float fireRateMin, float fireRateMax, float power) => new()
    {
        ID = id,
        speed = 1.4f,
        distance = 9f,
        angle = 150f,
        _fireRate = new Vector2(fireRateMin, fireRateMax),
        power = power,
    };

    /// <summary>The pool of the persistent root: a few of each, growing when a busy fight needs more.</summary>
    public static IEnumerable<ObjectPoolItem> PoolItems()
    {
        yield return new ObjectPoolItem(PlayerBullet, 4, shouldExpand: true);
        yield return new ObjectPoolItem(EnemyProjectile, 8, shouldExpand: true);
        yield return new ObjectPoolItem(Spear, 4, shouldExpand: true);
        yield return new ObjectPoolItem(GroundHit, 6, shouldExpand: true);
        yield return new ObjectPoolItem(PlayerHit, 6, shouldExpand: true);
        yield return new ObjectPoolItem(TowerHit, 6, shouldExpand: true);
    }
}
