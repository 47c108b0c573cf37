using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Shows on the tractor what its power-ups are doing: a translucent bubble around it while a shield
/// lasts, blinking through its last second; a glow pulsing at the muzzle through a rapid-fire
/// burst; and at a repair a green burst and the health bar filling up to the new health.
/// </summary>
/// <remarks>
/// Reads the tractor's <see cref="PowerUpController"/> and <see cref="PlayerHealth"/> every frame and
/// writes only the looks: it changes nothing a level's rules read. Allocation-free; main thread only.
/// </remarks>
public sealed class PowerUpLook : Component
{
    /// <summary>Seconds of a shield's end through which the bubble blinks.</summary>
    public const float ShieldWarningSeconds = 1f;

    /// <summary>Seconds the health bar takes to fill after a repair.</summary>
    public const float RepairFillSeconds = 0.6f;

    public PowerUpController? controller;
    public PlayerHealth? health;

    /// <summary>The shield's bubble (switched off while no shield lasts) and its see-through material.</summary>
    public Node? shieldBubble;
    public MeshRenderer? bubbleRenderer;

    /// <summary>The glow at the muzzle, switched off outside a rapid-fire burst.</summary>
    public Node? muzzleGlow;

    /// <summary>The green burst played at a repair.</summary>
    public ParticleSystem? repairBurst;

    /// <summary>The bubble's colour at full strength; its alpha is the steady see-through level.</summary>
    public Vector4 bubbleColor = new(0.45f, 0.8f, 1f, 0.3f);

    private bool repairSeen;
    private float fillFrom;
    private float fillStartedAt = float.NegativeInfinity;
    private float lastFill = 1f;
    private Vector3 glowScale = Vector3.One;

    /// <summary>True while the health bar is still filling after a repair.</summary>
    public bool IsFilling => Engine.Clock.Now - fillStartedAt < RepairFillSeconds;

    public override void OnStart()
    {
        if (muzzleGlow is not null) glowScale = muzzleGlow.Transform.LocalScale;
        if (shieldBubble is not null) shieldBubble.Active = false;
        if (muzzleGlow is not null) muzzleGlow.Active = false;
    }

    public override void OnFrame()
    {
        if (controller is null || health is null) return;
        var now = Engine.Clock.Now;
        ShowShield(now);
        ShowRapidFire(now);
        ShowRepair(now);
    }

    private void ShowShield(float now)
    {
        if (shieldBubble is null) return;
        var on = health!.IsShielded && !health.isDestroyed;
        if (shieldBubble.Active != on) shieldBubble.Active = on;
        if (!on || bubbleRenderer is null) return;
        var left = health.shieldedUntil - now;
        // Through its last second the bubble blinks, faster toward the end, so the player sees it go.
        var swing = left < ShieldWarningSeconds
            ? ((int)(left * (6f + 8f * (1f - left / ShieldWarningSeconds))) % 2 == 0 ? 0.5f : -0.8f)
            : 0.15f * float.Sin(now * 5f) - 0.15f;
        // Reduced motion keeps the blink as a cue but takes the glare out of it, as it does for every flash.
        if (GameSettings.MotionReduced) swing *= GameSettings.ReducedFlash;
        bubbleRenderer.Material.BaseColor = new Vector4(bubbleColor.X, bubbleColor.Y, bubbleColor.Z, bubbleColor.W * (1f + swing));
    }

    private void ShowRapidFire(float now)
    {
        if (muzzleGlow is null) return;
        var on = controller!.IsRunning(PowerUp.RapidFire) && !health!.isDestroyed;
        if (muzzleGlow.Active != on) muzzleGlow.Active = on;
        if (on) muzzleGlow.Transform.LocalScale = glowScale * (1f + 0.25f * float.Sin(now * 18f));
    }

    private void ShowRepair(float now)
    {
        var fill = health!.healthbarFill;
        var target = health.health > 0f ? health.currentHealth / health.health : 0f;
        var repaired = controller!.UsedThisLevel(PowerUp.Repair);
        if (repaired && !repairSeen)
        {
            repairBurst?.Play();
            fillFrom = lastFill;
            fillStartedAt = now;
        }
        repairSeen = repaired;
        if (fill is not null && IsFilling)
        {
            var u = (now - fillStartedAt) / RepairFillSeconds;
            var eased = 1f - (1f - u) * (1f - u);
            fill.FillAmount = fillFrom + (target - fillFrom) * eased;
        }
        else if (fill is not null && fill.FillAmount != target) fill.FillAmount = target;
        lastFill = fill?.FillAmount ?? target;
    }
}
