using System.Collections;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Combat;

/// <summary>
/// Blows a tower apart when its health runs out: the pieces fly loose tumbling, the enemies on it fall as
/// ragdolls, time slows for a moment, and after a pause the debris shrinks away. A checkpoint tower
/// also advances the level's checkpoint.
/// </summary>
/// <remarks>
/// Lifecycle: listens to <see cref="towerHealth"/>'s destruction event from start until it is
/// destroyed. The blast runs once, since the event is raised once; afterwards the component stays
/// with its pieces hidden. Blasts are thrown from this component's position, not the health's.
/// Every frame a Space key press asks the camera for its configured shake.
/// </remarks>
public sealed class TowerDestruction : Component
{
    private const float PartForce = 3f;
    private const float PartRadius = 5f;
    private const float EnemyForce = 2f;
    private const float EnemyRadius = 6f;
    private const float PartSpinMin = 3f;
    private const float PartSpinMax = 7f;
    private const float SlowTimeScale = 0.3f;
    private const float SlowDuration = 0.15f;

    public TowerHealth? towerHealth;

    /// <summary>The tower's pieces; the blast sets them loose.</summary>
    public Body[] towerParts = [];

    /// <summary>The enemies on the tower.</summary>
    public Ragdoll[] enemies = [];

    /// <summary>Hidden at the blast, when set.</summary>
    public Node? gapFiller;

    public ParticleSystem? explosionParticleSystem;

    /// <summary>The burst's bright flash (played with the explosion), dimmed when the player asked for reduced motion.</summary>
    public ParticleSystem? flashParticleSystem;

    private float flashAlpha = -1f;
    public SFXManager.SFXClip? destructionSFX;

    /// <summary>Seconds between the blast and the start of the shrinking.</summary>
    public float startAfter = 2f;

    /// <summary>Seconds the shrinking lasts.</summary>
    public float hideDuration = 0.7f;

    /// <summary>The tower's destruction advances the level's checkpoint.</summary>
    public bool isCheckpoint;

    private Action? onDestroy;
    private TowerHealth? subscribed;

    public override void OnStart()
    {
        onDestroy ??= DestroyTower;
        subscribed = towerHealth;
        subscribed?.OnTowerDestroy.AddListener(onDestroy);
    }

    public override void OnDestroyed()
    {
        if (subscribed is not null && onDestroy is not null) subscribed.OnTowerDestroy.RemoveListener(onDestroy);
        subscribed = null;
    }

    public override void OnFrame()
    {
        // Zero duration and strength make the shake use its own settings.
        if (Engine.Input.IsKeyDown(Key.Space)) CameraShake.Instance?.ShakeCamera(0f, 0f);
    }

    /// <summary>Advances the live level flow past a checkpoint; the flow sets it when its type is first used.</summary>
    public static Action? CheckpointReached { get; set; }

    /// <summary>The blast.</summary>
    public void DestroyTower()
    {
        if (destructionSFX is not null) SFXManager.Instance?.PlayClip(destructionSFX);
        if (isCheckpoint) CheckpointReached?.Invoke();
        if (gapFiller is not null) gapFiller.Active = false;
        if (flashParticleSystem is { } flash)
        {
            var c = flash.StartColor;
            if (flashAlpha < 0f) flashAlpha = c.W;
            flash.StartColor = new System.Numerics.Vector4(c.X, c.Y, c.Z, GameSettings.MotionReduced ? flashAlpha * GameSettings.ReducedFlash : flashAlpha);
        }
        explosionParticleSystem?.Play();

        var centre = Transform.Position;
        var debrisLayer = GameLayers.IgnorePlayer;
        // The spin only shows: it comes from the effects stream, so the game's own draws stay put.
        var spin = Engine.EffectsRandom;
        foreach (var part in towerParts)
        {
            part.Node.Layer = debrisLayer;
            part.IsKinematic = false;
            part.UseGravity = true;
            part.AngularVelocity = spin.OnUnitSphere() * spin.Range(PartSpinMin, PartSpinMax);
            part.AddExplosionForce(PartForce, centre, PartRadius, 0f);
        }
        foreach (var enemy in enemies)
        {
            foreach (var bone in enemy.ragdollTransforms) bone.Node.Layer = debrisLayer;
            enemy.EnableRagdoll();
            enemy.AddExplosionForce(centre, EnemyForce, EnemyRadius);
        }
        StartRoutine(C_HideElements());
        StartRoutine(C_ResetTime());
    }

    /// <summary>Slow motion: 0.3 for 0.15 s of scaled game time, then back to normal speed.</summary>
    public IEnumerator C_ResetTime()
    {
        GameTimeManager.Instance?.ChangeTimeScale(SlowTimeScale);
        yield return TivralUtilities.GetWaitSeconds(SlowDuration);
        GameTimeManager.Instance?.ChangeTimeScale(1f);
    }

    /// <summary>After <see cref="startAfter"/>, freezes the debris and shrinks it (and the ragdolls) away.</summary>
    public IEnumerator C_HideElements()
    {
        yield return TivralUtilities.GetWaitSeconds(startAfter);
        foreach (var part in towerParts)
        {
            part.UseGravity = false;
            part.IsKinematic = true;
        }
        var startTime = Engine.Clock.Now;
        while (Engine.Clock.Now < startTime + hideDuration)
        {
            var u = System.Math.Clamp((Engine.Clock.Now - startTime) / hideDuration, 0f, 1f);
            // Each frame shrinks what the last one left, so the shrinking speeds up towards the end.
            var keep = 1f - u;
            foreach (var part in towerParts) part.Transform.LocalScale *= keep;
            foreach (var enemy in enemies)
                if (enemy.ragdollTransforms.Count > 0) enemy.ragdollTransforms[0].LocalScale *= keep;
            yield return null;
        }
        foreach (var part in towerParts) part.Node.Active = false;
        foreach (var enemy in enemies)
            if (enemy.ragdoll is not null) enemy.ragdoll.Active = false;
    }
}
