using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Time;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Combat;

/// <summary>
/// The tractor's automatic weapon: picks the nearest active "HitPoint" marker, lobs one pooled
/// bullet at it along two curves, waits a random pause from its weapon record, and starts over.
/// </summary>
/// <remarks>
/// Lifecycle: at start it places the check marker, pitches the weapon and fires the first shot;
/// every frame it pitches the weapon again. Each shot routine chains the next one, so there is no
/// timer: the cycle ends for good when a cycle finds no marker, on <see cref="StopShooting"/>, or
/// when the player's death stops <see cref="c_shoot"/>. Only one of its bullets flies at a time.
/// </remarks>
public sealed class PlayerProjectileController : Component
{
    private const string HitPointTag = "HitPoint";

    public WeaponData? weaponData;
    public SFXManager.SFXClip? shootSFX;

    /// <summary>Projectile template; its tag is the pool key.</summary>
    public Template? bulletPrefab;

    /// <summary>Launch point; also gives the spawn rotation.</summary>
    public Transform? _FirePoint;

    /// <summary>Pivot of the weapon model, pitched every frame.</summary>
    public Transform? _WeaponTransform;

    /// <summary>Muzzle effect played at each launch.</summary>
    public ParticleSystem? shootingEffect;

    /// <summary>Placed at start at local forward offset <see cref="WeaponData.distance"/>; nothing reads it afterwards.</summary>
    public Transform? projectileCheck;

    /// <summary>Kept with the weapon for the designers; no behaviour reads it.</summary>
    public LayerMask groundMask;

    /// <summary>Ground-plane range of aimed shots.</summary>
    public float thresholdFiringDistance = 5f;

    /// <summary>Multiplier of the arc height; every shot sets it (1 aimed, 2 forward).</summary>
    public float heightOffset = 1f;

    /// <summary>Flight time of the current shot, in seconds.</summary>
    public float _duration;

    /// <summary>Flight progress (0 to 1) to the blend between launch point and aim point.</summary>
    public Curve xCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Flight progress to arc height, times <see cref="heightOffset"/>.</summary>
    public Curve yCurve = new(new CurveKey(0f, 0f, 4f, 4f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f, -4f, -4f));

    /// <summary>Factor on the weapon's damage for every shot (the garage's Power upgrade).</summary>
    public float damageMultiplier = 1f;

    /// <summary>
    /// The damage one shot deals: the weapon's power times the factor, rounded to a whole point
    /// (halves away from zero), so the garage's percentage steps never leave a tower's health
    /// with a fraction that its label would show as float noise.
    /// </summary>
    public static float ShotDamage(float power, float multiplier) => float.Round(power * multiplier, MidpointRounding.AwayFromZero);

    /// <summary>Factor on the pause between shots; below one during a rapid-fire burst.</summary>
    public float pauseMultiplier = 1f;

    /// <summary>The running shot routine, if any.</summary>
    public RoutineHandle? c_shoot;

    // The pause after a shot is random each time: one wait object of our own, set before each yield.
    private readonly WaitSeconds pause = new(0f);

    private readonly List<Node> markers = new();

    public WeaponData? GetWeaponData() => weaponData;

    /// <summary>The object of the weapon pivot.</summary>
    public Node? GetWeaponObject() => _WeaponTransform?.Node;

    public override void OnStart()
    {
        var weapon = weaponData!;
        if (projectileCheck is not null)
        {
            var p = projectileCheck.LocalPosition;
            projectileCheck.LocalPosition = new Vector3(p.X, p.Y, weapon.distance);
        }
        _duration = 1f / weapon.speed;
        PitchWeapon();
        SetupShooting();
    }

    public override void OnFrame() => PitchWeapon();

    // The forward direction is added as degrees: it tilts the pitch by at most one degree per axis.
    private void PitchWeapon()
    {
        if (_WeaponTransform is null || weaponData is null) return;
        _WeaponTransform.LocalEulerAngles = new Vector3(weaponData.angle + 270f, 0f, 0f) + Transform.Forward;
    }

    /// <summary>Chooses a target and starts one shot; with no marker the cycle ends here.</summary>
    public void SetupShooting()
    {
        var target = GetNearsetEnemy();
        if (target is null) return;
        var own = Transform.Position;
        var aim = target.Position;
        // Range is measured in the ground plane: height differences do not count.
        var d = Vector3.Distance(aim, new Vector3(own.X, aim.Y, own.Z));
        if (c_shoot is not null) StopRoutine(c_shoot);
        Vector3 aimPoint;
        if (d < thresholdFiringDistance)
        {
            _duration = d / thresholdFiringDistance * (1f / weaponData!.speed - 0.01f) + 0.01f;
            heightOffset = 1f;
            aimPoint = aim;
        }
        else
        {
            _duration = 0.4f;
            heightOffset = 2f;
            aimPoint = own + new Vector3(0f, 0f, 12f);
        }
        c_shoot = StartRoutine(C_Shoot(aimPoint));
    }

    /// <summary>The nearest active marker in 3D, the first found among equals; none without markers.</summary>
    public Transform? GetNearsetEnemy()
    {
        markers.Clear();
        Engine.FindWithTag(HitPointTag, markers);
        if (markers.Count == 0) return null;
        var own = Transform.Position;
        var best = markers[0];
        var bestDistance = Vector3.Distance(own, best.Transform.Position);
        for (var i = 1; i < markers.Count; i++)
        {
            var distance = Vector3.Distance(own, markers[i].Transform.Position);
            // Strictly nearer only: a tie keeps the marker the tag search returned first.
            if (distance < bestDistance)
            {
                best = markers[i];
                bestDistance = distance;
            }
        }
        markers.Clear();
        return best.Transform;
    }

    /// <summary>Stops the running shot where it stands; nothing else is undone.</summary>
    public void StopShooting()
    {
        if (c_shoot is null) return;
        StopRoutine(c_shoot);
        c_shoot = null;
    }

    private bool Holds(Node bullet, Bullet? shot) => bullet.ActiveInHierarchy && (shot is null || shot.launcher == this);

    /// <summary>One shot towards the world point <paramref name="target"/>, then the pause and the next shot.</summary>
    /// <remarks>One routine object, kept and aimed anew for each shot: the last shot's run is always stopped before.</remarks>
    public IEnumerator C_Shoot(Vector3 target) => (shotRun ??= new ShotRun(this)).Aim(target);

    private ShotRun? shotRun;

    private sealed class ShotRun(PlayerProjectileController owner) : FrameRoutine
    {
        private enum Phase { Launch, Flight, Pause, Done }

        private Phase phase;
        private Vector3 target;
        private Vector3 launch;
        private WeaponData? weapon;
        private Node? bullet;
        private Bullet? shot;
        private float duration;
        private float height;

        public ShotRun Aim(Vector3 target)
        {
            this.target = target;
            phase = Phase.Launch;
            weapon = null;
            bullet = null;
            shot = null;
            Rewind();
            return this;
        }

        protected override bool Advance()
        {
            if (phase == Phase.Launch) Launch();
            if (phase == Phase.Flight)
            {
                if (Now < StartTime + duration)
                {
                    Fly();
                    return true;
                }
                if (bullet is not null && owner.Holds(bullet, shot)) bullet.Active = false;
                // A random pause through the controller's own wait: the shared cache keeps one per duration for good.
                owner.pause.Seconds = weapon!.fireRate(owner.Engine.Random) * owner.pauseMultiplier;
                phase = Phase.Pause;
                return WaitFor(owner.pause);
            }
            if (phase != Phase.Pause) return false;
            phase = Phase.Done;
            // The next shot may take this very object over (and step it) before this step returns.
            owner.SetupShooting();
            return false;
        }

        private void Launch()
        {
            weapon = owner.weaponData!;
            var firePoint = owner._FirePoint ?? owner.Transform;
            launch = firePoint.Position;
            owner.shootingEffect?.Play();
            bullet = owner.bulletPrefab is not null && PoolManager.instance is { } pool
                ? pool.Instantiate(TemplateTags.Of(owner.bulletPrefab), firePoint.Position, firePoint.Rotation)
                : null;
            shot = bullet?.GetComponent<Bullet>();
            if (shot is not null)
            {
                shot.hitPower = ShotDamage(weapon.power, owner.damageMultiplier);
                shot.launcher = owner;
                // A rapid-fire burst's shots streak: the trail says the weapon is running hot.
                shot.ShowTrail(owner.pauseMultiplier < 1f);
            }
            if (owner.shootSFX is not null) SFXManager.Instance?.PlayClip(owner.shootSFX);
            duration = owner._duration;
            height = owner.heightOffset;
            phase = Phase.Flight;
        }

        private void Fly()
        {
            var u = (Now - StartTime) / duration;
            var c = owner.xCurve.Evaluate(u);
            var h = owner.yCurve.Evaluate(u) * height;
            var position = launch * (1f - c) + target * c + new Vector3(0f, h, 0f);
            // A bullet the tower returned to the pool is no longer this shot's to move.
            if (bullet is not null && !owner.Holds(bullet, shot)) bullet = null;
            if (bullet is not null)
            {
                var travel = position - bullet.Transform.Position;
                // The bullet's forward axis points back along its path.
                if (travel != Vector3.Zero) bullet.Transform.Rotation = Rotations.LookRotation(-Vector3.Normalize(travel), Axes.Up);
                bullet.Transform.Position = position;
            }
        }
    }
}
