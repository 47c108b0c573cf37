namespace TractorSiege.Game.Combat;

/// <summary>
/// An enemy that lobs projectiles at the tractor over and over: flight, a weapon swing over half a
/// fire pause to a pitch of 30, 60 or 90 degrees past a full turn, a wait of the same half pause,
/// and the next shot. The cycle never ends while the object is active.
/// </summary>
public sealed class EnemyProjectileController : BallisticShooter
{
    protected override int PitchAngle() => weaponData!.GetRandomAngle(Engine.Random);

    protected override bool Repeats => true;

    protected override void PlayLaunchCue(bool beforeProjectile)
    {
        if (beforeProjectile) shootingEffect?.Play();
    }
}
