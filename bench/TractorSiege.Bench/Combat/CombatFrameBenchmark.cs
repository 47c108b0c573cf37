/*
 * Measures one headless frame of a fight already under way. The setup registers a scene whose
 * callback builds the hit effects, the projectiles, a pool holding them, the tractor, five towers
 * and six shooters. Starting the engine on scene 0 brings that world up, and 300 frames get the
 * shooting going before anything is timed. Each measured call steps the same host once, so the
 * fight carries on from call to call and is not rebuilt between them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;

namespace TractorSiege.Bench.Combat;

/// <summary>
/// A fight's cost per frame: the tractor's weapon lobbing at five towers (whose health never runs
/// out), six enemy shooters lobbing back, pooled projectiles and hit effects, triggers and physics.
/// Allocation comes only from the routine each shot starts.
/// </summary>
[MemoryDiagnoser]
public class CombatFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions());
        GameLayers.Install(host.Engine);
        var engine = host.Engine;
        engine.Scenes.List.Add("Fight", _ =>
        {
            // Hit effects come first because the projectile templates take them as arguments; the
            // pool below is given these same five objects.
            var groundHit = CombatTemplates.GroundHit();
            var playerHit = CombatTemplates.PlayerHit();
            var towerHit = CombatTemplates.TowerHit();
            var bullet = CombatTemplates.PlayerBullet(groundHit, towerHit, playerHit);
            var enemyShot = CombatTemplates.EnemyProjectile(groundHit, playerHit);
            var poolNode = new Node("Pool");
            var pool = poolNode.AddComponent<PoolManager>();
            pool.itemsToPool.Add(new ObjectPoolItem(bullet, 4, false));
            pool.itemsToPool.Add(new ObjectPoolItem(enemyShot, 12, false));
            pool.itemsToPool.Add(new ObjectPoolItem(groundHit, 16, false));
            pool.itemsToPool.Add(new ObjectPoolItem(playerHit, 16, false));
            pool.itemsToPool.Add(new ObjectPoolItem(towerHit, 16, false));
            engine.Spawn(poolNode);
            engine.Spawn(new Node("Time")).AddComponent<GameTimeManager>();

            var tractor = new Node("Tractor") { Tag = "Player", Layer = GameLayers.Player };
            tractor.AddComponent(new TractorSiege.Engine.Physics.Body { UseGravity = false, Mass = 800f });
            PlayerCombatRig.Equip(tractor, new WeaponData { speed = 2f, power = 0.001f, _fireRate = new Vector2(0.3f, 0.6f), angle = 150f },
                bullet, health: 1e9f);
            engine.Spawn(tractor);
            // Towers stand at x = -5, -2.5, 0, 2.5 and 5, each one unit deeper than the last, from
            // z = 3 to 7.
            for (var i = 0; i < 5; i++)
                engine.Spawn(TowerTemplate.Build(new TowerOptions { Name = $"Tower{i}", Health = 1e9f, Enemies = 2 }).At(new Vector3((i - 2) * 2.5f, 0f, 3f + i)));
            var lob = new WeaponData { speed = 2f, distance = 7f, power = 0.001f, _fireRate = new Vector2(1f, 2f) };
            // Shooters line up at x = -5, -3, -1, 1, 3 and 5 with z = 15; the outermost are about
            // 15.8 from the origin, inside the firing distance of 30.
            for (var i = 0; i < 6; i++)
                engine.Spawn(ShooterTemplates.EnemyShooter(lob, enemyShot, thresholdFiringDistance: 30f).At(new Vector3((i - 2.5f) * 2f, 0f, 15f)));
        });
        engine.Begin(0);
        host.StepFrames(300);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FightFrame() => host.Step();
}
