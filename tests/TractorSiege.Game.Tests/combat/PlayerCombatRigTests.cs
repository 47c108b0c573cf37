/*
 * Plays out a duel in a running combat world to show how an equipped tractor takes damage and
 * finally breaks. Equip gives the tractor its weapon and health before it is spawned, then a spear
 * thrower 10 units away along Z supplies the hits. The test steps frames until each spear lands,
 * then reads the health, its text, the pooled objects and at last the ragdoll. The stages share
 * one world, so each starts from the health the last one left.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Tests.Combat;

public sealed class PlayerCombatRigTests : IDisposable
{
    private readonly CombatFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void EnemyLobs_StrikeTheEquippedTractor_UntilItsDriverFalls_WhileItsOwnBulletsNeverDo()
    {
        var tractor = new Node("Tractor") { Tag = "Player", Layer = GameLayers.Player }.At(new Vector3(0f, 0f, 10f));
        // Dynamic, as the driven tractor is: a kinematic projectile then hears the contact first and spawns its effect.
        tractor.AddComponent(new Body { UseGravity = false, Mass = 800f });
        var weaponData = new WeaponData { speed = 2f, power = 30f, _fireRate = new Vector2(0.3f, 0.3f), angle = 150f };
        var (weapon, health) = PlayerCombatRig.Equip(tractor, weaponData, fx.BulletTemplate, health: 20f);
        fx.World.Engine.Spawn(tractor);
        // Power 7 against 20 health leaves 13, then 6, then −1, so the third spear is the one that
        // destroys.
        var enemyWeapon = new WeaponData { speed = 2f, distance = 8f, power = 7f, _fireRate = new Vector2(0.4f, 0.4f) };
        fx.World.Engine.Spawn(ShooterTemplates.SpearThrower(enemyWeapon, fx.SpearTemplate, thresholdFiringDistance: 30f).At(new Vector3(0f, 0f, 20f)));
        // A marker right at the tractor's own body: its bullets fly through its relay without effect.
        fx.Marker(new Vector3(0f, 0.7f, 11f));
        fx.Frame();
        Assert.Equal(20f, health.currentHealth);

        Assert.True(fx.World.Host.StepUntil(() => health.currentHealth < 20f, 240), "the spear never struck");
        Assert.Equal(13f, health.currentHealth);
        Assert.Equal("13", health.healthText!.Value);
        Assert.Empty(fx.Active(CombatTemplates.SpearTag));
        Assert.NotEmpty(fx.Active(CombatTemplates.PlayerHitTag));

        // Two more spears: 13 − 7 − 7 < 0.
        var thrower = Nodes.FindFirst<SpearProjectileController>()!;
        for (var i = 0; i < 2; i++)
        {
            // Read afresh on each pass, because the wait below ends only when health drops under
            // this value.
            var before = health.currentHealth;
            fx.Frames(60); // let the last throw's flight and swing end: a throw during one is cut short by it
            thrower.Shoot();
            Assert.True(fx.World.Host.StepUntil(() => health.currentHealth < before, 240), $"spear {i + 2} never struck");
        }
        Assert.True(health.isDestroyed);
        // Health is not held at zero: 6 − 7 is shown as it is.
        Assert.Equal("-1", health.healthText.Value);
        Assert.False(weapon.GetWeaponObject()!.Active);
        Assert.False(health.healthbarCanvas!.Active);
        var ragdoll = tractor.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.ragdoll!.Active);
        Assert.Null(ragdoll.ragdoll.Parent);
        Assert.All(ragdoll.ragdollTransforms, b => Assert.Equal(GameLayers.IgnorePlayer, b.Node.Layer));
        fx.Frames(30);
        // Spears fly from Z = 20 towards the tractor at Z = 10, so a push along their flight
        // carries each body below 10.
        Assert.All(ragdoll.rbList, rb => Assert.True(rb.Position.Z < 10f, "the driver should fly back along −Z"));
    }
}
