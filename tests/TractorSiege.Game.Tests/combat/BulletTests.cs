/*
 * Checks what a bullet does on a hit, how pooling affects its listener, and which values weapon
 * data hands out. The first two tests take bullets from the fixture's pool and deliver hits by
 * raising the relay's event or calling OnHitGround, so no physical overlap is needed. Results are
 * read back as active pool copies and played clip names. xUnit builds a new instance, and so a new
 * fixture, for each case, which means no case inherits used-up effects.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;

namespace TractorSiege.Game.Tests.Combat;

public sealed class BulletTests : IDisposable
{
    private readonly CombatFixture fx = new(effects: 2);

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData("Ground", CombatTemplates.GroundHitTag, "ground")]
    [InlineData("Player", CombatTemplates.PlayerHitTag, "player")]
    [InlineData("Enemy", CombatTemplates.PlayerHitTag, null)] // an enemy shows the hit but makes no sound
    [InlineData("Tower", CombatTemplates.TowerHitTag, null)]
    [InlineData("Untagged", null, null)]
    public void HitEffect_ByTag_RaisedABitAboveTheBullet_TurnedLikeIt_WithItsSound_AndTheBulletFliesOn(string tag, string? effect, string? sound)
    {
        fx.ListenForSounds();
        fx.Frame();
        var turned = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0f);
        var bullet = fx.Pool.Instantiate(CombatTemplates.PlayerBulletTag, new Vector3(1f, 2f, 3f), turned)!;
        var other = fx.World.Spawn("Other");
        other.Tag = tag;
        var collider = other.AddComponent(new BoxCollider());
        // The tag on the collider's node is the only thing that differs between cases, so it alone
        // picks the effect and sound.
        bullet.GetComponent<Bullet>()!.customTrigger!.OnEnter.Raise(collider);

        // All three effect tags are gathered, so a wrong effect or an extra one fails as surely as
        // a missing one.
        var effects = fx.Active(CombatTemplates.GroundHitTag).Concat(fx.Active(CombatTemplates.PlayerHitTag)).Concat(fx.Active(CombatTemplates.TowerHitTag)).ToList();
        if (effect is null) Assert.Empty(effects);
        else
        {
            var spawned = Assert.Single(effects);
            Assert.Equal(effect, spawned.Tag);
            Assert.Equal(new Vector3(1f, 2.1f, 3f), spawned.Transform.Position);
            Assert.True(Engine.Math.Rotations.Angle(turned, spawned.Transform.Rotation) < 0.01f);
        }
        var expectedSound = sound switch { "ground" => GameSounds.GroundHit.Name, "player" => GameSounds.PlayerHit.Name, _ => null };
        Assert.Equal(expectedSound is null ? [] : [expectedSound], fx.Heard());
        Assert.True(bullet.Active);
    }

    [Fact]
    public void PooledBullet_ListensOnlyWhileActive_AndEffectsSwitchThemselvesOff()
    {
        var bullet = fx.Pool.Instantiate(CombatTemplates.PlayerBulletTag, Vector3.Zero, Quaternion.Identity)!;
        var relay = bullet.GetComponent<Bullet>()!.customTrigger!;
        // The count must drop to 0 on switch-off and return to exactly 1 on reuse; a leftover
        // listener would make a reused bullet handle one hit twice.
        Assert.Equal(1, relay.OnEnter.ListenerCount);
        bullet.Active = false;
        Assert.Equal(0, relay.OnEnter.ListenerCount);
        bullet = fx.Pool.Instantiate(CombatTemplates.PlayerBulletTag, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(1, bullet.GetComponent<Bullet>()!.customTrigger!.OnEnter.ListenerCount);

        var ground = fx.World.Spawn("Ground");
        ground.Tag = "Ground";
        var collider = ground.AddComponent(new BoxCollider());
        // Three hits with two free effects: the third is skipped without harm.
        for (var i = 0; i < 3; i++) bullet.GetComponent<Bullet>()!.OnHitGround(collider);
        Assert.Equal(2, fx.Active(CombatTemplates.GroundHitTag).Count);
        // 60 frames of 1/60 s make one second, by which time both effects must be back in the
        // pool.
        fx.Frames(60);
        Assert.Empty(fx.Active(CombatTemplates.GroundHitTag));
    }

    [Fact]
    public void WeaponData_FireRateWithinRange_AndAnglesFromTheirSets()
    {
        var data = new WeaponData { _fireRate = new Vector2(1f, 3f) };
        var random = new RandomStream(7);
        var pauses = Enumerable.Range(0, 200).Select(_ => data.fireRate(random)).ToList();
        Assert.All(pauses, p => Assert.InRange(p, 1f, 3f));
        // The range is 2 wide, so a spread above 1 rules out a constant pause.
        Assert.True(pauses.Max() - pauses.Min() > 1f);
        // Distinct and Order reduce 200 draws to the set of values seen, so each of the three
        // angles must turn up and no other may. The fixed seed keeps this repeatable.
        var angles = Enumerable.Range(0, 200).Select(_ => data.GetRandomAngle(random)).Distinct().Order().ToList();
        Assert.Equal([120, 150, 180], angles);
        // 155 is not among the random angles above, so this value does not come from that set.
        Assert.Equal(155, data.GetLowestAngle());
        Assert.Equal(2f, new WeaponData { _fireRate = new Vector2(2f, 2f) }.fireRate(random));
    }
}
