using System.Collections;
using BenchmarkDotNet.Attributes;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Time;

namespace TractorSiege.Bench.Core;

/// <summary>The cost of resuming routines: one frame in which 1,000 routines each take one step.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    public const int RoutineCount = 1000;

    private sealed class Looper : Component
    {
        public int Steps;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        public IEnumerator OnSharedWait(WaitSeconds wait)
        {
            while (true)
            {
                Steps++;
                yield return wait;
            }
        }
    }

    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool TimedWaits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions());
        host.Engine.Scenes.List.Add("Bench", _ => { });
        host.Engine.Begin(0);
        var looper = host.Engine.Spawn(new Node("looper")).AddComponent<Looper>();
        // Zero-length waits resume every frame too, but go through the timed path.
        var wait = new WaitSeconds(0f);
        for (var i = 0; i < RoutineCount; i++)
            looper.StartRoutine(TimedWaits ? looper.OnSharedWait(wait) : looper.EveryFrame());
        host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame of an otherwise empty world with 1,000 routines resuming.</summary>
    [Benchmark(OperationsPerInvoke = RoutineCount)]
    public void ResumeOneRoutine() => host.Step();
}
