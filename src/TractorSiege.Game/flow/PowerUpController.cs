using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The garage's part on the tractor: it fits the bought upgrades when the tractor is made, and
/// uses the held power-ups in the level, from their keys, their gamepad buttons or the level's
/// buttons, each at most once a level.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="Current"/>; sets the full health and the shot damage
/// from the Energy and Power levels, so an upgrade bought during a level counts from the next
/// level's start) → every frame (reads the power-up keys and gamepad buttons; ends a rapid-fire burst whose time is up)
/// → gone with its level. A use is refused, and nothing changes, when no level is running (it
/// ended, is loading, or input is off), when the tractor is wrecked, when none is held, when that
/// power-up was already used in this level, and for a repair at full health. Every accepted use
/// takes one from the store, saves it, and reports the design event. Main thread only.
/// </remarks>
public sealed class PowerUpController : Component
{
    private static readonly PerEngine<PowerUpController> current = new();

    /// <summary>The controller of the tractor in the current level, or null.</summary>
    public static PowerUpController? Current => Live(current.Value) ? current.Value : null;

    public PlayerHealth? health;
    public PlayerProjectileController? weapon;

    private Garage? garage;

    // What the player owns, read from this engine's store.
    private Garage Garage => garage ??= new Garage(Engine.Prefs);

    private readonly bool[] used = new bool[GarageCatalog.PowerUps.Length];
    private float rapidFireUntil = float.NegativeInfinity;

    public override void OnCreated()
    {
        current.Value = this;
        // Before any start: the health fills up to this value at its own start.
        if (health is not null) health.health *= GarageCatalog.Multiplier(Upgrade.Energy, Garage.Level(Upgrade.Energy));
        if (weapon is not null) weapon.damageMultiplier = GarageCatalog.Multiplier(Upgrade.Power, Garage.Level(Upgrade.Power));
    }

    public override void OnFrame()
    {
        var input = Engine.Input;
        var powerUps = GarageCatalog.PowerUps;
        for (var i = 0; i < powerUps.Length; i++)
        {
            var powerUp = powerUps[i];
            if (!input.IsKeyDown(GarageCatalog.KeyFor(powerUp)) && !input.IsGamepadDown(GarageCatalog.PadButtonFor(powerUp))) continue;
            // A press with none held is answered on screen rather than ignored.
            if (LevelRunning && Garage.Held(powerUp) == 0) noneHeldPressedAt[(int)powerUp] = Engine.Clock.Now;
            Use(powerUp);
        }
        if (weapon is not null && weapon.pauseMultiplier != 1f && Engine.Clock.Now >= rapidFireUntil) weapon.pauseMultiplier = 1f;
    }

    /// <summary>Seconds the level's button says "none held" after its key is pressed with none held.</summary>
    public const float NoneHeldSeconds = 1.5f;

    private readonly float[] noneHeldPressedAt = [float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity];

    /// <summary>Whether the power-up's key or button was pressed, with none held, in the last <see cref="NoneHeldSeconds"/>.</summary>
    public bool PressedWithNoneHeld(PowerUp powerUp) =>
        Engine.Clock.Now - noneHeldPressedAt[(int)powerUp] < NoneHeldSeconds && Garage.Held(powerUp) == 0;

    /// <summary>Whether the power-up has been used in this level.</summary>
    public bool UsedThisLevel(PowerUp powerUp) => used[(int)powerUp];

    /// <summary>Whether the power-up's effect is still running (a shield or a burst); a repair is over at once.</summary>
    public bool IsRunning(PowerUp powerUp) => powerUp switch
    {
        PowerUp.Shield => health is { IsShielded: true },
        PowerUp.RapidFire => Engine.Clock.Now < rapidFireUntil,
        _ => false,
    };

    /// <summary>True while a level is being played with the tractor still in one piece.</summary>
    public bool LevelRunning =>
        health is { isDestroyed: false }
        && GameLevelManager.instance is { levelEnded: false }
        && InputManager.Instance is { inputEnabled: true };

    /// <summary>Whether <see cref="Use"/> would accept the power-up now.</summary>
    public bool CanUse(PowerUp powerUp) =>
        LevelRunning && !used[(int)powerUp] && Garage.Held(powerUp) > 0
        && !(powerUp == PowerUp.Repair && health!.currentHealth >= health.health);

    /// <summary>Uses one of the power-up if it may be used now (see the class remarks); true when it was.</summary>
    public bool Use(PowerUp powerUp)
    {
        if (!CanUse(powerUp) || !Garage.TakeOne(powerUp)) return false;
        used[(int)powerUp] = true;
        var now = Engine.Clock.Now;
        switch (powerUp)
        {
            case PowerUp.Shield:
                health!.shieldedUntil = now + GarageCatalog.ShieldSeconds;
                break;
            case PowerUp.RapidFire:
                rapidFireUntil = now + GarageCatalog.RapidFireSeconds;
                if (weapon is not null) weapon.pauseMultiplier = GarageCatalog.RapidFirePauseScale;
                break;
            case PowerUp.Repair:
                health!.Repair(health.health * GarageCatalog.RepairShare);
                break;
        }
        AnalyticsManager.Instance?.UsedPowerupEvent(GarageCatalog.EventName(powerUp));
        return true;
    }
}
