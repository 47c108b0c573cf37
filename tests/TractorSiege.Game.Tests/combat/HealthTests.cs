/*
 * Tests how the player and towers lose health, show it, and are destroyed. Helpers build a full
 * player rig and loose shots; tests then pass a shot's collider straight to OnBulletHit, so the
 * moment and number of hits are exact. Outcomes are read from health, label, bar, scale and
 * sounds, with frames run only where an animation or start-up must advance. For the player's
 * death, recorders on switched-off nodes write to a shared log that shows the order of the steps.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Combat;

public sealed class HealthTests : IDisposable
{
    private readonly CombatFixture fx = new();
    private readonly List<string> log = new();

    public void Dispose() => fx.Dispose();

    /// <summary>Writes a line, with a snapshot of the world, when its node is switched off.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Evaluated inside OnDisabled, so the text shows the world at the instant of switch-off
        /// and not at the time of the assertion.
        /// </summary>
        public Func<string> Line = () => "";
        public override void OnDisabled() => Log?.Invoke(Line());
        public Action<string>? Log;
    }

    /// <summary>
    /// Spawned 50 m up, away from the player and towers, so it does not touch them and the only
    /// hits are those a test passes in. Without a Bullet component it stands for an object that
    /// should deal no damage.
    /// </summary>
    private SphereCollider Shot(float power, string tag = "Untagged", bool withBullet = true)
    {
        var node = new Node("Shot") { Tag = tag, Layer = GameLayers.EnemyBullet };
        node.AddComponent(new Body { IsKinematic = true });
        var collider = node.AddComponent(new SphereCollider { IsTrigger = true });
        if (withBullet) node.AddComponent(new Bullet { hitPower = power });
        fx.World.Engine.Spawn(node.At(new Vector3(0f, 50f, 0f)));
        return collider;
    }

    /// <summary>
    /// Builds a tractor with weapon, body, driver, ragdoll, relay and health bar, then runs one
    /// frame so its components have started before a test uses them. Callers can rely on the weapon
    /// already shooting and on an empty log.
    /// </summary>
    private (PlayerHealth Health, Ragdoll Ragdoll, PlayerProjectileController Weapon) Player(float health = 100f)
    {
        fx.Marker(new Vector3(0f, 0f, 3f));
        var weapon = fx.Weapon(Vector3.Zero, new WeaponData { speed = 1f, power = 5f, _fireRate = new Vector2(5f, 5f) });
        var root = weapon.Node;
        var body = root.AddComponent(new Body { UseGravity = false });
        root.AddComponent<RigidPlayerController>();
        root.AddComponent<PlayerAnimator>();
        var driver = EnemyTemplates.Character("Driver", Vector4.One, fadeOnDeath: false);
        driver.SetParent(root, keepWorld: false);
        // Takes its lists and nodes from the driver's own Ragdoll, so the tractor's component acts
        // on the driver's bodies.
        var ragdoll = root.AddComponent(new Ragdoll
        {
            rbList = driver.GetComponent<Ragdoll>()!.rbList,
            ragdollTransforms = driver.GetComponent<Ragdoll>()!.ragdollTransforms,
            charTransforms = driver.GetComponent<Ragdoll>()!.charTransforms,
            visual = driver.GetComponent<Ragdoll>()!.visual,
            ragdoll = driver.GetComponent<Ragdoll>()!.ragdoll,
        });
        var relay = new Node("BodyRelay", root).AddComponent(new CustomTrigger { layers = LayerMask.Of(GameLayers.EnemyBullet) });
        var canvas = new Node("Bar", root);
        var fill = new Node("Fill", canvas).AddComponent(new Image { FillAmount = 1f });
        var text = new Node("Number", canvas).AddComponent(new Text());
        // A rest scale other than 1 lets the pulse tests tell a return to the stored rest from a
        // reset to 1.
        text.Transform.LocalScale = new Vector3(2f);
        var player = root.AddComponent(new PlayerHealth { body = relay, health = health, healthbarCanvas = canvas, healthbarFill = fill, healthText = text });
        fx.World.Engine.Spawn(root);
        fx.Frame();

        Action<string> write = log.Add;
        // Each recorder reports something that a later step of the death sequence changes. The log
        // therefore proves the order of the steps, which the end state alone could not show. They
        // are added after the first frame because the weapon object is looked up through the
        // running controller.
        canvas.AddComponent(new Recorder { Log = write, Line = () => $"bar weapon:{weapon.GetWeaponObject()!.Active}" });
        weapon.GetWeaponObject()!.AddComponent(new Recorder { Log = write, Line = () => $"weapon kinematic:{body.IsKinematic}" });
        ragdoll.visual!.AddComponent(new Recorder
        {
            Log = write,
            Line = () => $"ragdoll kinematic:{body.IsKinematic} controller:{root.GetComponent<RigidPlayerController>()!.Enabled} " +
                $"animator:{root.GetComponent<PlayerAnimator>()!.Enabled} shooting:{weapon.c_shoot is { IsRunning: true }}",
        });
        return (player, ragdoll, weapon);
    }

    [Fact]
    public void PlayerDeath_RunsOnceInOrder_AndPushesTheDriverBackFromRest()
    {
        var (player, ragdoll, weapon) = Player();
        fx.World.Spawn("LevelFlow").AddComponent<GameLevelManager>();
        Assert.Equal("100", player.healthText!.Value);
        Assert.True(weapon.c_shoot is { IsRunning: true });
        // A starting velocity on all axes makes it visible whether death clears the old motion
        // before pushing.
        foreach (var rb in ragdoll.rbList) rb.Velocity = new Vector3(3f, 3f, 3f);

        var first = Shot(60f);
        var second = Shot(60f);
        // 100 − 60 leaves 40, so the bar reads 0.4, the shot is switched off and no death step has
        // run.
        player.OnBulletHit(first);
        Assert.Empty(log);
        Assert.False(first.Node.Active);
        Assert.Equal(0.4f, player.healthbarFill!.FillAmount, 5);
        player.OnBulletHit(second); // 100 − 120: dead, and shown below zero

        // Health and label go on below zero, while the bar's fill stops at 0.
        Assert.Equal(-20f, player.currentHealth);
        Assert.Equal("-20", player.healthText.Value);
        Assert.Equal(0f, player.healthbarFill.FillAmount);
        Assert.True(player.isDestroyed);
        // Read in order: the bar goes while the weapon is still active, the weapon goes while the
        // body is still dynamic, and the ragdoll's visual goes last, once the body is kinematic
        // and controller, animator and shooting are off.
        Assert.Equal(
            ["bar weapon:True", "weapon kinematic:False", "ragdoll kinematic:True controller:False animator:False shooting:False"],
            log);
        Assert.True(ragdoll.ragdoll!.Active);
        Assert.Null(ragdoll.ragdoll.Parent);
        foreach (var rb in ragdoll.rbList)
        {
            // The push is an impulse of 5 along −Z divided by each body's mass, so a body of mass
            // 2 would get −2.5. Any remainder of the earlier 3, 3, 3 would show in X and Y.
            Assert.Equal(new Vector3(0f, 0f, -5f / rb.Mass), rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }

        // Later hits keep counting but the sequence never runs again.
        log.Clear();
        player.OnBulletHit(Shot(5f));
        Assert.Equal("-25", player.healthText.Value);
        Assert.Empty(log);
    }

    [Fact]
    public void PlayerHit_BySword_TakesDefaultPowerAndLeavesItActive_AndObjectsWithoutBulletAreIgnored()
    {
        var (player, _, _) = Player(health: 120f);
        var sword = Shot(999f, tag: "Sword");
        // The 999 on the bullet is not what counts here: 120 − 50 leaves 70. Unlike a shot, the
        // sword's node must stay active after the hit.
        player.OnBulletHit(sword);
        Assert.True(sword.Node.Active);
        Assert.Equal(70f, player.currentHealth);

        var stranger = Shot(0f, withBullet: false);
        player.OnBulletHit(stranger);
        Assert.True(stranger.Node.Active);
        Assert.Equal(70f, player.currentHealth);

        player.OnBulletHit(Shot(70f)); // exactly 0 is death
        Assert.Equal("0", player.healthText!.Value);
        Assert.True(player.isDestroyed);
    }

    /// <summary>The collider of a shipped shot (or of a runner's sword) with <paramref name="power"/>, spawned high above the field.</summary>
    private Collider Struck(string kind, float power)
    {
        Node node = kind switch
        {
            "shell" => fx.EnemyShot.Build(),
            "spear" => fx.SpearTemplate.Build(),
            _ => RunnerFactory.Build(0f, 0f, 0f, null, swordPower: power),
        };
        fx.World.Engine.Spawn(node.At(new Vector3(0f, 50f, 0f)));
        // A shot carries its Bullet on the root, but a runner's sword sits deeper in the tree and
        // is found by name. The collider returned is the one on the Bullet's own node.
        var bullet = kind == "sword" ? node.FindDeep("Sword")!.GetComponent<Bullet>()! : node.GetComponent<Bullet>()!;
        // Overrides the power the template came with, so each kind of hit costs the same and the
        // sums are easy to predict.
        bullet.hitPower = power;
        return bullet.Node.GetComponent<Collider>()!;
    }

    [Theory]
    [InlineData(new[] { "shell" }, "cannon shell", "cannon shell=30")]
    [InlineData(new[] { "spear", "shell", "spear" }, "spear", "cannon shell=30 spear=60")]
    [InlineData(new[] { "sword", "shell" }, "cannon shell", "cannon shell=30 sword=30")]
    public void PlayerHit_IsNamedByWhatDealtIt_AndSummedBySource(string[] hits, string last, string totals)
    {
        var (player, _, _) = Player(health: 1000f);
        var heard = new List<DamageTaken>();
        player.OnDamaged.AddListener(heard.Add);
        Assert.Null(player.LastHitBy);

        foreach (var kind in hits) player.OnBulletHit(Struck(kind, 30f));

        Assert.Equal(last, player.LastHitBy);
        // Sorting by ordinal key makes the text independent of the order in which sources were
        // first hit. Spear, shell, spear at 30 each gives "cannon shell=30 spear=60".
        Assert.Equal(totals, string.Join(" ", player.DamageBySource.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        Assert.Equal(hits.Length, heard.Count);
        Assert.Equal(last, heard[^1].Source);
        Assert.Equal(1000f - 30f * hits.Length, player.currentHealth);
    }

    [Fact]
    public void HitPulse_RestartsOnEachHit_AndReturnsToRest()
    {
        var (player, _, _) = Player(health: 1000f);
        player.effectDuration = 0.5f;
        player.OnBulletHit(Shot(1f));
        var firstPulse = player.c_animateHealthbar!.Value;
        // 10 frames are a sixth of a second, a third of the 0.5 s pulse, so the second hit lands
        // while the first pulse is still running.
        fx.Frames(10);
        Assert.True(player.healthText!.Transform.LocalScale.X < 2f); // heading for 1.1 from a rest scale of 2
        player.OnBulletHit(Shot(1f));
        Assert.True(firstPulse.IsDone);
        Assert.NotEqual(firstPulse, player.c_animateHealthbar!.Value);
        // The restarted pulse needs 30 frames, so after 40 it has ended and scale and colour must
        // be exactly at rest, not merely near it.
        fx.Frames(40);
        Assert.Equal(new Vector3(2f), player.healthText.Transform.LocalScale);
        Assert.Equal(player.DefaultColor, player.healthText.Color);
        Assert.Equal("998", player.healthText.Value);
    }

    /// <summary>
    /// The rows cover rounding at the seventh digit (1234567.8 becomes 1234568), no padding with
    /// zeros, no float noise such as 0.100000001, and a negative zero that keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(100f, "100")]
    [InlineData(33.5f, "33.5")]
    [InlineData(-12.25f, "-12.25")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(4095f, "4095")]
    [InlineData(4096f, "4096")]
    [InlineData(7f, "7")]
    public void HealthLabel_ShowsUpToSevenSignificantDigits(float value, string expected) =>
        Assert.Equal(expected, HealthLabel.Format(value));

    [Fact]
    public void Tower_DestroyedOnceAtZero_SilentThen_HitsAfterwardsStillCount()
    {
        var tower = fx.World.Engine.Spawn(TowerTemplate.Build(new TowerOptions { Health = 100f, Enemies = 0 }));
        var health = tower.GetComponent<TowerHealth>()!;
        fx.Frame();
        var raised = 0;
        // Starts as true so that a later false can only come from the listener having run before
        // the flag was set.
        var destroyedWhenRaised = true;
        health.OnTowerDestroy.AddListener(() => { raised++; destroyedWhenRaised = health.isDestroyed; });
        var rest = tower.Transform.LocalScale;

        health.OnBulletHit(Shot(40f));
        Assert.Equal(0.6f, health.healthbarFill!.FillAmount, 5);
        fx.Frames(3);
        Assert.NotEqual(rest, tower.Transform.LocalScale); // swelling
        // Health goes 100, 60, −40, −140. The second of these two hits finds the tower already
        // destroyed, so it lowers the number but must not raise the event again.
        health.OnBulletHit(Shot(100f));
        health.OnBulletHit(Shot(100f)); // same frame, also below zero
        Assert.Equal(1, raised);
        Assert.False(destroyedWhenRaised); // the flag is set after the event
        Assert.True(health.isDestroyed);
        Assert.Equal("-140", health.healthText!.Value);
        Assert.Equal(0f, health.healthbarFill.FillAmount);
        Assert.False(health.healthbarCanvas!.Active);
        Assert.False(tower.FindChild("HitPoint")!.Active);
    }

    [Fact]
    public void Tower_HitsSound_TheDestroyingHitIsSilent_AndHitsOnTheWreckSoundAgain()
    {
        fx.ListenForSounds();
        var health = fx.World.Engine.Spawn(TowerTemplate.Build(new TowerOptions { Health = 100f, Enemies = 0 })).GetComponent<TowerHealth>()!;
        fx.Frame();
        health.OnTowerDestroy.RemoveAllListeners(); // the hit alone, without the blast and its own sound
        var tower = GameSounds.TowerHit.Name;

        health.OnBulletHit(Shot(40f));
        Assert.Equal([tower], fx.Heard());
        // 100 − 40 − 60 is exactly 0, which already counts as destroyed; the list of clips must
        // not grow on this hit.
        health.OnBulletHit(Shot(60f)); // exactly zero: the blast speaks for this one
        Assert.True(health.isDestroyed);
        Assert.Equal([tower], fx.Heard());
        health.OnBulletHit(Shot(10f));
        Assert.Equal([tower, tower], fx.Heard());
    }

    [Fact]
    public void Tower_HitSwell_IsAddedToTheRestScale()
    {
        // The three axes have different rest scales and swell amounts, so a mixed-up axis or a
        // uniform scale would fail.
        var node = new Node("Tower");
        node.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        var health = node.AddComponent(new TowerHealth
        {
            animationDuration = 0.5f,
            animationCurve = Engine.Math.Curve.Constant(0.5f),
            towerTargetScale = new Vector3(0.2f, 0.4f, 0.6f),
        });
        fx.World.Engine.Spawn(node);
        fx.Frame();
        Assert.Equal(new Vector3(2f, 3f, 4f), health.defaultObjectScale);
        health.OnBulletHit(Shot(1f));
        fx.Frames(5);
        var scale = node.Transform.LocalScale;
        // The constant curve gives half the target at any time: 2 + 0.1, 3 + 0.2 and 4 + 0.3. Five
        // frames are well inside the 0.5 s swell, before the scale returns to rest.
        Assert.True(Vector3.Distance(new Vector3(2.1f, 3.2f, 4.3f), scale) < 1e-4f, $"got {scale}");
    }

    [Fact]
    public void Tower_ASecondHit_TakesTheSwellOverFromTheFirst_AndRunsItsWholeLength()
    {
        // With a linear curve over 1 s and a target of one, the scale is 1 plus the elapsed
        // seconds, so it can be read as a clock: about 1.75 after 45 frames.
        var node = new Node("Tower");
        var health = node.AddComponent(new TowerHealth
        {
            animationDuration = 1f,
            animationCurve = Engine.Math.Curve.Linear(0f, 0f, 1f, 1f),
            towerTargetScale = Vector3.One,
        });
        fx.World.Engine.Spawn(node);
        fx.Frame();
        health.OnBulletHit(Shot(1f));
        var first = health.c_hitTower!.Value;
        fx.Frames(45); // three quarters of the first swell
        Assert.True(node.Transform.LocalScale.X > 1.6f, $"got {node.Transform.LocalScale}");

        health.OnBulletHit(Shot(1f));
        Assert.True(first.IsDone);
        Assert.True(health.c_hitTower!.Value.IsRunning);
        // No frame has run since the second hit, so the new swell must write its first scale at
        // once.
        Assert.True(node.Transform.LocalScale.X < 1.1f, $"got {node.Transform.LocalScale}"); // from the start again
        // 90 frames, or 1.5 s, have now passed since the first hit but only 0.75 s since the
        // second. A swell still tied to the first hit would be over.
        fx.Frames(45); // past the end of the first swell: the second goes on
        Assert.True(health.c_hitTower!.Value.IsRunning);
        Assert.True(node.Transform.LocalScale.X > 1.6f, $"got {node.Transform.LocalScale}");
    }

    [Theory]
    [InlineData(2.5f, 1f)]  // a curve above one holds the pulse at its goal
    [InlineData(-1f, 0f)]   // and one below zero at rest
    [InlineData(0.5f, 0.5f)]
    public void HitPulse_CurveIsLimitedToZeroToOne(float curveValue, float expected)
    {
        var (player, _, _) = Player(health: 1000f);
        player.effectDuration = 0.5f;
        player.effectCurve = Engine.Math.Curve.Constant(curveValue);
        player.OnBulletHit(Shot(1f));
        fx.Frames(5);
        var rest = new Vector3(2f);
        var goal = player.targetScale;
        // Expected scale is rest plus the limited share of the way to the goal. From 2 towards
        // 1.1, a curve of 0.5 gives 1.55; an unlimited 2.5 would overshoot to −0.25. The colour
        // follows the same rule.
        Assert.True(Vector3.Distance(rest + (goal - rest) * expected, player.healthText!.Transform.LocalScale) < 1e-4f, $"got {player.healthText.Transform.LocalScale}");
        var color = player.DefaultColor + (player.EffectColor - player.DefaultColor) * expected;
        Assert.True(Vector4.Distance(color, player.healthText.Color) < 1e-4f);
    }

    [Fact]
    public void Tower_WithoutRelays_NeverLosesHealth_AndIgnoresObjectsWithoutBullet()
    {
        // This tower has no relays, bar or label, so starting up and running a frame must work
        // with those fields unset.
        var node = fx.World.Spawn("Bare");
        var health = node.AddComponent(new TowerHealth());
        var relayed = fx.World.Engine.Spawn(TowerTemplate.Build(new TowerOptions { Enemies = 0 })).GetComponent<TowerHealth>()!;
        fx.Frame();
        Assert.Equal(100f, health.currentHealth);
        // Calls the handler directly with a collider that lacks a Bullet; health must stay at its
        // starting 100, and the tower must not count as destroyed.
        relayed.OnBulletHit(Shot(0f, withBullet: false));
        Assert.Equal(100f, relayed.currentHealth);
        Assert.False(relayed.isDestroyed);
    }
}
