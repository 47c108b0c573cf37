using System.Diagnostics;
using System.Globalization;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Content;

namespace TractorSiege.Bench;

/// <summary>
/// The floor under a level's physics: plays a level headless with the autoplay driver into its
/// middle, copies every Jitter body of the engine's world (motion, pose, velocity, sleep, shapes and
/// the pair rule of triggers and layers) into a bare Jitter2 world with the engine's settings, and
/// steps that world alone. Then the engine goes on for as many frames, and both are printed side by
/// side: what Jitter itself costs of a frame, and what the engine's frame costs around it.
/// Run: <c>dotnet run -c Release --project bench/TractorSiege.Bench -- --jitter-floor [BUILD_INDEX] [STEPS] [WARM_FRAMES]</c>.
/// </summary>
internal static class JitterFloorHarness
{
    public static void Run(int buildIndex, int steps, int warmFrames)
    {
        using var host = new HeadlessHost(new EngineOptions());
        GameContent.Install(host.Engine);
        host.Engine.InputSources.Add(new AutoplayDriver(global::TractorSiege.Program.AutoplayButtons));
        host.Engine.Begin(buildIndex);
        host.StepFrames(warmFrames);
        var engineWorld = host.Engine.Physics.JitterWorld;
        var dt = host.Engine.Clock.FixedDelta;

        using var bare = Copy(engineWorld, host.Engine.Physics.LayerMatrix, out var bodies, out var shapes, out var awake);
        for (var i = 0; i < 10; i++) bare.Step(dt, multiThread: false); // JIT
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps; i++) bare.Step(dt, multiThread: false);
        var bareMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds / steps;

        var stages = host.Engine.Stages;
        stages.Reset();
        var frames = 0;
        while (frames < steps && host.Engine.Scenes.ActiveBuildIndex == buildIndex)
        {
            host.Step();
            frames++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level at build index {buildIndex} after {warmFrames} frames: {bodies} Jitter bodies ({awake} awake), {shapes} shapes."));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bare Jitter2 world, same bodies and settings: {bareMicroseconds:0.0} µs a step over {steps} steps"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the engine over the next {frames} frames: frame {stages.MeanMicroseconds:0.0} µs, of it Jitter's step {stages.StageMicroseconds(FrameStage.PhysicsStep):0.0} µs"));
        Console.WriteLine(FrameCostHarness.OneLine(stages));
    }

    /// <summary>A bare world holding copies of <paramref name="source"/>'s bodies, with the engine's pair rule as its tree filter.</summary>
    private static World Copy(World source, LayerMatrix matrix, out int bodies, out int shapes, out int awake)
    {
        var world = new World { Gravity = JVector.Zero, SolveMode = SolveMode.Deterministic };
        // The engine's rule: no contacts for triggers, none between layers its matrix keeps apart.
        var layers = new Dictionary<IDynamicTreeProxy, (int Layer, bool Trigger)>();
        world.DynamicTree.Filter = (a, b) =>
        {
            if (!World.DefaultDynamicTreeFilter(a, b)) return false;
            if (!layers.TryGetValue(a, out var la) || !layers.TryGetValue(b, out var lb)) return true;
            return !la.Trigger && !lb.Trigger && matrix.Collides(la.Layer, lb.Layer);
        };
        bodies = shapes = awake = 0;
        foreach (var original in source.RigidBodies)
        {
            if (original == source.NullBody) continue;
            var rb = world.CreateRigidBody();
            rb.Position = original.Position;
            rb.Orientation = original.Orientation;
            rb.Damping = (0f, 0f);
            rb.AffectedByGravity = false;
            rb.Friction = original.Friction;
            rb.Restitution = original.Restitution;
            foreach (var shape in original.Shapes)
            {
                var copy = CopyShape(shape);
                if (copy is null) continue;
                if (shape is IColliderShape owned) layers[copy] = (owned.Owner.CachedLayer, owned.Owner.IsTrigger);
                rb.AddShape(copy, MassInertiaUpdateMode.Preserve);
                shapes++;
            }
            var mass = original.Mass;
            if (rb.Shapes.Count > 0 && mass > 0f && float.IsFinite(mass)) rb.SetMassInertia(mass);
            rb.MotionType = original.MotionType;
            rb.AllowedMotion = original.AllowedMotion;
            if (original.MotionType != MotionType.Static)
            {
                rb.Velocity = original.Velocity;
                rb.AngularVelocity = original.AngularVelocity;
            }
            if (original.IsActive) awake++;
            else rb.SetActivationState(false);
            bodies++;
        }
        return world;
    }

    private static RigidBodyShape? CopyShape(RigidBodyShape shape) => shape switch
    {
        TransformedShape t when CopyShape(t.OriginalShape) is { } inner => new TransformedShape(inner, t.Translation, t.Transformation),
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => null,
    };
}
