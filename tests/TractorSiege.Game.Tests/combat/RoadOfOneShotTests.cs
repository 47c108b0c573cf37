using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Time;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Tests.Combat;

/// <summary>One shot from the tractor's weapon to a tower's blast, through real physics and the pool.</summary>
public sealed class RoadOfOneShotTests : IDisposable
{
    private readonly CombatFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void TractorShot_DestroysCheckpointTowerAtExactlyZero_AndBlastRunsToTheEnd()
    {
        var levelFlow = fx.World.Spawn("LevelFlow").AddComponent<GameLevelManager>();
        var tower = fx.World.Engine.Spawn(TowerTemplate.Build(new TowerOptions { Health = 100f, Height = 3f, Enemies = 1, IsCheckpoint = true }).At(new Vector3(0f, 0f, 3f)));
        var health = tower.GetComponent<TowerHealth>()!;
        var destruction = tower.GetComponentInChildren<TowerDestruction>()!;
        var marker = tower.FindChild("HitPoint")!;
        var destroyed = 0;
        health.OnTowerDestroy.AddListener(() => destroyed++);
        var data = new WeaponData { speed = 1f, power = 50f, _fireRate = new Vector2(0.2f, 0.2f), distance = 2f };
        var weapon = fx.Weapon(Vector3.Zero, data);
        fx.World.Engine.Spawn(weapon.Node);
        fx.Frame();

        // Ground-plane distance 3 of threshold 5: 3/5 × (1 − 0.01) + 0.01 seconds of flight.
        Assert.Equal(3f / 5f * 0.99f + 0.01f, weapon._duration, 5);
        Assert.Equal(1f, weapon.heightOffset);
        Assert.Equal(2f, weapon.projectileCheck!.LocalPosition.Z);
        Assert.NotNull(TowerDestruction.CheckpointReached); // the level flow has wired its door

        Assert.True(fx.World.Host.StepUntil(() => health.currentHealth < 100f, 120), "the first bullet never struck");
        Assert.Equal(50f, health.currentHealth);
        Assert.Equal("50", health.healthText!.Value);
        Assert.Equal(0.5f, health.healthbarFill!.FillAmount, 5);
        Assert.Empty(fx.Active(CombatTemplates.PlayerBulletTag)); // the tower returned it to the pool
        Assert.NotEmpty(fx.Active(CombatTemplates.TowerHitTag));

        Assert.True(fx.World.Host.StepUntil(() => health.isDestroyed, 240), "the second bullet never struck");
        Assert.Equal(0f, health.currentHealth);
        Assert.Equal("0", health.healthText.Value);
        Assert.Equal(1, destroyed);
        Assert.False(marker.Active);
        Assert.False(health.healthbarCanvas!.Active);

        // The blast: parts loose on the debris layer, thrown away from the tower's centre; the enemy a ragdoll.
        var debris = Layers.ByName("IgnorePlayer");
        foreach (var part in destruction.towerParts)
        {
            Assert.False(part.IsKinematic);
            Assert.True(part.UseGravity);
            Assert.Equal(debris, part.Node.Layer);
        }
        var enemy = destruction.enemies[0];
        Assert.False(enemy.visual!.Active);
        Assert.True(enemy.ragdoll!.Active);
        Assert.Null(enemy.ragdoll.Parent);
        Assert.All(enemy.ragdollTransforms, b => Assert.Equal(debris, b.Node.Layer));

        // Slow motion at once, 0.15 s of game time at 0.3 (0.5 s of real time), then back to 1.
        Assert.Equal(0.3f, GameClock.TimeScale, 5);
        var slowStart = fx.World.Engine.Clock.UnscaledNow;
        Assert.True(fx.World.Host.StepUntil(() => GameClock.TimeScale == 1f, 60));
        Assert.InRange(fx.World.Engine.Clock.UnscaledNow - slowStart, 0.49, 0.52);
        Assert.Equal(0.02f, GameClock.FixedDelta, 5);

        // The weapon finds no marker once the tower is gone and stops.
        fx.Frames(60);
        Assert.Empty(fx.Active(CombatTemplates.PlayerBulletTag));
        Assert.Equal(0f, health.currentHealth);

        // Debris shrinks after startAfter and is hidden after hideDuration.
        var scale = destruction.towerParts[0].Transform.LocalScale;
        Assert.True(fx.World.Host.StepUntil(() => !destruction.towerParts[0].Node.Active, 240));
        Assert.All(destruction.towerParts, p => Assert.False(p.Node.Active));
        Assert.All(destruction.towerParts, p => Assert.True(p.IsKinematic && !p.UseGravity));
        Assert.True(destruction.towerParts[0].Transform.LocalScale.X < scale.X * 0.2f);
        Assert.False(enemy.ragdoll.Active);
    }

    [Fact]
    public void CheckpointTowers_AloneAdvanceTheLevelFlow()
    {
        var plain = fx.World.Engine.Spawn(TowerTemplate.Build(new TowerOptions { Enemies = 0 })).GetComponentInChildren<TowerDestruction>()!;
        var checkpoint = fx.World.Engine.Spawn(TowerTemplate.Build(new TowerOptions { Enemies = 0, IsCheckpoint = true })).GetComponentInChildren<TowerDestruction>()!;
        checkpoint.DestroyTower(); // no level flow yet: nothing to call, no crash
        var levelFlow = fx.World.Spawn("LevelFlow").AddComponent<GameLevelManager>();
        plain.DestroyTower();
        Assert.Equal(0, levelFlow.currentCheckpoint);
        checkpoint.DestroyTower();
        Assert.Equal(1, levelFlow.currentCheckpoint);
        Assert.NotNull(checkpoint.Node.Parent!.FindChild("CheckpointFlag"));
        Assert.Null(plain.Node.Parent!.FindChild("CheckpointFlag"));
    }
}
