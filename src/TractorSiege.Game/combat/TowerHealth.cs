using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Combat;

/// <summary>
/// A tower's health: an entry at any of its relays is a strike by a projectile, which goes back to
/// its pool and takes its power off the health. At zero the tower raises <see cref="OnTowerDestroy"/>.
/// </summary>
/// <remarks>
/// Lifecycle: at start it fills up, writes the number, notes the rest scales and listens to every
/// relay; it stops listening when destroyed. Standing until the first hit that leaves the health at
/// or below zero; <see cref="OnTowerDestroy"/> is then raised exactly once. Every hit pulses the
/// number and starts a swell of the tower; swells of quick hits run side by side.
/// </remarks>
public sealed class TowerHealth : Component
{
    /// <summary>Raised once, when the tower's health first reaches zero.</summary>
    public OnTowerDestroy OnTowerDestroy { get; } = new();

    /// <summary>Full health.</summary>
    public float health = 100f;

    /// <summary>The tower's relays; an accepted entry at any of them is a hit.</summary>
    public CustomTrigger[] customTriggers = [];

    // UI Settings
    public Node? healthbarCanvas;
    public Image? healthbarFill;
    public Text? healthText;

    // UI Animation Settings
    public float effectDuration = 0.3f;
    public Curve effectCurve = new(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
    public Vector3 targetScale = new(1.1f, 1.1f, 1.1f);
    public Vector4 DefaultColor = Vector4.One;
    public Vector4 EffectColor = new(1f, 0.2f, 0.2f, 1f);

    // Hit Animation Settings
    /// <summary>Seconds of the tower's hit swell.</summary>
    public float animationDuration = 0.25f;
    public Curve animationCurve = new(new CurveKey(0f, 0f), new CurveKey(0.5f, 0.1f), new CurveKey(1f, 0f));

    /// <summary>Added to the tower's rest scale per unit of curve value.</summary>
    public Vector3 towerTargetScale = new(1.1f, 1.1f, 1.1f);

    /// <summary>Sound of a hit that does not destroy the tower.</summary>
    public SFXManager.SFXClip? hitSFX;

    public bool isDestroyed;
    public float currentHealth;
    public Vector3 defaultObjectScale = Vector3.One;
    public Vector3 defaultTextScale = Vector3.One;
    public RoutineHandle? c_animateHealthbar;
    public RoutineHandle? c_hitTower;

    private readonly HealthPulse pulse = new();
    private HitSwell? swell;
    private Action<Collider>? onHit;
    private CustomTrigger[] subscribed = [];

    public override void OnStart()
    {
        currentHealth = health;
        WriteText();
        if (healthText is not null) defaultTextScale = healthText.Transform.LocalScale;
        defaultObjectScale = Transform.LocalScale;
        onHit ??= OnBulletHit;
        subscribed = customTriggers;
        foreach (var relay in subscribed) relay?.OnEnter.AddListener(onHit);
    }

    public override void OnDestroyed()
    {
        if (onHit is not null)
            foreach (var relay in subscribed) relay?.OnEnter.RemoveListener(onHit);
        subscribed = [];
    }

    /// <summary>A strike by whatever <paramref name="Coll"/> belongs to.</summary>
    public void OnBulletHit(Collider Coll)
    {
        // Only objects that carry a bullet can do damage; anything else the relay lets in is ignored.
        var bullet = PlayerHealth.FindBullet(Coll);
        if (bullet is null) return;
        bullet.Node.Active = false;
        currentHealth -= bullet.hitPower;
        WriteText();
        if (healthbarFill is not null) healthbarFill.FillAmount = TivralUtilities.Remap(currentHealth, 0f, health, 0f, 1f);
        if (c_animateHealthbar is not null) StopRoutine(c_animateHealthbar);
        c_animateHealthbar = StartRoutine(C_AnimateHealthBar());
        // A new hit's swell takes over from the last one's, which it would overwrite in every frame anyway.
        if (c_hitTower is not null) StopRoutine(c_hitTower);
        c_hitTower = StartRoutine(C_HitTower());
        if (currentHealth <= 0f && !isDestroyed) TowerDestroy();
        else if (hitSFX is not null) SFXManager.Instance?.PlayClip(hitSFX);
    }

    /// <summary>Hides the display and raises <see cref="OnTowerDestroy"/>.</summary>
    public void TowerDestroy()
    {
        if (healthbarCanvas is not null) healthbarCanvas.Active = false;
        OnTowerDestroy.Raise();
        isDestroyed = true;
    }

    /// <summary>The hit pulse of the number's scale and colour.</summary>
    public IEnumerator C_AnimateHealthBar() => pulse.Set(healthText, defaultTextScale, targetScale, DefaultColor, EffectColor, effectDuration, effectCurve);

    /// <summary>The tower's hit swell; the last frame's scale stays when it ends.</summary>
    public IEnumerator C_HitTower() => (swell ??= new HitSwell(this)).Restart();

    /// <summary>The tower's hit swell as a routine object, kept and run again at every hit.</summary>
    private sealed class HitSwell(TowerHealth tower) : FrameRoutine
    {
        public HitSwell Restart()
        {
            Rewind();
            return this;
        }

        protected override bool Advance()
        {
            if (!(Now < StartTime + tower.animationDuration)) return false;
            var k = tower.animationCurve.Evaluate(Elapsed / tower.animationDuration);
            tower.Transform.LocalScale = tower.defaultObjectScale + tower.towerTargetScale * k;
            return true;
        }
    }

    private void WriteText()
    {
        if (healthText is not null) healthText.Value = HealthLabel.Format(currentHealth);
    }
}
