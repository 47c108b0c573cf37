/*
 * Times one step of a headless host in which a tractor drives under a constant stick while a
 * camera rig and twenty runners share its world. Setup builds the world once and steps it until
 * the drive is under way; the measured calls then continue from one another, so the tractor's
 * position carries over between them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Bench.Vehicles;

/// <summary>
/// One frame of the tractor at steady speed (two sphere probes, drive, hover, turn, body animation)
/// with the camera rig following it and twenty runners on their hover: the steady path should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class VehicleFrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions());
        GameLayers.Install(host.Engine);
        host.Engine.Scenes.List.Add("Bench", _ => { });
        host.Engine.Begin(0);
        var ground = new Node("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The top face lies at y 0, and the length leaves 50000 units ahead of the start, room for
        // a drive that is never reset between calls.
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 100000f) });
        host.Engine.Spawn(ground);

        var tractor = TractorFactory.Build(new Vector3(0f, 0.58f, 0f));
        // One static delegate, which captures nothing, feeds the controller and both animations,
        // so they read the same input and reading it allocates nothing.
        Func<Vector2> stick = static () => new Vector2(0.3f, 1f);
        tractor.Controller.moveInputSource = stick;
        tractor.PlayerAnimator.moveInputSource = stick;
        tractor.SteppingAnimation.moveInputSource = stick;
        host.Engine.Spawn(tractor.Root);
        host.Engine.Spawn(CameraRigFactory.Build(tractor.Root.Transform).Root);

        // All the runners share this sensor, which holds the tractor's transform. Its threshold
        // far exceeds their starting distances, at most about 112.
        var sensor = new Node("Sensor").AddComponent(new RunnerEnemySensor { distanceThreshold = 1e6f, playerTransfrom = tractor.Root.Transform });
        host.Engine.Spawn(sensor.Node);
        for (var i = 0; i < 20; i++)
        {
            var node = new Node("Runner") { Layer = GameLayers.Enemy };
            node.Transform.Position = new Vector3(-100f + i * 10f, 0.58f, 50f);
            node.AddComponent(new Body { UseGravity = false, LockRotation = true });
            node.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1f, 0.6f), Center = new Vector3(0f, 0.6f, 0f) });
            var probe = new Node("GroundProbe", node).At(new Vector3(0f, 0.5f, 0f));
            var ahead = new Node("AheadProbe", node).At(new Vector3(0.7f, 0.5f, -0.7f));
            var body = new Node("Body", node);
            // Despite its name, playerTransform receives the runner's own Body child; the tractor
            // is known here only through the sensor.
            node.AddComponent(new RunnerEnemyMovement
            {
                enemySensor = sensor,
                groundLayers = LayerMask.Of(GameLayers.Ground),
                groundRaycasterTransform = probe.Transform,
                futureGroundRaycasterTransform = ahead.Transform,
                playerTransform = body.Transform,
                maxMovementSpeed = 0.5f,
            });
            // Spawned last, once the probes and components it refers to are in place.
            host.Engine.Spawn(node);
        }
        host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameOfTractorRigAndRunners() => host.Step();
}
