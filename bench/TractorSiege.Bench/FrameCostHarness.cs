using System.Diagnostics;
using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content;

namespace TractorSiege.Bench;

/// <summary>
/// Plays a real level headless with the autoplay driver and reports what each frame costs: wall
/// time per frame (mean, 50th, 95th and 99th percentile, worst) and managed bytes allocated per
/// frame, after a warm-up. Run: <c>dotnet run -c Release --project bench/TractorSiege.Bench -- --frame-cost [BUILD_INDEX] [FRAMES]</c>.
/// </summary>
internal static class FrameCostHarness
{
    public static void Run(int buildIndex, int frames)
    {
        using var host = new HeadlessHost(new EngineOptions());
        GameContent.Install(host.Engine);
        host.Engine.InputSources.Add(new AutoplayDriver(global::TractorSiege.Program.AutoplayButtons));
        host.Engine.Begin(buildIndex);
        host.StepFrames(180); // JIT, pools and first shots

        var times = new double[frames];
        var watch = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gen0Before = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        double At(double q) => times[(int)System.Math.Min(times.Length - 1, q * times.Length)];
        Console.WriteLine($"Level at build index {buildIndex}, {frames} frames after warm-up (scene {host.Engine.Scenes.ActiveBuildIndex} at the end):");
        Console.WriteLine($"  frame time ms: mean {times.Average():0.000}, p50 {At(0.5):0.000}, p95 {At(0.95):0.000}, p99 {At(0.99):0.000}, worst {times[^1]:0.000}");
        Console.WriteLine($"  allocated: {allocated / (double)frames:0.0} bytes per frame ({allocated} in all), gen0 collections {GC.CollectionCount(0) - gen0Before}");
    }
}
