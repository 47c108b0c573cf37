/*
 * Checks that a shooter lets go of a projectile that a hit has returned to the pool, even when
 * another shooter takes the same node while the first flight would still be running. The fixture's
 * pool holds one enemy projectile, which forces the second shooter to reuse it.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;

namespace TractorSiege.Game.Tests.Combat;

/// <summary>Shooters drawing on a pool of a single projectile.</summary>
public sealed class SharedPoolShooterTests : IDisposable
{
    private readonly CombatFixture lean = new(bullets: 1);

    public void Dispose() => lean.Dispose();

    [Fact]
    public void ProjectileReturnedByAHit_AndTakenByAnotherShooter_IsLeftToItsNewShooter()
    {
        Node Spawn(float x)
        {
            var node = ShooterTemplates.EnemyShooter(new WeaponData { speed = 1.5f, distance = 8f, power = 7f, _fireRate = new Vector2(2f, 2f) }, lean.EnemyShot, thresholdFiringDistance: 0f).At(new Vector3(x, 0f, 20f));
            return lean.World.Engine.Spawn(node);
        }
        lean.World.Engine.Spawn(new Node("Tractor") { Tag = "Player" }.At(new Vector3(0f, 0f, 8f)));
        Spawn(-3f);
        lean.Frames(2);
        var shared = Assert.Single(lean.Active(CombatTemplates.EnemyProjectileTag));
        shared.Active = false; // the tractor's health returns it
        var second = Spawn(3f).GetComponent<EnemyProjectileController>()!;
        lean.Frame();
        // Without this the test would prove nothing: the second shooter must hold the very node
        // that the first one launched.
        Assert.Same(shared, second._bullet);
        var launchX = second._FirePoint!.Position.X;
        // The first shooter's flight ends about 2 s after its launch; the second's a few frames later.
        for (var i = 0; i < 118; i++)
        {
            Assert.True(shared.ActiveInHierarchy, $"frame {i}");
            // The projectile has to keep the x of its new launch point. The first shooter stands
            // at x = −3 and the second at 3, so any steering by the first would pull it sideways,
            // and switching it off at the end of the first flight would fail the check above.
            Assert.True(float.Abs(launchX - shared.Transform.Position.X) < 1e-3f, $"frame {i}: x {shared.Transform.Position.X}, launched at {launchX}");
            lean.Frame();
        }
    }
}
