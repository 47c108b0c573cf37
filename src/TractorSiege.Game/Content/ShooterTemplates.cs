using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// Enemy shooters and spear throwers for level files: a character facing −Z with a weapon arm whose
/// pitch sets the launch elevation, and the component that aims at the tractor.
/// </summary>
public static class ShooterTemplates
{
    /// <summary>An enemy that lobs projectiles of <paramref name="projectile"/> over and over.</summary>
    public static Node EnemyShooter(WeaponData weapon, Template projectile, float thresholdFiringDistance = 12f)
    {
        var (root, arm, fire) = Body("EnemyShooter", new Vector4(0.85f, 0.3f, 0.3f, 1f), new Vector3(0.12f, 0.12f, 0.6f), new Vector4(0.25f, 0.25f, 0.3f, 1f), CannonGrip);
        var muzzle = new Node("Muzzle", fire);
        var flash = muzzle.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Duration = 0.05f,
            SpreadAngle = 25f,
            MinSpeed = 1.5f,
            MaxSpeed = 3f,
            MinLifetime = 0.1f,
            MaxLifetime = 0.25f,
            StartColor = new Vector4(1f, 0.7f, 0.2f, 1f),
            EndColor = new Vector4(1f, 0.3f, 0.1f, 0f),
        });
        flash.Bursts.Add(new ParticleBurst(0f, 8));
        root.AddComponent(new EnemyProjectileController
        {
            weaponData = weapon,
            thresholdFiringDistance = thresholdFiringDistance,
            bulletPrefab = projectile,
            _FirePoint = fire.Transform,
            _WeaponTransform = arm.Transform,
            shootingEffect = flash,
        });
        return root;
    }

    /// <summary>An enemy that throws one spear of <paramref name="spear"/> when it starts and at every <see cref="SpearProjectileController.Shoot"/>.</summary>
    public static Node SpearThrower(WeaponData weapon, Template spear, float thresholdFiringDistance = 12f)
    {
        var (root, arm, fire) = Body("SpearThrower", new Vector4(0.3f, 0.55f, 0.85f, 1f), new Vector3(0.06f, 0.06f, 1.1f), new Vector4(0.55f, 0.35f, 0.2f, 1f), SpearGrip);
        root.AddComponent(new SpearProjectileController
        {
            weaponData = weapon,
            thresholdFiringDistance = thresholdFiringDistance,
            bulletPrefab = spear,
            shootSFX = GameSounds.SpearThrowEffect(),
            _FirePoint = fire.Transform,
            _WeaponTransform = arm.Transform,
        });
        return root;
    }

    /// <summary>
    /// Tilt of the cannon in its holder, in degrees about X. The arm swings to a pitch of 30, 60 or 90
    /// degrees; with the tilt the barrel then points up and ahead at 75, 45 or 15 degrees, so every
    /// pitch has an arc to the tractor (an upright barrel has none and the cycle would fire nothing).
    /// </summary>
    public const float CannonGrip = -105f;

    /// <summary>Tilt of the spear in the thrower's hand: its fixed pitch of 65 degrees throws at 65 degrees up.</summary>
    public const float SpearGrip = -130f;

    private static (Node Root, Node Arm, Node Fire) Body(string name, Vector4 clothes, Vector3 weaponSize, Vector4 weaponColor, float grip)
    {
        var root = new Node(name) { Tag = "Enemy", Layer = GameLayers.Enemy };
        root.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        var torso = new Node("Torso", root).At(new Vector3(0f, 0.9f, 0f));
        torso.Transform.LocalScale = new Vector3(0.5f, 0.8f, 0.3f);
        torso.AddComponent(new MeshRenderer().WithColor(clothes));
        for (var side = -1; side <= 1; side += 2)
        {
            var leg = new Node(side < 0 ? "LegL" : "LegR", root).At(new Vector3(0.12f * side, 0.25f, 0f));
            leg.Transform.LocalScale = new Vector3(0.16f, 0.5f, 0.16f);
            leg.AddComponent(new MeshRenderer().WithColor(0.3f, 0.3f, 0.35f));
        }
        var head = new Node("Head", root).At(new Vector3(0f, 1.55f, 0f));
        head.Transform.LocalScale = new Vector3(0.32f);
        head.AddComponent(new MeshRenderer().WithShape(MeshShape.Sphere).WithColor(1f, 0.8f, 0.6f));
        var arm = new Node("Arm", root).At(new Vector3(0.32f, 1.25f, 0f));
        // The weapon and its fire point sit in a holder tilted against the arm's swing.
        var holder = new Node("Grip", arm);
        holder.Transform.LocalRotation = Rotations.FromEuler(grip, 0f, 0f);
        var weapon = new Node("Weapon", holder).At(new Vector3(0f, 0f, weaponSize.Z * 0.5f));
        weapon.Transform.LocalScale = weaponSize;
        weapon.AddComponent(new MeshRenderer().WithColor(weaponColor));
        var fire = new Node("FirePoint", holder).At(new Vector3(0f, 0f, weaponSize.Z));
        return (root, arm, fire);
    }
}
