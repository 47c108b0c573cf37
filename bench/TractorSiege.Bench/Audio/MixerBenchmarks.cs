using BenchmarkDotNet.Attributes;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Bench.Audio;

/// <summary>
/// One frame's share of sound (1/60 s) with twelve looping voices: mixed for a sink that listens
/// (a recording) against only moved on when nobody listens, as headless runs without --audio-out do.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private sealed class Discard : IMixSink
    {
        public void Write(ReadOnlySpan<float> stereo) { }
    }

    private HeadlessHost host = null!;
    private Mixer mixer = null!;

    [Params(true, false)]
    public bool Listened { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions());
        host.Engine.Scenes.List.Add("Bench", _ => { });
        host.Engine.Begin(0);
        mixer = host.Engine.Service<Mixer>();
        if (Listened) mixer.Sinks.Add(new Discard());
        var samples = new float[48000];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.3f * float.Sin(i * 0.05f);
        var clip = new AudioClip("tone", samples, 1, 48000);
        for (var v = 0; v < 12; v++)
        {
            var source = host.Engine.Spawn(new Node($"Voice{v}")).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Pitch = 0.8f + v * 0.05f;
            source.Play();
        }
        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int FrameOfSound() => mixer.RenderFrame(1.0 / 60.0);
}
