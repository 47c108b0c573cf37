using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;

namespace TractorSiege.Game.Content;

/// <summary>
/// Puts the tractor's fighting parts on a tractor node: the automatic weapon with its pivot and
/// muzzle, the body relay and health with a floating bar, the driver who falls as a ragdoll, and
/// the garage's upgrades and power-ups.
/// </summary>
/// <remarks>
/// The body relay accepts only the enemies' projectile layer, so the tractor's own bullets never
/// strike it. The driver's ragdoll bones sit on "IgnorePlayer" so that they never push against the
/// tractor they fall from.
/// </remarks>
public static class PlayerCombatRig
{
    /// <summary>Equips <paramref name="tractor"/> (built outside the world) and returns its weapon and health.</summary>
    public static (PlayerProjectileController Weapon, PlayerHealth Health) Equip(Node tractor, WeaponData weapon, Template bullet,
        float health = 100f, Vector3? bodySize = null, float thresholdFiringDistance = 5f)
    {
        var size = bodySize ?? new Vector3(1.6f, 1.4f, 2.4f);

        var pivot = new Node("WeaponPivot", tractor).At(new Vector3(0f, size.Y + 0.2f, 0.2f));
        var barrel = new Node("Barrel", pivot).At(new Vector3(0f, 0f, 0.4f));
        barrel.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.8f);
        barrel.AddComponent(new MeshRenderer().WithColor(0.25f, 0.25f, 0.3f));
        var fire = new Node("FirePoint", pivot).At(new Vector3(0f, 0f, 0.85f));
        var muzzle = fire.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Duration = 0.05f,
            SpreadAngle = 30f,
            MinSpeed = 1f,
            MaxSpeed = 2.5f,
            MinLifetime = 0.1f,
            MaxLifetime = 0.2f,
            StartColor = new Vector4(1f, 0.9f, 0.4f, 1f),
            EndColor = new Vector4(1f, 0.5f, 0.1f, 0f),
        });
        muzzle.Bursts.Add(new ParticleBurst(0f, 6));
        var check = new Node("ProjectileCheck", tractor);
        var shooter = tractor.AddComponent(new PlayerProjectileController
        {
            weaponData = weapon,
            bulletPrefab = bullet,
            _FirePoint = fire.Transform,
            _WeaponTransform = pivot.Transform,
            shootingEffect = muzzle,
            shootSFX = GameSounds.PlayerShotEffect(),
            projectileCheck = check.Transform,
            groundMask = LayerMask.Of(GameLayers.Ground),
            thresholdFiringDistance = thresholdFiringDistance,
            xCurve = Curve.Linear(0f, 0f, 1f, 1f),
            yCurve = new Curve(new CurveKey(0f, 0f, 4f, 4f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f, -4f, -4f)),
        });

        var relayNode = new Node("BodyRelay", tractor) { Layer = GameLayers.Player, Tag = "Player" }.At(new Vector3(0f, size.Y * 0.5f, 0f));
        relayNode.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        var relay = relayNode.AddComponent(new CustomTrigger { layers = LayerMask.Of(GameLayers.EnemyBullet) });

        var driver = new Node("Driver", tractor).At(new Vector3(0f, size.Y * 0.6f, -0.4f));
        driver.Transform.LocalScale = new Vector3(0.8f);
        var ragdoll = tractor.AddComponent(new Ragdoll());
        EnemyTemplates.AddModels(driver, ragdoll, new Vector4(0.2f, 0.45f, 0.9f, 1f), GameLayers.Player, GameLayers.IgnorePlayer, withTriggers: false);

        var bar = HealthBarBuilder.Build(tractor, size.Y + 1.4f, new Vector4(0.3f, 0.85f, 0.4f, 1f));
        var playerHealth = tractor.AddComponent(new PlayerHealth
        {
            body = relay,
            health = health,
            healthbarCanvas = bar.Canvas,
            healthbarFill = bar.Fill,
            healthText = bar.Number,
            DefaultColor = Vector4.One,
            EffectColor = new Vector4(1f, 0.3f, 0.3f, 1f),
        });
        tractor.AddComponent(new PowerUpController { health = playerHealth, weapon = shooter });
        return (shooter, playerHealth);
    }
}
