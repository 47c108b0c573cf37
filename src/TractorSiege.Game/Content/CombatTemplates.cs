using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Shared;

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
    public const string EnemyProjectileTag = TemplateTags.EnemyProjectile;
    public const string SpearTag = TemplateTags.Spear;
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

    /// <summary>
    /// The tractor's shot: a bright yellow ball, drawn larger than it strikes, that reports ground,
    /// towers and enemies, with a trail its shooter lights during a rapid-fire burst.
    /// </summary>
    public static Template PlayerBullet(Template? groundHit = null, Template? towerHit = null, Template? enemyHit = null)
    {
        var ball = Projectile(PlayerBulletTag, GameLayers.Bullet, GameLayers.Mask(GameLayers.Ground, GameLayers.Tower, GameLayers.Enemy), 0.18f,
            new Vector4(1f, 0.9f, 0.25f, 1f), MeshShape.Sphere, new Vector3(0.5f), groundHit, enemyHit, towerHit, DamageSources.Unknown);
        return new Template(PlayerBulletTag, () =>
        {
            var node = ball.Build();
            var trail = new Node("Trail", node).AddComponent(new ParticleSystem
            {
                PlayOnEnable = false,
                Looping = true,
                Duration = 1f,
                EmissionRate = 90f,
                MaxParticles = 64,
                SpreadAngle = 180f,
                MinSpeed = 0f,
                MaxSpeed = 0.3f,
                MinLifetime = 0.18f,
                MaxLifetime = 0.3f,
                MinSize = 0.3f,
                MaxSize = 0.45f,
                StartColor = new Vector4(1f, 0.95f, 0.6f, 0.95f),
                EndColor = new Vector4(1f, 0.45f, 0.1f, 0f),
                SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.25f),
            });
            node.GetComponent<Bullet>()!.trail = trail;
            return node;
        }, PlayerBulletTag);
    }

    /// <summary>The colour of enemy shells and of the marks where they will land: hot and bright, unlike anything in a field.</summary>
    public static readonly Vector4 ShellColor = new(1f, 0.32f, 0.12f, 1f);

    /// <summary>
    /// An enemy's shot: a large glowing orange shell, trailing sparks, with a mark on the ground
    /// where it will land; it reports the ground and the tractor.
    /// </summary>
    public static Template EnemyProjectile(Template? groundHit = null, Template? playerHit = null) =>
        Projectile(EnemyProjectileTag, GameLayers.EnemyBullet, GameLayers.Mask(GameLayers.Ground, GameLayers.Player), 0.2f,
            ShellColor, MeshShape.Sphere, new Vector3(0.75f), groundHit, playerHit, null, DamageSources.CannonShell, danger: true);

    /// <summary>A thrown spear: a long shaft with a bright head and a mark where it will land; it reports the ground and the tractor.</summary>
    public static Template Spear(Template? groundHit = null, Template? playerHit = null) =>
        Projectile(SpearTag, GameLayers.EnemyBullet, GameLayers.Mask(GameLayers.Ground, GameLayers.Player), 0.15f,
            new Vector4(0.6f, 0.38f, 0.2f, 1f), MeshShape.Cylinder, new Vector3(0.1f, 0.75f, 0.1f), groundHit, playerHit, null, DamageSources.Spear, lying: true, danger: true);

    /// <summary>A glow around an enemy shot (or a bright head on a spear), a trail of sparks, and the mark where it will land.</summary>
    private static void AddDangerLook(Node node, MeshShape shape, Vector3 meshScale)
    {
        if (shape == MeshShape.Sphere)
        {
            var glow = new Node("Glow", node);
            glow.Transform.LocalScale = meshScale * 1.45f;
            glow.AddComponent(new MeshRenderer().WithShape(MeshShape.Sphere).WithColor(1f, 0.75f, 0.25f, 0.35f)).CastsShadow = false;
        }
        else
        {
            // At the spear's leading end: the flight points the node's −Z the way it flies.
            var head = new Node("Head", node).At(new Vector3(0f, 0f, -meshScale.Y * 0.5f));
            head.Transform.LocalScale = new Vector3(0.22f, 0.22f, 0.4f);
            head.AddComponent(new MeshRenderer().WithShape(MeshShape.Sphere).WithColor(ShellColor)).CastsShadow = false;
        }
        node.AddComponent(new ParticleSystem
        {
            Looping = true,
            PlayOnEnable = true,
            EmissionRate = 30f,
            SpreadAngle = 25f,
            MinSpeed = 0.2f,
            MaxSpeed = 0.6f,
            MinLifetime = 0.25f,
            MaxLifetime = 0.45f,
            MinSize = 0.2f,
            MaxSize = 0.35f,
            StartColor = new Vector4(1f, 0.7f, 0.25f, 0.9f),
            EndColor = new Vector4(0.6f, 0.55f, 0.5f, 0f),
        });
        var mark = new Node("LandingMark", node) { Active = false };
        var ring = new Node("Ring", mark);
        ring.Transform.LocalScale = new Vector3(1f, 0.02f, 1f);
        ring.AddComponent(new MeshRenderer().WithShape(MeshShape.Cylinder).WithColor(ShellColor.X, ShellColor.Y, ShellColor.Z, 0.55f)).CastsShadow = false;
        var dot = new Node("Dot", mark).At(new Vector3(0f, 0.01f, 0f));
        dot.Transform.LocalScale = new Vector3(0.35f, 0.02f, 0.35f);
        dot.AddComponent(new MeshRenderer().WithShape(MeshShape.Cylinder).WithColor(1f, 0.95f, 0.8f, 0.85f)).CastsShadow = false;
        node.AddComponent(new Presentation.LandingMarker { mark = mark, groundMask = LayerMask.Of(GameLayers.Ground) });
    }

    private static Template Projectile(string tag, int layer, LayerMask accepts, float radius, Vector4 color, MeshShape shape,
        Vector3 meshScale, Template? groundHit, Template? playerHit, Template? towerHit, string source, bool lying = false, bool danger = false) => new(tag, () =>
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
        // Drawn at its own size, larger than what it strikes with: a shot must be seen.
        var look = new Node("Mesh", node) { Layer = layer };
        look.Transform.LocalScale = meshScale;
        // The flight turns the node's forward axis back along the path; a spear lies along it.
        if (lying) look.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        look.AddComponent(new MeshRenderer().WithShape(shape).WithColor(color)).CastsShadow = false;
        if (danger) AddDangerLook(node, shape, meshScale);
        return node;
    }, tag);
}
