using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;

namespace TractorSiege.Game.Content;

/// <summary>
/// Templates of the things that fly and burst in a fight: the tractor's bullet, the enemies'
/// projectile and spear, and the pooled hit effects. Each is pooled by its tag.
/// </summary>
/// <remarks>
/// Projectiles are small kinematic bodies with a trigger collider and their own relay: the shooter
/// moves them by setting their position, and the relay tells their <see cref="Bullet"/> what they
/// touched. The tractor's bullets fly on the "Bullet" layer, which the tractor's body relay does not
/// accept; the enemies' fly on "EnemyBullet".
/// </remarks>
public static class CombatTemplates
{
    public const string PlayerBulletTag = "PlayerBullet";
    public const string EnemyProjectileTag = "EnemyProjectile";
    public const string SpearTag = "Spear";
    public const string GroundHitTag = "GroundHitFX";
    public const string PlayerHitTag = "PlayerHitFX";
    public const string TowerHitTag = "TowerHitFX";

    /// <summary>A burst of sparks that switches its node off when its last particle has died.</summary>
    public static Template HitEffect(string tag, Vector4 color, int count = 14, float speed = 3f) => new(tag, () =>
    {
        var node = new Node(tag);
        var particles = node.AddComponent(new ParticleSystem
        {
            Duration = 0.1f,
            PlayOnEnable = true,
            DeactivateWhenFinished = true,
            SpreadAngle = 70f,
            MinSpeed = speed * 0.5f,
            MaxSpeed = speed,
            MinLifetime = 0.25f,
            MaxLifetime = 0.5f,
            MinSize = 0.12f,
            MaxSize = 0.25f,
            GravityScale = 0.6f,
            StartColor = color,
            EndColor = new Vector4(color.X, color.Y, color.Z, 0f),
            SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.2f),
        });
        particles.Bursts.Add(new ParticleBurst(0f, count));
        return node;
    }, tag);

    public static Template GroundHit() => HitEffect(GroundHitTag, new Vector4(0.72f, 0.58f, 0.38f, 1f));

    public static Template PlayerHit() => HitEffect(PlayerHitTag, new Vector4(1f, 0.35f, 0.25f, 1f));

    public static Template TowerHit() => HitEffect(TowerHitTag, new Vector4(1f, 0.85f, 0.3f, 1f), count: 18, speed: 4f);

    /// <summary>The tractor's shot: a bright ball that reports ground, towers and enemies.</summary>
    public static Template PlayerBullet(Template? groundHit = null, Template? towerHit = null, Template? enemyHit = null) =>
        Projectile(PlayerBulletTag, GameLayers.Bullet, GameLayers.Mask(GameLayers.Ground, GameLayers.Tower, GameLayers.Enemy), 0.18f,
            new Vector4(1f, 0.86f, 0.2f, 1f), MeshShape.Sphere, new Vector3(1f), groundHit, enemyHit, towerHit, DamageSources.Unknown);

    /// <summary>An enemy's shot: a dark red ball that reports the ground and the tractor.</summary>
    public static Template EnemyProjectile(Template? groundHit = null, Template? playerHit = null) =>
        Projectile(EnemyProjectileTag, GameLayers.EnemyBullet, GameLayers.Mask(GameLayers.Ground, GameLayers.Player), 0.2f,
            new Vector4(0.85f, 0.15f, 0.2f, 1f), MeshShape.Sphere, new Vector3(1f), groundHit, playerHit, null, DamageSources.CannonShell);

    /// <summary>A thrown spear: a long thin shaft that reports the ground and the tractor.</summary>
    public static Template Spear(Template? groundHit = null, Template? playerHit = null) =>
        Projectile(SpearTag, GameLayers.EnemyBullet, GameLayers.Mask(GameLayers.Ground, GameLayers.Player), 0.15f,
            new Vector4(0.55f, 0.35f, 0.2f, 1f), MeshShape.Cylinder, new Vector3(0.08f, 0.6f, 0.08f), groundHit, playerHit, null, DamageSources.Spear, lying: true);

    private static Template Projectile(string tag, int layer, LayerMask accepts, float radius, Vector4 color, MeshShape shape,
        Vector3 meshScale, Template? groundHit, Template? playerHit, Template? towerHit, string source, bool lying = false) => new(tag, () =>
    {
        var node = new Node(tag) { Layer = layer };
        node.AddComponent(new Body { IsKinematic = true, UseGravity = false });
        node.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        var relay = node.AddComponent(new CustomTrigger { layers = accepts });
        node.AddComponent(new Bullet
        {
            customTrigger = relay,
            source = source,
            groundHitPrefab = groundHit,
            playerHitPrefab = playerHit,
            towerHitPrefab = towerHit,
            hitGroundSFX = GameSounds.GroundHitEffect(),
            hitEnemyFX = GameSounds.PlayerHitEffect(),
        });
        var look = new Node("Mesh", node) { Layer = layer };
        look.Transform.LocalScale = shape == MeshShape.Sphere ? new Vector3(radius * 2f) : meshScale;
        // The flight turns the node's forward axis back along the path; a spear lies along it.
        if (lying) look.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        look.AddComponent(new MeshRenderer().WithShape(shape).WithColor(color));
        return node;
    }, tag);
}
