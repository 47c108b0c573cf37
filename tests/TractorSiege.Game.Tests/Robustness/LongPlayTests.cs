using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Robustness;

/// <summary>Many short levels in a row: what each level leaves behind must not pile up.</summary>
public class LongPlayTests
{
    [Fact]
    public void ManyLevelsInARow_PoolCopiesWaitCacheAndHeap_StayFlat()
    {
        using var world = new GameWorld(scenes: GameScenes.AddStandIns);
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        var pool = PoolManager.instance!;
        var poolSizes = new List<int>();
        var cacheSizes = new List<int>();
        var heaps = new List<long>();
        var shooters = new List<WeakReference>();
        for (var level = 0; level < 40; level++)
        {
            // Shots in flight and random pauses, as a fight leaves them when the level ends.
            for (var shot = 0; shot < 12; shot++)
                pool.Instantiate(CombatTemplates.EnemyProjectileTag, new Vector3(shot, 1f, 20f), Quaternion.Identity);
            // A real cannon with random pauses, shooting at a tractor stand-in: both go with the level.
            shooters.Add(SpawnShooter(world));
            world.Engine.Spawn(new Node("Tractor") { Tag = "Player", Layer = GameLayers.Player }.At(new Vector3(0f, 0f, 4f)));
            world.Frames(90);

            world.Levels.LoadNextLevel();
            world.FinishLoading();
            Assert.Equal(0, pool.ActiveCount());
            poolSizes.Add(pool.pooledObjects.Count);
            cacheSizes.Add(TivralUtilities.yieldersDictionary.Count);
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            heaps.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        // Every level starts with the same pool, and after the first few nothing more is kept.
        Assert.All(poolSizes, size => Assert.Equal(poolSizes[0], size));
        Assert.All(cacheSizes.Skip(3), size => Assert.Equal(cacheSizes[3], size));
        Assert.True(heaps[^1] < heaps[5] * 1.05 + 256 * 1024, $"the heap grew from {heaps[5]} to {heaps[^1]} bytes");
        // Nothing that outlives a level (a pooled shot) may keep that level's objects alive.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.All(shooters, shooter => Assert.False(shooter.IsAlive, "a shooter of an earlier level is still reachable"));
    }

    [Fact]
    public void PooledShot_KeepsNoShooterOfAnEndedLevelAlive()
    {
        using var world = new GameWorld(scenes: GameScenes.AddStandIns);
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        var shooter = LaunchAShot(world);

        world.Levels.LoadNextLevel();
        world.FinishLoading();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(shooter.IsAlive, "the shot, back in the pool, still holds its level's shooter");
    }

    // A shooter of the level in play launches a pooled shot, as a cannon does.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LaunchAShot(GameWorld world)
    {
        var weapon = new WeaponData { speed = 1.5f, distance = 8f, power = 1f, _fireRate = new Vector2(1f, 1f) };
        var shooter = world.Engine.Spawn(ShooterTemplates.EnemyShooter(weapon, CombatTemplates.EnemyProjectile()));
        var shot = PoolManager.instance!.Instantiate(CombatTemplates.EnemyProjectileTag, Vector3.Zero, Quaternion.Identity)!;
        shot.GetComponent<Bullet>()!.launcher = shooter.GetComponent<EnemyProjectileController>();
        world.Frames(2);
        return new WeakReference(shooter);
    }

    // Apart, so that no local of the test itself keeps the shooter reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SpawnShooter(GameWorld world)
    {
        var weapon = new WeaponData { speed = 1.5f, distance = 8f, power = 1f, _fireRate = new Vector2(0.05f, 0.3f) };
        return new WeakReference(world.Engine.Spawn(ShooterTemplates.EnemyShooter(weapon, CombatTemplates.EnemyProjectile()).At(new Vector3(0f, 0f, 10f))));
    }
}
