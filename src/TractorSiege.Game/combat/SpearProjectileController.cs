using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Combat;

/// <summary>
/// An enemy that throws one spear at the tractor each time it is told to (<see cref="Shoot"/>), and
/// once when it first becomes active. The spear aims a little low and short of the tractor, and the
/// weapon always swings back to the same pitch.
/// </summary>
/// <remarks>
/// A throw during a running one starts a second routine beside the first: both then move the newer
/// spear, and the older routine's end returns it.
/// </remarks>
public sealed class SpearProjectileController : BallisticShooter
{
    private static readonly Vector3 AimOffset = new(0f, -0.1f, -0.6f);
    private static readonly Quaternion SpearRotation = Rotations.FromEuler(11.15f, 0f, 0f);

    /// <summary>Launch sound, played after the spear is taken from the pool.</summary>
    public SFXManager.SFXClip? shootSFX;

    /// <summary>Throws one spear.</summary>
    public void Shoot() => SetupShooting();

    protected override int PitchAngle() => weaponData!.GetLowestAngle();

    protected override Vector3 AimPoint(Vector3 playerPosition) => playerPosition + AimOffset;

    protected override Quaternion LaunchRotation(Transform firePoint) => SpearRotation;

    protected override bool Repeats => false;

    protected override void PlayLaunchCue(bool beforeProjectile)
    {
        if (!beforeProjectile && shootSFX is not null) SFXManager.Instance?.PlayClip(shootSFX);
    }
}
