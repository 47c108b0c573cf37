using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Time;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Combat;

/// <summary>
/// What the enemy shooter and the spear thrower share: aiming at the "Player" on a ballistic arc in
/// the vertical plane along Z, flying a pooled projectile along it by setting its position every
/// frame, and swinging the weapon to a new pitch afterwards.
/// </summary>
/// <remarks>
/// Lifecycle: at start it finds the player (looking again once a second while there is none, firing
/// nothing meanwhile), pitches the weapon and shoots. Each shot's routine belongs to this component,
/// so deactivating the object stops it; disabling returns the projectile in flight to the pool.
/// The arc serves an aim point on the −Z side of the fire point: shooters stand ahead of the tractor.
/// </remarks>
public abstract class BallisticShooter : Component
{
    private const string PlayerTag = "Player";

    public WeaponData? weaponData;

    /// <summary>Ground-plane range within which the arc is aimed at the player.</summary>
    public float thresholdFiringDistance;

    /// <summary>Projectile template; its tag is the pool key.</summary>
    public Template? bulletPrefab;

    /// <summary>Launch point; its forward direction gives the launch elevation.</summary>
    public Transform? _FirePoint;

    /// <summary>Weapon pivot, pitched at start and after every shot.</summary>
    public Transform? _WeaponTransform;

    public ParticleSystem? shootingEffect;

    /// <summary>Downward acceleration of the arc, units per second squared.</summary>
    public float gravity = 9.81f;

    /// <summary>Launch elevation of the last shot, in degrees.</summary>
    public float _Angle;

    /// <summary>Rate of the flight clock.</summary>
    public float speedMultiplier = 1f;

    /// <summary>
    /// Aim where a moving player will be when the shot comes down, instead of where it is as the shot
    /// leaves. Off by default; a level turns it on for its shooters (its <c>lead</c> field).
    /// </summary>
    public bool leadTarget;

    /// <summary>The tractor, found by tag at start.</summary>
    public Transform? player;

    /// <summary>Launch speed of out-of-range shots.</summary>
    public float _InitialVelocity;

    /// <summary>The projectile of the current or last shot.</summary>
    public Node? _bullet;

    private Action? lookForPlayer;

    // Whether _bullet is still ours: a projectile the player's health returned to the pool may be
    // handed to another shooter at once, even within the same frame, and must then be left alone.
    private bool ownsBullet;
    private Bullet? heldBullet;

    // The pause before the next shot is random each time: one wait object of our own, set before each yield.
    private readonly WaitSeconds pause = new(0f);

    public WeaponData? GetWeaponData() => weaponData;

    /// <summary>The weapon pitch in degrees (before the small tilt of the shooter's facing).</summary>
    protected abstract int PitchAngle();

    /// <summary>Where the arc aims, given the player's position.</summary>
    protected virtual Vector3 AimPoint(Vector3 playerPosition) => playerPosition;

    /// <summary>The rotation the projectile leaves the pool with.</summary>
    protected virtual Quaternion LaunchRotation(Transform firePoint) => firePoint.Rotation;

    /// <summary>The launch's effect or sound, right after the projectile is taken.</summary>
    protected abstract void PlayLaunchCue(bool beforeProjectile);

    /// <summary>Whether the cycle goes on by itself after the weapon swing.</summary>
    protected abstract bool Repeats { get; }

    public override void OnStart()
    {
        if (!FindPlayer())
        {
            lookForPlayer ??= LookForPlayer;
            ScheduleRepeating(lookForPlayer, 1f, 1f);
            return;
        }
        Arm();
    }

    public override void OnDisabled()
    {
        if (HeldProjectile() is { } projectile) projectile.Active = false;
        ownsBullet = false;
    }

    /// <summary>The projectile in <see cref="_bullet"/> while it is still out of the pool on this shooter's behalf.</summary>
    private Node? HeldProjectile()
    {
        if (_bullet is null || !ownsBullet) return null;
        if (_bullet.IsAlive && _bullet.ActiveInHierarchy && (heldBullet is null || heldBullet.launcher == this)) return _bullet;
        ownsBullet = false;
        return null;
    }

    private bool FindPlayer()
    {
        player = Engine.FindFirstWithTag(PlayerTag)?.Transform;
        return player is not null;
    }

    private void LookForPlayer()
    {
        if (!FindPlayer()) return;
        CancelSchedule(lookForPlayer!);
        Arm();
    }

    private void Arm()
    {
        _InitialVelocity = weaponData!.distance;
        speedMultiplier = weaponData.speed;
        if (_WeaponTransform is not null) _WeaponTransform.LocalRotation = PitchRotation();
        SetupShooting();
    }

    private Quaternion PitchRotation() => Rotations.FromEuler(new Vector3(PitchAngle() + 270f, 0f, 0f) + Transform.Forward);

    /// <summary>Aims at the player's present position with the fire point's elevation and starts one shot.</summary>
    public void SetupShooting()
    {
        if (player is null || !Live(player.Node)) return;
        var firePoint = _FirePoint ?? Transform;
        _Angle = Rotations.UnsignedAngle(firePoint.Forward, Transform.Forward);
        var theta = _Angle * float.Pi / 180f;
        var playerPosition = player.Position;
        var launch = firePoint.Position;
        var aim = AimPoint(Lead(playerPosition, launch, theta));
        CalculatePath(aim - launch, theta, out var v, out var time);
        var own = Transform.Position;
        var d = Vector3.Distance(playerPosition, new Vector3(own.X, playerPosition.Y, own.Z));
        if (!(d < thresholdFiringDistance))
        {
            // Out of range: a lob of fixed speed that is not aimed at the player.
            v = _InitialVelocity;
            time = 3f;
        }
        StartRoutine(Coroutine_Movement(v, theta, time));
    }

    /// <summary>
    /// Where the player will be when a shot aimed now comes down: its present position moved on by
    /// its ground velocity over the flight, the flight found a few times over since it depends on the aim.
    /// A player standing still, a shot with no solution, or a shooter that does not lead is aimed at where it is.
    /// </summary>
    private Vector3 Lead(Vector3 playerPosition, Vector3 launch, float theta)
    {
        if (!leadTarget) return playerPosition;
        var velocity = player!.Node.GetComponent<Body>()?.Velocity ?? Vector3.Zero;
        velocity.Y = 0f;
        if (velocity == Vector3.Zero || !(speedMultiplier > 0f)) return playerPosition;
        var ahead = playerPosition;
        for (var i = 0; i < 4; i++)
        {
            CalculatePath(AimPoint(ahead) - launch, theta, out _, out var flight);
            if (!(flight > 0f) || !float.IsFinite(flight)) return playerPosition;
            ahead = playerPosition + velocity * (flight / speedMultiplier);
        }
        return ahead;
    }

    /// <summary>
    /// The launch speed <paramref name="v0"/> at elevation <paramref name="angle"/> (radians) that
    /// carries a projectile through the displacement <paramref name="targetPos"/> (z horizontal, towards
    /// −Z; y up), and the flight time <paramref name="time"/>. With no solution the time is not positive
    /// or not a number, and the flight does not run.
    /// </summary>
    public void CalculatePath(Vector3 targetPos, float angle, out float v0, out float time)
    {
        var dz = targetPos.Z;
        var dy = targetPos.Y;
        var sin = float.Sin(angle);
        var cos = float.Cos(angle);
        if (float.Abs(cos) < VerticalCosine)
        {
            // Straight up has no arc to the player; in floats the formula would instead give an
            // enormous speed and a shell that climbs for minutes while the shooter waits on it.
            v0 = float.NaN;
            time = float.NaN;
            return;
        }
        v0 = float.Sqrt(gravity * dz * dz / (-2f * dz * sin * cos - 2f * dy * cos * cos));
        time = -dz / (v0 * cos);
    }

    /// <summary>Elevations this close to vertical (about half a degree) count as having no solution.</summary>
    public const float VerticalCosine = 0.01f;

    /// <summary>One shot: the flight along the arc, the weapon swing over half a fire pause, and for the shooter the rest.</summary>
    public IEnumerator Coroutine_Movement(float v0, float angle, float time)
    {
        var weapon = weaponData!;
        var firePoint = _FirePoint ?? Transform;
        var launch = firePoint.Position;
        var s = Transform.Forward.Z;
        PlayLaunchCue(beforeProjectile: true);
        _bullet = bulletPrefab is not null && PoolManager.instance is { } pool
            ? pool.Instantiate(TemplateTags.Of(bulletPrefab), launch, LaunchRotation(firePoint))
            : null;
        ownsBullet = _bullet is not null;
        heldBullet = _bullet?.GetComponent<Bullet>();
        PlayLaunchCue(beforeProjectile: false);
        var sin = float.Sin(angle);
        var cos = float.Cos(angle);
        if (heldBullet is not null)
        {
            heldBullet.hitPower = weapon.power;
            heldBullet.launcher = this;
            heldBullet.flight = time > 0f && speedMultiplier > 0f
                ? new ShellFlight(launch, new Vector3(0f, v0 * sin, v0 * cos * s), gravity, speedMultiplier, Engine.Clock.Now, time / speedMultiplier)
                : null;
        }

        var t = 0f;
        // A time that is not a positive number (no solution) skips the flight altogether.
        while (t < time)
        {
            var h = v0 * t * sin - 0.5f * gravity * t * t;
            var position = new Vector3(launch.X, launch.Y + h, launch.Z + t * v0 * cos * s);
            if (HeldProjectile() is { } projectile)
            {
                var travel = position - projectile.Transform.Position;
                if (travel != Vector3.Zero) projectile.Transform.Rotation = Rotations.LookRotation(-Vector3.Normalize(travel), Axes.Up);
                projectile.Transform.Position = position;
            }
            t += Engine.Clock.Delta * speedMultiplier;
            yield return null;
        }
        if (HeldProjectile() is { } landed) landed.Active = false;
        ownsBullet = false;

        var swingStart = Engine.Clock.Now;
        var from = _WeaponTransform?.LocalRotation ?? Quaternion.Identity;
        var to = PitchRotation();
        var delay = weapon.fireRate(Engine.Random) * 0.5f;
        while (Engine.Clock.Now < swingStart + delay)
        {
            if (_WeaponTransform is not null) _WeaponTransform.LocalRotation = Quaternion.Slerp(from, to, (Engine.Clock.Now - swingStart) / delay);
            yield return null;
        }
        // Land exactly on the new pitch, so the next shot's elevation is the one drawn.
        if (_WeaponTransform is not null) _WeaponTransform.LocalRotation = to;
        if (!Repeats) yield break;
        // A random pause through this component's own wait: the shared cache keeps one per duration for good.
        pause.Seconds = delay;
        yield return pause;
        SetupShooting();
    }
}
