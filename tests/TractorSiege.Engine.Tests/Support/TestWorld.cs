
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Engine.Tests.Support;

/// <summary>
/// A fresh headless engine for one test: in-memory preferences, seed 1, unthreaded loads, and a
/// scene 0 that is already in place. Captures the log. Dispose it at the end of the test.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(EngineOptions? options = null, Action<GameEngine>? install = null)
    {
        Log.AddSink(LogLines);
        Host = new HeadlessHost(options ?? new EngineOptions());
        TestLayers.Install(Engine);
        if (Engine.Scenes.List.Count == 0) Engine.Scenes.List.Add("Test", _ => { });
        install?.Invoke(Engine);
        Engine.Begin(0);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public MemoryLogSink LogLines { get; } = new();

    /// <summary>Builds a node with the given components and spawns it as a scene root.</summary>
    public Node Spawn(string name = "Node", Node? parent = null)
    {
        var node = new Node(name);
        return Engine.Spawn(node, parent);
    }

    public void Frames(int n) => Host.StepFrames(n);

    public void Frame() => Host.Step();

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally { Log.RemoveSink(LogLines); }
    }
}
