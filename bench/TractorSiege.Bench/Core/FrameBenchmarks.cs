/*
 * Two separate costs share one Setup: stepping a host whose scene spawns 1,000 Spinner nodes, and
 * raising a signal that has no tie to that host. Setup plays 120 frames before timing starts, and
 * both the nodes and the listeners then stay in place for the whole run.
 */
using BenchmarkDotNet.Attributes;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Bench.Core;

/// <summary>The engine's own cost per frame: hook walks, routine resumes, signal raises.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Spinner : Component
    {
        public float Angle;
        public override void OnFrame() => Angle += 1f;
    }

    private HeadlessHost host = null!;
    private Signal<int> signal = null!;
    private int sum;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions());
        host.Engine.Scenes.List.Add("Bench", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var node = new Node($"n{i}");
                node.AddComponent<Spinner>();
                host.Engine.Spawn(node);
            }
        });
        host.Engine.Begin(0);
        signal = new Signal<int>();
        // Each listener adds the raised value to a field, so one Raise(1) reaching the eight of
        // them adds 8 to sum.
        for (var i = 0; i < 8; i++) signal.AddListener(v => sum += v);
        host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of 1,000 nodes with a trivial per-frame hook.</summary>
    [Benchmark]
    public void FrameOf1000Nodes() => host.Step();

    [Benchmark]
    public void SignalRaiseTo8Listeners() => signal.Raise(1);
}
