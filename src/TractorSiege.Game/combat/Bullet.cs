using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Combat;

/// <summary>
/// The component of every projectile and melee weapon: the damage of the current shot, and the hit
/// effect and sound of what it touches.
/// </summary>
/// <remarks>
/// Pooled. Each time the bullet is enabled (taken from the pool) it listens to its own relay's entry
/// event, and stops when disabled (returned), so an active bullet holds exactly one subscription.
/// The bullet never deactivates itself: the health it strikes or its shooter's flight end does.
/// </remarks>
public sealed class Bullet : Component
{
    /// <summary>Damage of a melee contact (read for objects tagged "Sword").</summary>
    public float defaultPower = 50f;

    /// <summary>Sound when the projectile touches the ground.</summary>
    public SFXManager.SFXClip? hitGroundSFX;

    /// <summary>Sound when the projectile touches the player.</summary>
    public SFXManager.SFXClip? hitEnemyFX;

    /// <summary>Hit effect on the ground; only its tag is used, as the pool key.</summary>
    public Template? groundHitPrefab;

    /// <summary>Hit effect on the player and on enemies (pool key by tag).</summary>
    public Template? playerHitPrefab;

    /// <summary>Hit effect on towers (pool key by tag).</summary>
    public Template? towerHitPrefab;

    /// <summary>The projectile's own trigger relay.</summary>
    public CustomTrigger? customTrigger;

    /// <summary>What the tractor was hit by when this strikes it (a <see cref="DamageSources"/> name).</summary>
    public string source = DamageSources.Unknown;

    /// <summary>Damage of the current shot, written by the shooter at each launch and kept until the next.</summary>
    public float hitPower;

    /// <summary>The arc of the current shot of a ballistic shooter, written at each launch; null for other weapons.</summary>
    public ShellFlight? flight;

    /// <summary>A trail the shooter may light for a shot (the tractor's, through a rapid-fire burst); none for most.</summary>
    public Engine.Rendering.ParticleSystem? trail;

    /// <summary>Lights the trail for the shot just launched, or puts it out (its last sparks fade on their own).</summary>
    public void ShowTrail(bool lit)
    {
        if (trail is null) return;
        if (lit) trail.Play();
        else if (trail.IsEmitting) trail.Stop();
    }

    /// <summary>The shooter that launched the current shot: a bullet handed out again belongs to its new shooter.</summary>
    internal Component? launcher;

    private Action<Collider>? onHit;
    private CustomTrigger? subscribed;

    public float GetPower() => hitPower;

    public float GetDefaultPower() => defaultPower;

    public void SetHitPower(float value) => hitPower = value;

    public override void OnEnabled()
    {
        onHit ??= OnHitGround;
        subscribed = customTrigger;
        subscribed?.OnEnter.AddListener(onHit);
    }

    public override void OnDisabled()
    {
        if (subscribed is not null && onHit is not null) subscribed.OnEnter.RemoveListener(onHit);
        subscribed = null;
        // Back in the pool the shot belongs to no one; a shooter of an earlier level must not be
        // kept alive, with its whole scene, by the copy that outlives it.
        launcher = null;
    }

    /// <summary>Spawns the hit effect for what <paramref name="Coll"/> is, and plays its sound.</summary>
    public void OnHitGround(Collider Coll)
    {
        var other = Coll.Node;
        Template? effect;
        SFXManager.SFXClip? sound = null;
        if (other.CompareTag("Ground"))
        {
            effect = groundHitPrefab;
            sound = hitGroundSFX;
        }
        else if (other.CompareTag("Player"))
        {
            effect = playerHitPrefab;
            sound = hitEnemyFX;
        }
        else if (other.CompareTag("Enemy")) effect = playerHitPrefab;
        else if (other.CompareTag("Tower")) effect = towerHitPrefab;
        else return;

        if (effect is not null && PoolManager.instance is { } pool)
            pool.Instantiate(TemplateTags.Of(effect), Transform.Position + new Vector3(0f, 0.1f, 0f), Transform.Rotation);
        if (sound is not null) SFXManager.Instance?.PlayClip(sound);
    }
}
