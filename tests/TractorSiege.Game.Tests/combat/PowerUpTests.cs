/*
 * Checks the three power-ups from the stored count through to their effect, their look and their
 * button. Tractor writes the counts to the preferences, starts the managers and returns the
 * equipped parts; a test then calls Use directly or queues a key or gamepad press and steps
 * frames. Damage comes from Shot, whose collider is handed straight to OnBulletHit, so no real
 * contact is needed. Results are read from the health, the weapon, the bar, the garage's counts
 * and the recorded design events. Timed effects are sampled shortly before and after their end,
 * which leaves room for frame rounding.
 */
using System.Numerics;
using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Combat;

/// <summary>
/// A tractor equipped as levels equip it, in a small running level: input on, a level-flow manager
/// and analytics recording the design events. Frames are 1/60 s.
/// </summary>
public sealed class PowerUpTests : IDisposable
{
    private readonly RecordingAnalytics analytics = new();
    private readonly GameWorld world;

    /// <summary>
    /// The recorder goes in before the world begins, so it is in place when the analytics manager
    /// starts. The field initialiser has already run by then, so the lambda can use it.
    /// </summary>
    public PowerUpTests() => world = new GameWorld(installContent: false, beforeBegin: e => analytics.InstallInto(e.Service<AnalyticsClients>()));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Starts a level and returns the parts the tests work with. Counts are stored before anything
    /// is spawned, and a power-up not listed gets no count written. The tractor is equipped before
    /// it is spawned and then given a frame to start.
    /// </summary>
    private (PowerUpController PowerUps, PlayerHealth Health, PlayerProjectileController Weapon) Tractor(params (PowerUp PowerUp, int Held)[] held)
    {
        foreach (var (powerUp, count) in held) world.Prefs.SetInt(GarageCatalog.StoreKey(powerUp), count);
        world.Spawn("Analytics").AddComponent<AnalyticsManager>();
        world.Spawn("Input").AddComponent<InputManager>();
        world.Frame();
        world.Spawn("Level").AddComponent<GameLevelManager>();
        var tractor = new Node("Tractor") { Tag = "Player", Layer = GameLayers.Player };
        var (weapon, health) = PlayerCombatRig.Equip(tractor, CombatContent.TractorGun(), CombatContent.PlayerBullet);
        world.Engine.Spawn(tractor);
        world.Frame();
        // This level number is the source of "Level4" in the expected design events.
        AnalyticsManager.Instance!.OnLevelStart(4);
        return (tractor.GetComponent<PowerUpController>()!, health, weapon);
    }

    /// <summary>
    /// Makes a hit of the given power for a test to pass to OnBulletHit. The body is kinematic, so
    /// it does not fall, and it sits 50 units up, clear of the tractor, so physics does not deliver
    /// the same hit a second time.
    /// </summary>
    private SphereCollider Shot(float power)
    {
        var node = new Node("Shot") { Layer = GameLayers.EnemyBullet };
        node.AddComponent(new Body { IsKinematic = true });
        var collider = node.AddComponent(new SphereCollider { IsTrigger = true });
        node.AddComponent(new Bullet { hitPower = power });
        world.Engine.Spawn(node.At(new Vector3(0f, 50f, 0f)));
        return collider;
    }

    /// <summary>
    /// Rounds up to whole frames so that no less than the asked time passes: 0.51 s is 30.6 frames
    /// and becomes 31.
    /// </summary>
    private void Seconds(float seconds) => world.Frames((int)float.Ceiling(seconds * 60f));

    [Fact]
    public void Shield_TakesEveryHitForItsSeconds_ThenHitsCountAgain()
    {
        var (powerUps, health, _) = Tractor((PowerUp.Shield, 2));
        Assert.True(powerUps.Use(PowerUp.Shield));

        var shot = Shot(30f);
        health.OnBulletHit(shot);
        Assert.False(shot.Node.Active); // the shield swallows the shot itself too
        Seconds(GarageCatalog.ShieldSeconds - 0.2f);
        health.OnBulletHit(Shot(30f));
        // Two hits of 30 have been taken by now, one at the start and one 0.2 s before the end,
        // and neither counted.
        Assert.Equal(100f, health.currentHealth);
        Assert.True(powerUps.IsRunning(PowerUp.Shield));

        // Adds up to about 0.1 s past the shield's end.
        Seconds(0.3f);
        health.OnBulletHit(Shot(30f));
        Assert.Equal(70f, health.currentHealth);
        Assert.False(powerUps.IsRunning(PowerUp.Shield));
        Assert.Equal(["Used:Level4:Powerup:Shield"], analytics.DesignEvents);
    }

    [Fact]
    public void RapidFire_ShortensThePauseBetweenShots_ForItsBurstOnly()
    {
        var (powerUps, _, weapon) = Tractor((PowerUp.RapidFire, 1));
        Assert.True(powerUps.Use(PowerUp.RapidFire));
        Assert.Equal(GarageCatalog.RapidFirePauseScale, weapon.pauseMultiplier);
        Seconds(GarageCatalog.RapidFireSeconds - 0.2f);
        Assert.Equal(GarageCatalog.RapidFirePauseScale, weapon.pauseMultiplier);
        // Carries the time from 0.2 s before the end of the burst to 0.2 s after it.
        Seconds(0.4f);
        Assert.Equal(1f, weapon.pauseMultiplier);
    }

    [Theory]
    [InlineData(30f, 55f)]
    [InlineData(60f, 85f)]
    [InlineData(80f, 100f)]
    public void Repair_GivesBackAQuarterOfTheFullHealth_NeverAboveFull(float left, float after)
    {
        var (powerUps, health, _) = Tractor((PowerUp.Repair, 1));
        health.OnBulletHit(Shot(100f - left));
        Assert.True(powerUps.Use(PowerUp.Repair));
        Assert.Equal(after, health.currentHealth);
        // No frame has run since the repair, so the bar's value is already right at once; the
        // gradual climb appears only in the frames that follow.
        Assert.Equal(health.currentHealth / health.health, health.healthbarFill!.FillAmount, 4);
    }

    [Fact]
    public void EachPowerUp_IsUsedOncePerLevel_TakingOneFromTheStore()
    {
        var (powerUps, health, _) = Tractor((PowerUp.Shield, 3), (PowerUp.Repair, 2));
        // Leaves 40 health, so that the repair below has something to give back.
        health.OnBulletHit(Shot(60f));

        Assert.True(powerUps.Use(PowerUp.Shield));
        Assert.False(powerUps.Use(PowerUp.Shield));
        Assert.True(powerUps.Use(PowerUp.Repair));
        health.OnBulletHit(Shot(0f));
        // Health is 65 here (40 + 25), so it is the one use per level that refuses this, not full
        // health or an empty store, which still holds one.
        Assert.False(powerUps.Use(PowerUp.Repair));

        // The refused second use took nothing: 3 − 1 = 2. It is not recorded either, as the exact
        // list of events below shows.
        Assert.Equal(2, new Garage(world.Prefs).Held(PowerUp.Shield));
        Assert.Equal(1, new Garage(world.Prefs).Held(PowerUp.Repair));
        Assert.True(powerUps.UsedThisLevel(PowerUp.Shield));
        Assert.False(powerUps.UsedThisLevel(PowerUp.RapidFire));
        Assert.Equal(["Used:Level4:Powerup:Shield", "Used:Level4:Powerup:Repair"], analytics.DesignEvents);
    }

    public enum Refusal { NoneHeld, LevelWon, TractorWrecked, InputOff, FullHealthRepair }

    [Theory]
    [InlineData(Refusal.NoneHeld, PowerUp.Shield)]
    [InlineData(Refusal.LevelWon, PowerUp.Shield)]
    [InlineData(Refusal.TractorWrecked, PowerUp.Repair)]
    [InlineData(Refusal.InputOff, PowerUp.RapidFire)]
    [InlineData(Refusal.FullHealthRepair, PowerUp.Repair)]
    public void Use_OutsideARunningLevel_OrWithNoneLeft_DoesNothing(Refusal refusal, PowerUp powerUp)
    {
        // Two are held in each case but NoneHeld, so the store cannot be what refuses the others.
        var (powerUps, health, weapon) = Tractor((powerUp, refusal == Refusal.NoneHeld ? 0 : 2));
        // A repair is refused at full health, so the tractor is damaged first unless that very
        // refusal is being tested. Otherwise the wrecked case could pass for the wrong reason.
        if (powerUp == PowerUp.Repair && refusal != Refusal.FullHealthRepair) health.OnBulletHit(Shot(40f));
        switch (refusal)
        {
            case Refusal.LevelWon: GameLevelManager.instance!.OnLevelComplete(); break;
            case Refusal.TractorWrecked: health.OnBulletHit(Shot(500f)); break;
            case Refusal.InputOff: InputManager.Instance!.SetInput(false); break;
        }
        // Read after the refusal is set up, since wrecking the tractor changes health too.
        var healthBefore = health.currentHealth;

        Assert.False(powerUps.Use(powerUp));

        Assert.Equal(refusal == Refusal.NoneHeld ? 0 : 2, new Garage(world.Prefs).Held(powerUp));
        Assert.Equal(healthBefore, health.currentHealth);
        Assert.False(health.IsShielded);
        Assert.Equal(1f, weapon.pauseMultiplier);
        Assert.False(powerUps.UsedThisLevel(powerUp));
        // Looks only at events that begin with "Used:", so whatever else the level flow records
        // does not matter.
        Assert.DoesNotContain(analytics.DesignEvents, e => e.StartsWith("Used:", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_OneToThree_UseThePowerUps_AndTheBarShowsWhatIsLeft()
    {
        var bar = GarageInterface.BuildPowerUpBar(world.Spawn("Interface"));
        var (powerUps, health, _) = Tractor((PowerUp.Shield, 2), (PowerUp.Repair, 1));
        world.Frame();
        var slots = bar.slots.ToDictionary(s => s.powerUp);
        Assert.Equal(("x2", true), (slots[PowerUp.Shield].state!.Value, slots[PowerUp.Shield].button!.Interactable));
        Assert.Equal(("x0", false), (slots[PowerUp.RapidFire].state!.Value, slots[PowerUp.RapidFire].button!.Interactable));
        // Only what is held shows: none of rapid fire, so its button stays off the screen.
        Assert.Equal((true, false, true), (slots[PowerUp.Shield].button!.Node.Active, slots[PowerUp.RapidFire].button!.Node.Active, slots[PowerUp.Repair].button!.Node.Active));
        // Nothing to repair yet.
        Assert.Equal(("x1", false), (slots[PowerUp.Repair].state!.Value, slots[PowerUp.Repair].button!.Interactable));

        // The hit comes before the keys are pressed, as the shield would swallow it afterwards. It
        // takes exactly one repair's worth, so health must end at 100.
        health.OnBulletHit(Shot(100f * GarageCatalog.RepairShare)); // what one repair gives back
        world.Engine.Input.QueueKey(Key.Digit1, true);
        world.Engine.Input.QueueKey(Key.Digit3, true);
        world.Frame();
        world.Frame();

        Assert.True(health.IsShielded);
        Assert.Equal(100f, health.currentHealth);
        Assert.Equal(("on", false), (slots[PowerUp.Shield].state!.Value, slots[PowerUp.Shield].button!.Interactable));
        Assert.Equal(("used", false), (slots[PowerUp.Repair].state!.Value, slots[PowerUp.Repair].button!.Interactable));
        // The last repair is used up, and its button stays to say so for the rest of the level.
        Assert.True(slots[PowerUp.Repair].button!.Node.Active);
        Assert.Equal(1, new Garage(world.Prefs).Held(PowerUp.Shield));
        Assert.Equal(0, new Garage(world.Prefs).Held(PowerUp.Repair));

        // The frames already stepped since the key press come on top of this, so the shield is
        // over.
        Seconds(GarageCatalog.ShieldSeconds);
        // The button says "used" although one shield is still held, because the level's single use
        // outranks the count.
        Assert.Equal("used", slots[PowerUp.Shield].state!.Value);
        Assert.True(powerUps.UsedThisLevel(PowerUp.Shield));
    }

    [Fact]
    public void APowerUpKey_WithNoneHeld_BringsItsButtonUpSayingSo_ForAMoment()
    {
        var bar = GarageInterface.BuildPowerUpBar(world.Spawn("Interface"));
        Tractor((PowerUp.Shield, 1));
        world.Frame();
        var rapid = bar.slots.Single(s => s.powerUp == PowerUp.RapidFire);
        Assert.False(rapid.button!.Node.Active);

        // Press and release are queued together, so the button has to stay up by its own timer and
        // not by a held key.
        world.Engine.Input.QueueKey(Key.Digit2, true);
        world.Engine.Input.QueueKey(Key.Digit2, false);
        world.Frames(2);
        Assert.True(rapid.button.Node.Active);
        Assert.False(rapid.button.Interactable);
        Assert.Equal(Game.Presentation.PowerUpBar.NoneHeldCaption, rapid.state!.Value);

        // Runs 0.1 s past the time the notice stays, after which the button goes back to hidden.
        Seconds(PowerUpController.NoneHeldSeconds + 0.1f);
        Assert.False(rapid.button.Node.Active);
        // The shield, held, still says how many.
        Assert.Equal("x1", bar.slots.Single(s => s.powerUp == PowerUp.Shield).state!.Value);
    }

    [Fact]
    public void Looks_ABubbleThroughTheShieldBlinkingAtItsEnd_AGlowThroughRapidFire_AndARepairFillsTheBarUp()
    {
        var (powerUps, health, _) = Tractor((PowerUp.Shield, 1), (PowerUp.RapidFire, 1), (PowerUp.Repair, 1));
        var look = health.GetComponent<Game.Presentation.PowerUpLook>()!;
        Assert.False(look.shieldBubble!.Active);
        Assert.False(look.muzzleGlow!.Active);

        Assert.True(powerUps.Use(PowerUp.Shield));
        Assert.True(powerUps.Use(PowerUp.RapidFire));
        var alphas = new List<float>();
        // Stops two frames before the shield's end, so the bubble must be on in every sample.
        for (var i = 0; i < (int)(GarageCatalog.ShieldSeconds * 60f) - 2; i++)
        {
            world.Frame();
            Assert.True(look.shieldBubble.Active);
            alphas.Add(look.bubbleRenderer!.Material.BaseColor.W);
        }
        // The first second gives the steady alpha; the last 50 frames are the blink. A real blink
        // must both fall below half of the steady value and rise above it.
        var steady = alphas.Take(60).Average();
        var ending = alphas.Skip(alphas.Count - 50).ToList();
        Assert.True(ending.Min() < steady * 0.5f && ending.Max() > steady, "the bubble does not blink as the shield ends");
        Assert.True(look.muzzleGlow.Active);
        Seconds(0.2f);
        Assert.False(look.shieldBubble.Active);
        // Rapid fire has been running since the shield began, so waiting its full length again is
        // sure to pass its end.
        Seconds(GarageCatalog.RapidFireSeconds);
        Assert.False(look.muzzleGlow.Active);

        // The shield must be over by now, or this hit would not bring the bar down to 0.4.
        health.OnBulletHit(Shot(60f));
        world.Frame();
        var fill = health.healthbarFill!;
        Assert.Equal(0.4f, fill.FillAmount, 3);
        Assert.True(powerUps.Use(PowerUp.Repair));
        var fills = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            world.Frame();
            fills.Add(fill.FillAmount);
        }
        Assert.True(look.repairBurst!.AliveCount > 0 || look.repairBurst.IsPlaying);
        // The bounds lie just inside the start at 0.40 and the end at 0.65, so a bar that jumped
        // straight to its end would fail.
        Assert.Contains(fills, f => f > 0.42f && f < 0.63f); // on its way up
        for (var i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1]);
        Assert.Equal(0.65f, fills[^1], 3);
    }

    [Fact]
    public void ReduceMotion_SoftensTheShieldsBlink_ButKeepsIt()
    {
        var (_, health, _) = Tractor();
        var look = health.GetComponent<Game.Presentation.PowerUpLook>()!;
        // The current settings are static, so they are loaded from this world's preferences
        // instead of being left from another test.
        GameSettings.Current = GameSettings.Load(world.Prefs);
        // A shield put straight on the tractor (one use a level), watched through its last second.
        (float Low, float High) Blink()
        {
            // Setting the end time directly gets round the one use per level, since the shield has
            // to run twice here.
            health.shieldedUntil = world.Engine.Clock.Now + GarageCatalog.ShieldSeconds;
            // Starting from the opposite extremes makes the first sample replace both values.
            var low = float.MaxValue;
            var high = float.MinValue;
            for (var i = 0; i < (int)(GarageCatalog.ShieldSeconds * 60f) - 2; i++)
            {
                world.Frame();
                // Samples only the warning time at the end; the steady frames before it are not
                // part of the blink.
                if (!health.IsShielded || health.shieldedUntil - world.Engine.Clock.Now >= Game.Presentation.PowerUpLook.ShieldWarningSeconds) continue;
                var alpha = look.bubbleRenderer!.Material.BaseColor.W;
                (low, high) = (float.Min(low, alpha), float.Max(high, alpha));
            }
            Seconds(0.5f);
            Assert.False(look.shieldBubble!.Active);
            return (low, high);
        }

        // The full-strength run has to come before reduced motion is switched on, as it is the
        // measure for the softened one.
        var full = Blink();
        GameSettings.Current.SetReduceMotion(true);
        var soft = Blink();
        var steady = look.bubbleColor.W;
        Assert.True(soft.Low < steady && soft.High > steady, $"the softened bubble no longer blinks ({soft})");
        // The swing from low to high may be at most the ReducedFlash share of the full swing; 1e-4
        // allows for float rounding.
        Assert.True(soft.High - soft.Low <= (full.High - full.Low) * GameSettings.ReducedFlash + 1e-4f,
            $"reduced motion blinks the shield from {soft.Low} to {soft.High}, against {full.Low} to {full.High} at full strength");
    }

    public enum Press { Key, Pad }

    [Theory]
    [InlineData(Press.Key, GamepadButton.South, PowerUp.Shield)]
    [InlineData(Press.Key, GamepadButton.South, PowerUp.RapidFire)]
    [InlineData(Press.Key, GamepadButton.South, PowerUp.Repair)]
    [InlineData(Press.Pad, GamepadButton.West, PowerUp.Shield)]
    [InlineData(Press.Pad, GamepadButton.North, PowerUp.RapidFire)]
    [InlineData(Press.Pad, GamepadButton.East, PowerUp.Repair)]
    public void EachKeyAndGamepadButton_UsesItsOwnPowerUpOnly(Press press, GamepadButton pad, PowerUp powerUp)
    {
        var (powerUps, health, _) = Tractor((PowerUp.Shield, 1), (PowerUp.RapidFire, 1), (PowerUp.Repair, 1));
        // Without damage the repair rows would be refused for full health.
        health.OnBulletHit(Shot(50f));
        world.Frame();
        if (press == Press.Key) world.Engine.Input.QueueKey(GarageCatalog.KeyFor(powerUp), true);
        else
        {
            Assert.Equal(pad, GarageCatalog.PadButtonFor(powerUp));
            // The gamepad state is a bit mask with one bit per button, so this holds down just the
            // one.
            world.Engine.Input.SetGamepad(true, Vector2.Zero, 1u << (int)pad);
        }
        world.Frame();
        world.Frame();
        // Checks all the power-ups, so a press that also set off another one would fail.
        foreach (var each in GarageCatalog.PowerUps)
            Assert.Equal(each == powerUp, powerUps.UsedThisLevel(each));
    }

    [Theory]
    [InlineData(GamepadButton.South)] // presses the focused button
    [InlineData(GamepadButton.Start)] // pauses
    public void TheMenuButtonsOfTheGamepad_UseNoPowerUp(GamepadButton pad)
    {
        var (powerUps, health, _) = Tractor((PowerUp.Shield, 1), (PowerUp.RapidFire, 1), (PowerUp.Repair, 1));
        // All three are held and the tractor is damaged, so each could be used and only the choice
        // of button can prevent it.
        health.OnBulletHit(Shot(50f));
        world.Frame();
        world.Engine.Input.SetGamepad(true, Vector2.Zero, 1u << (int)pad);
        world.Frames(2);
        Assert.All(GarageCatalog.PowerUps, each => Assert.False(powerUps.UsedThisLevel(each)));
        // A repair would have raised this to 75.
        Assert.Equal(50f, health.currentHealth);
    }
}
