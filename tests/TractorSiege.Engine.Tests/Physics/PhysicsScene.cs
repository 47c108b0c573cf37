using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Physics;

/// <summary>A test world with helpers to build physics nodes and take exact physics steps.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(EngineOptions? options = null) => World = new TestWorld(options);

    public TestWorld World { get; }

    public GameEngine Engine => World.Engine;

    public PhysicsWorld Physics => World.Engine.Physics;

    public float Dt => Engine.Clock.FixedDelta;

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) World.Host.Step(Dt);
    }

    /// <summary>A static ground box whose top face is at y = 0.</summary>
    public Node Ground(int layer = TestLayers.Ground)
    {
        var node = World.Spawn("Ground");
        node.Layer = layer;
        node.Transform.Position = new Vector3(0f, -0.5f, 0f);
        node.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return node;
    }

    public Body Box(Vector3 position, Vector3? size = null, int layer = Layers.Default, bool kinematic = false, Node? parent = null)
    {
        var node = World.Spawn("Box", parent);
        node.Layer = layer;
        node.Transform.Position = position;
        node.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = node.AddComponent<Body>();
        body.IsKinematic = kinematic;
        return body;
    }

    public Body Sphere(Vector3 position, float radius = 0.5f, int layer = Layers.Default, bool kinematic = false, bool trigger = false)
    {
        var node = World.Spawn("Sphere");
        node.Layer = layer;
        node.Transform.Position = position;
        var collider = node.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = trigger;
        var body = node.AddComponent<Body>();
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>A static trigger box with a recorder on its node.</summary>
    public TriggerLog StaticTrigger(Vector3 position, Vector3 size, int layer = Layers.Default, Node? parent = null)
    {
        var node = World.Spawn("Trigger", parent);
        node.Layer = layer;
        node.Transform.Position = position;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return node.AddComponent<TriggerLog>();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Records every trigger message its node receives, in order, with the physics step it came in.</summary>
internal sealed class TriggerLog : Component, ITriggerHandler
{
    /// <summary>Shared by every log in a test, to see which side heard first.</summary>
    public List<string>? Shared;

    public List<(TriggerPhase Phase, Collider Other, long Step)> Events { get; } = new();

    public int Count(TriggerPhase phase)
    {
        var n = 0;
        foreach (var e in Events) if (e.Phase == phase) n++;
        return n;
    }

    public void OnTriggerEntered(Collider other) => Record(TriggerPhase.Entered, other);

    public void OnTriggerStayed(Collider other) => Record(TriggerPhase.Stayed, other);

    public void OnTriggerExited(Collider other) => Record(TriggerPhase.Exited, other);

    private void Record(TriggerPhase phase, Collider other)
    {
        Events.Add((phase, other, Engine.Clock.PhysicsStepCount));
        Shared?.Add($"{Node.Name}:{phase}");
    }
}
