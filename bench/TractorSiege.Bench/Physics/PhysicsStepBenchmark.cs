/*
 * Compares a physics step of a falling box grid through the engine with the same step in a bare
 * Jitter2 world. Each benchmark has its own setup, which fills only its own world and list of
 * bodies, then runs 300 warm-up steps through the benchmark method itself. Both setups take their
 * layout from StartOf and TriggerOf, so the two worlds start with the same geometry. The step
 * counter carries over from warm-up to measurement and decides when the boxes are lifted. A body's
 * list index must stay its box number, because the lift feeds it back to StartOf.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Content;
using GameLayers = TractorSiege.Game.Shared.GameLayers;

namespace TractorSiege.Bench.Physics;

/// <summary>
/// One physics step of 500 boxes dropped on a ground, with 20 static triggers holding about 250 of
/// them: through the engine (a whole headless frame of one step, triggers included) against the same
/// bodies in a bare Jitter2 world. Every 100 steps the boxes are lifted back to their start heights,
/// so the run keeps mixing falls, landings and resting contacts. Sleeping is off in both worlds so
/// that every step costs the same.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class PhysicsStepBenchmark
{
    private const int Columns = 25;
    private const int Rows = 20;
    private const float Spacing = 1.5f;
    private const float Dt = 0.02f;
    private const int Cycle = 100;

    private HeadlessHost? host;
    private readonly List<Body> engineBodies = new();
    private World? jitter;
    private readonly List<RigidBody> jitterBodies = new();
    private int step;

    /// <summary>
    /// Box 27 is column 2, row 1: x = (2 - 12) * 1.5 = -15, z = (1 - 10) * 1.5 = -13.5, and since
    /// 189 % 13 = 7 its height is 1 + 7 * 0.25 = 2.75. Heights run from 1 to 4, and neighbours in a
    /// row differ, so they land at different steps.
    /// </summary>
    private static Vector3 StartOf(int i)
    {
        var column = i % Columns;
        var row = i / Columns;
        return new Vector3((column - Columns / 2) * Spacing, 1f + (i * 7 % 13) * 0.25f, (row - Rows / 2) * Spacing);
    }

    // Trigger k lies over row k, covering its first 13 boxes (even rows) or 12 (odd rows): 250 in all.
    private static void TriggerOf(int k, out Vector3 centre, out Vector3 size)
    {
        var count = k % 2 == 0 ? 13 : 12;
        // Box centres are 1.5 apart and boxes reach 0.5 either way, so a margin of 0.7 takes in
        // the last box and stops 0.3 short of the next. For k = 0 the volume runs from x = -18.7
        // to 0.7, for k = 1 from -18.7 to -0.8.
        var left = (0 - Columns / 2) * Spacing - 0.7f;
        var right = (count - 1 - Columns / 2) * Spacing + 0.7f;
        centre = new Vector3((left + right) / 2f, 2.5f, (k - Rows / 2) * Spacing);
        // A height of 5 from y = 0 covers the whole range of start heights, and a depth of 1.4
        // stays under the row spacing of 1.5, so the trigger volumes do not touch each other.
        size = new Vector3(right - left, 5f, 1.4f);
    }

    [GlobalSetup(Target = nameof(EngineStep))]
    public void SetUpEngine()
    {
        host = new HeadlessHost(new EngineOptions());
        var engine = host.Engine;
        engine.Scenes.List.Add("Bench", _ => { });
        engine.Begin(0);
        engine.Physics.JitterWorld.AllowDeactivation = false;

        var ground = engine.Spawn(new Node("Ground"));
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        for (var k = 0; k < Rows; k++)
        {
            TriggerOf(k, out var centre, out var size);
            var node = engine.Spawn(new Node("Trigger"));
            node.Transform.Position = centre;
            var box = node.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
            node.AddComponent<OverlapCounter>();
        }

        for (var i = 0; i < Columns * Rows; i++)
        {
            var node = engine.Spawn(new Node("Box"));
            node.Transform.Position = StartOf(i);
            node.AddComponent<BoxCollider>();
            engineBodies.Add(node.AddComponent<Body>());
        }
        WarmUp(EngineStep);
        Console.WriteLine($"// engine: {engine.Physics.BodyCount} bodies, {engine.Physics.TriggerOverlapCount} trigger overlaps");
    }

    [GlobalSetup(Target = nameof(JitterStep))]
    public void SetUpJitter()
    {
        jitter = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };

        var ground = jitter.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(80f, 1f, 80f), MassInertiaUpdateMode.Preserve);

        // The same trigger volumes, kept out of contact generation as the engine keeps them.
        var triggerShapes = new HashSet<IDynamicTreeProxy>();
        for (var k = 0; k < Rows; k++)
        {
            TriggerOf(k, out var centre, out var size);
            var body = jitter.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = centre;
            var shape = new BoxShape(size);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            triggerShapes.Add(shape);
        }
        // Pairs with a trigger shape are dropped here, so the bare world does no overlap tracking
        // or handler calls for them; that work is part of the engine's figure alone.
        jitter.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && !triggerShapes.Contains(a) && !triggerShapes.Contains(b);

        for (var i = 0; i < Columns * Rows; i++)
        {
            var body = jitter.CreateRigidBody();
            body.Position = StartOf(i);
            body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Update);
            jitterBodies.Add(body);
        }
        WarmUp(JitterStep);
    }

    private static void WarmUp(Action stepOnce)
    {
        // Three whole cycles end on a lift, at step 300, so measurement starts with the boxes just
        // released.
        for (var i = 0; i < 3 * Cycle; i++) stepOnce();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 alone")]
    public void JitterStep()
    {
        if (++step % Cycle == 0)
        {
            for (var i = 0; i < jitterBodies.Count; i++)
            {
                var body = jitterBodies[i];
                body.Position = StartOf(i);
                body.Orientation = JQuaternion.Identity;
                // Without this a lifted box would keep its old motion, and the new cycle would not
                // be a drop from rest.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        jitter!.Step(Dt, multiThread: false);
    }

    [Benchmark(Description = "engine frame")]
    public void EngineStep()
    {
        if (++step % Cycle == 0)
        {
            for (var i = 0; i < engineBodies.Count; i++)
            {
                var body = engineBodies[i];
                body.Node.Transform.SetPositionAndRotation(StartOf(i), Quaternion.Identity);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        // Takes the same 0.02 s as the bare world's step, so both benchmarks advance equal time
        // per call.
        host!.Step(Dt);
    }

    /// <summary>
    /// A run sets up just the world its benchmark targets, so the other field is still null here.
    /// </summary>
    [GlobalCleanup]
    public void CleanUp()
    {
        host?.Dispose();
        jitter?.Dispose();
    }

    /// <summary>A listener like the game's: counts what its trigger hears.</summary>
    private sealed class OverlapCounter : Component, ITriggerHandler
    {
        public int Messages;
        public void OnTriggerEntered(Collider other) => Messages++;
        public void OnTriggerStayed(Collider other) => Messages++;
        public void OnTriggerExited(Collider other) => Messages++;
    }
}
