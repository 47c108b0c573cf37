/*
 * Times one step of a headless host over a world that is built once and then reused. Setup starts
 * an empty scene, spawns the ground, zones, posts, crates and bullets by code, and steps the host
 * before measuring begins. Each measured call carries on from the state the last one left, so the
 * bullets keep travelling between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Shared;

namespace TractorSiege.Bench.Physics;

/// <summary>
/// The trigger work of one frame in a world shaped like the heaviest level: 175 static triggers,
/// 135 static colliders, 40 resting bodies inside triggers and 7 kinematic bullets crossing them,
/// moved by game code every frame. Most pairs rest; the bullets' pairs change.
/// </summary>
[MemoryDiagnoser]
public class TriggerBenchmarks
{
    private sealed class Bullet : Component
    {
        public float Speed;
        public override void OnFrame()
        {
            var p = Transform.Position;
            // Speed is a distance per frame, unscaled by time. The wrap from beyond 160 to -10
            // happens outside the zones, whose rows cover z -2 to 155, so a bullet leaves the last
            // row before it jumps and enters the first one afresh.
            p.Z = p.Z > 160f ? -10f : p.Z + Speed;
            Transform.Position = p;
        }
    }

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions());
        host.Engine.Scenes.List.Add("Bench", _ => { });
        host.Engine.Begin(0);
        var ground = new Node("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 75f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 200f) });
        host.Engine.Spawn(ground);
        // Five columns by 35 rows: the integer division runs before the multiplication, so zone 7
        // stands at x 0, z 4.5.
        for (var i = 0; i < 175; i++)
        {
            var zone = new Node($"Zone{i}");
            zone.Transform.Position = new Vector3((i % 5 - 2) * 6f, 1f, i / 5 * 4.5f);
            zone.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 4f), IsTrigger = true });
            host.Engine.Spawn(zone);
        }
        // With the ground these make the 135 static colliders; posts 0 and 1 face each other at z
        // 0, outside the zones' x range of -14 to 14.
        for (var i = 0; i < 134; i++)
        {
            var post = new Node($"Post{i}");
            post.Transform.Position = new Vector3(i % 2 == 0 ? -16f : 16f, 1f, i / 2 * 2.3f);
            post.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 2f, 0.5f) });
            host.Engine.Spawn(post);
        }
        for (var i = 0; i < 40; i++)
        {
            var crate = new Node($"Crate{i}");
            // A row step of 18 is four zone rows, so each crate stands at the centre of a zone.
            crate.Transform.Position = new Vector3((i % 5 - 2) * 6f, 0.5f, i / 5 * 18f);
            crate.AddComponent(new Body());
            crate.AddComponent(new BoxCollider());
            host.Engine.Spawn(crate);
        }
        for (var i = 0; i < 7; i++)
        {
            var bullet = new Node($"Bullet{i}");
            bullet.Transform.Position = new Vector3((i % 5 - 2) * 6f, 1f, i * 20f);
            bullet.AddComponent(new Body { IsKinematic = true });
            bullet.AddComponent(new SphereCollider { Radius = 0.2f });
            bullet.AddComponent(new Bullet { Speed = 0.3f + i * 0.05f });
            host.Engine.Spawn(bullet);
        }
        host.StepFrames(180); // the crates settle and sleep
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
