using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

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
    /// <summary>Force of the camera shake a hit on the tractor gives, through the rig's impulse.</summary>
    public const float HitShake = 1f;

    // Only what can hurt the tractor shakes the view: the relay also lets in harmless objects.
    private static readonly Action<Collider> ShakeOnHit = static other =>
    {
        if (PlayerHealth.FindBullet(other) is not null) Presentation.CameraRig.Instance?.ShakeCamera(HitShake);
    };

    /// <summary>Equips <paramref name="tractor"/> (built outside the world) and returns its weapon and health.</summary>
    public static (PlayerProjectileController Weapon, PlayerHealth Health) Equip(Node tractor, WeaponData weapon, Template bullet,
        float health = 100f, Vector3? bodySize = null, float thresholdFiringDistance = 5f)
    {
        var size = bodySize ?? new Vector3(1.6f, 1.4f, 2.4f);

        var pivot = new Node("WeaponPivot", tractor).At(new Vector3(0f, size.Y + 0.2f, 0.2f));
        // The pivot is pitched down by the launch angle; the barrel mirrors it up, along the shot.
        var mount = new Node("BarrelMount", pivot);
        mount.AddComponent<Presentation.BarrelFlip>();
        var barrel = new Node("Barrel", mount).At(new Vector3(0f, 0f, 0.4f));
        barrel.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.8f);
        barrel.AddComponent(new MeshRenderer().WithColor(0.25f, 0.25f, 0.3f));
        var fire = new Node("FirePoint", mount).At(new Vector3(0f, 0f, 0.85f));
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
        relay.OnEnter.AddContentListener(ShakeOnHit);
        tractor.AddComponent(new Presentation.HitFlash { relays = [relay] });

        var driver = new Node("Driver", tractor).At(new Vector3(0f, size.Y * 0.6f, -0.4f));
        driver.Transform.LocalScale = new Vector3(0.8f);
        // On a loss the driver's limp body greys out, as the enemies' do.
        var ragdoll = tractor.AddComponent(new Ragdoll { lerpToDeathMatOnEnable = true, changeToDeathMatAfter = 0.5f, lerpingToDeathMatDuration = 1f });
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
        var powerUps = tractor.AddComponent(new PowerUpController { health = playerHealth, weapon = shooter });
        AddPowerUpLooks(tractor, size, fire, powerUps, playerHealth);
        // On a loss the camera keeps its place by the tractor and its eye on the tractor where it
        // fell (the driver tumbles off beside it): the loss screen shows what was lost, not the sky.
        var wreck = tractor.Transform;
        playerHealth.OnDeath.AddContentListener(() =>
        {
            if (Presentation.CameraRig.Instance is { } rig) rig.SetFollowTarget(rig.GetActiveVCam()?.Follow, wreck);
        });
        return (shooter, playerHealth);
    }

    private static readonly Vector4 ShieldColor = new(0.3f, 0.7f, 1f, 0.4f);
    private static readonly Vector4 GlowColor = new(1f, 0.85f, 0.35f, 0.8f);
    private static readonly Vector4 RepairColor = new(0.35f, 1f, 0.45f, 1f);

    /// <summary>The shield's bubble, the rapid fire's muzzle glow and the repair's green burst, shown by a <see cref="Presentation.PowerUpLook"/>.</summary>
    private static void AddPowerUpLooks(Node tractor, Vector3 size, Node firePoint, PowerUpController powerUps, PlayerHealth health)
    {
        var bubble = new Node("ShieldBubble", tractor).At(new Vector3(0f, size.Y * 0.5f, 0f));
        bubble.Transform.LocalScale = new Vector3(size.X * 1.7f, size.Y * 1.9f, size.Z * 1.35f);
        var bubbleRenderer = bubble.AddComponent(new MeshRenderer().WithShape(MeshShape.Sphere).WithColor(ShieldColor));
        bubbleRenderer.CastsShadow = false;

        var glow = new Node("MuzzleGlow", firePoint);
        glow.Transform.LocalScale = new Vector3(0.85f);
        glow.AddComponent(new MeshRenderer().WithShape(MeshShape.Sphere).WithColor(GlowColor)).CastsShadow = false;

        var burstNode = new Node("RepairBurst", tractor).At(new Vector3(0f, size.Y * 0.6f, 0f));
        var burst = burstNode.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Duration = 0.3f,
            SpreadAngle = 75f,
            MinSpeed = 2f,
            MaxSpeed = 5f,
            MinLifetime = 0.5f,
            MaxLifetime = 1f,
            MinSize = 0.25f,
            MaxSize = 0.55f,
            GravityScale = -0.15f,
            StartColor = RepairColor,
            EndColor = new Vector4(0.6f, 1f, 0.6f, 0f),
        });
        burst.Bursts.Add(new ParticleBurst(0f, 30));
        burst.Bursts.Add(new ParticleBurst(0.15f, 16));

        tractor.AddComponent(new Presentation.PowerUpLook
        {
            controller = powerUps,
            health = health,
            shieldBubble = bubble,
            bubbleRenderer = bubbleRenderer,
            bubbleColor = ShieldColor,
            muzzleGlow = glow,
            repairBurst = burst,
        });
    }
}
