using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Combat;

/// <summary>
/// The tractor's health: every entry its body relay accepts is a strike by a projectile or a sword.
/// Shows the health as a number and a bar, pulses the number at each hit, and at zero lets the
/// driver fall as a ragdoll and hands the loss to the level flow.
/// </summary>
/// <remarks>
/// Lifecycle: at start it fills up, writes the number and listens to <see cref="body"/>; it stops
/// listening when destroyed. Alive until the first hit that leaves the health at or below zero; the
/// death sequence then runs once and is final. Later hits still lower the number and the bar.
/// </remarks>
public sealed class PlayerHealth : Component
{
    /// <summary>Reports the loss to the live level flow; the flow sets it when its type is first used.</summary>
    public static Action? LevelFailed { get; set; }

    private const string SwordTag = "Sword";

    /// <summary>Relay on the player's body.</summary>
    public CustomTrigger? body;

    /// <summary>Raised once, at the end of the death sequence, after the ragdoll has been thrown.</summary>
    public readonly Signal OnDeath = new();

    /// <summary>Full health.</summary>
    public float health = 100f;

    // UI Settings
    /// <summary>The health display; hidden at death.</summary>
    public Node? healthbarCanvas;
    public Image? healthbarFill;
    public Text? healthText;

    // UI Animation Settings
    /// <summary>Seconds of the hit pulse.</summary>
    public float effectDuration = 0.3f;
    public Curve effectCurve = new(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
    public Vector3 targetScale = new(1.1f, 1.1f, 1.1f);
    public Vector4 DefaultColor = Vector4.One;
    public Vector4 EffectColor = new(1f, 0.2f, 0.2f, 1f);

    /// <summary>The death sequence has run.</summary>
    public bool isDestroyed;

    /// <summary>The text's local scale when the component started.</summary>
    public Vector3 defaultScale = Vector3.One;

    /// <summary>May go below zero.</summary>
    public float currentHealth;

    /// <summary>The running pulse routine.</summary>
    public RoutineHandle? c_animateHealthbar;
    private readonly HealthPulse pulse = new();

    /// <summary>The source (a <see cref="DamageSources"/> name) of the last hit taken; null before the first.</summary>
    public string? LastHitBy { get; private set; }

    /// <summary>Raised after each hit has lowered the health (and before a death it causes runs). Main thread.</summary>
    public DamageTakenEvent OnDamaged { get; } = new();

    /// <summary>Health lost so far, summed by source; only hits add to it.</summary>
    public IReadOnlyDictionary<string, float> DamageBySource => damageBySource;

    private readonly Dictionary<string, float> damageBySource = new(StringComparer.Ordinal);

    /// <summary>Game time until which hits do no damage (a shield power-up); none before.</summary>
    public float shieldedUntil = float.NegativeInfinity;

    /// <summary>True while a shield takes the hits.</summary>
    public bool IsShielded => Engine.Clock.Now < shieldedUntil;

    private Action<Collider>? onHit;
    private CustomTrigger? subscribed;

    public override void OnStart()
    {
        if (healthText is not null) defaultScale = healthText.Transform.LocalScale;
        currentHealth = health;
        WriteText();
        onHit ??= OnBulletHit;
        subscribed = body;
        subscribed?.OnEnter.AddListener(onHit);
    }

    public override void OnDestroyed()
    {
        if (subscribed is not null && onHit is not null) subscribed.OnEnter.RemoveListener(onHit);
        subscribed = null;
    }

    /// <summary>A strike by whatever <paramref name="Coll"/> belongs to.</summary>
    public void OnBulletHit(Collider Coll)
    {
        // Only objects that carry a bullet can do damage; anything else the relay lets in is ignored.
        var bullet = FindBullet(Coll);
        if (bullet is null) return;
        float damage;
        if (Coll.Node.CompareTag(SwordTag)) damage = bullet.defaultPower;
        else
        {
            bullet.Node.Active = false;
            damage = bullet.hitPower;
        }
        // A shield swallows the shot whole: the projectile is gone, the health untouched.
        if (IsShielded) return;
        currentHealth -= damage;
        LastHitBy = bullet.source;
        damageBySource[bullet.source] = damageBySource.GetValueOrDefault(bullet.source) + damage;
        WriteText();
        if (healthbarFill is not null) healthbarFill.FillAmount = currentHealth / health;
        if (c_animateHealthbar is not null) StopRoutine(c_animateHealthbar);
        c_animateHealthbar = StartRoutine(C_AnimateHealthBar());
        OnDamaged.Raise(new DamageTaken(bullet.source, damage));
        if (currentHealth <= 0f && !isDestroyed) ObjectDestroy();
    }

    /// <summary>Gives back up to <paramref name="amount"/> health, never above full; nothing once the death has run.</summary>
    public void Repair(float amount)
    {
        if (isDestroyed || amount <= 0f) return;
        currentHealth = float.Min(health, currentHealth + amount);
        WriteText();
        if (healthbarFill is not null) healthbarFill.FillAmount = currentHealth / health;
    }

    /// <summary>The death: display and weapon away, controls off, the ragdoll pushed back, the loss reported.</summary>
    public void ObjectDestroy()
    {
        if (healthbarCanvas is not null) healthbarCanvas.Active = false;
        var weapon = GetComponent<PlayerProjectileController>();
        if (weapon?.GetWeaponObject() is { } weaponObject) weaponObject.Active = false;
        if (GetComponent<Body>() is { } rigid) rigid.IsKinematic = true;
        if (GetComponent<RigidPlayerController>() is { } controller) controller.Enabled = false;
        if (GetComponent<PlayerAnimator>() is { } animator) animator.Enabled = false;
        weapon?.StopShooting();
        var ragdoll = GetComponent<Ragdoll>();
        ragdoll?.EnableRagdoll();
        ragdoll?.AddForce(-Axes.Forward, 5f);
        LevelFailed?.Invoke();
        isDestroyed = true;
        OnDeath.Raise();
    }

    /// <summary>The hit pulse of the number's scale and colour.</summary>
    public IEnumerator C_AnimateHealthBar() => pulse.Set(healthText, defaultScale, targetScale, DefaultColor, EffectColor, effectDuration, effectCurve);

    private void WriteText()
    {
        if (healthText is not null) healthText.Value = HealthLabel.Format(currentHealth);
    }

    internal static Bullet? FindBullet(Collider coll) =>
        coll.Node.GetComponent<Bullet>() ?? coll.Body?.Node.GetComponent<Bullet>();
}
