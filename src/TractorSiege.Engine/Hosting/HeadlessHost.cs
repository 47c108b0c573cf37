using System.Numerics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;

namespace TractorSiege.Engine.Hosting;

/// <summary>
/// Runs an engine without a window or audio device: every frame is exactly <see cref="FrameTime"/>
/// seconds of real time, stepped as fast as the machine allows. Tests, benchmarks and the autoplay
/// driver use it. When the engine has a <see cref="Mixer"/>, each frame renders exactly that frame's
/// share of sound (carrying the fraction), so a run of N seconds mixes N seconds of audio.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(GameEngine engine)
    {
        Engine = engine;
        Pointer = new ScriptedPointer(engine.Input);
    }

    /// <summary>Builds a fresh engine with the given options (an in-memory store and seed 1 by default).</summary>
    public HeadlessHost(EngineOptions? options = null) : this(new GameEngine(options ?? new EngineOptions()))
    {
    }

    public GameEngine Engine { get; }

    public ScriptedPointer Pointer { get; }

    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs after every frame (the run report's audio capture, screenshots).</summary>
    public event Action<GameEngine>? FrameFinished;

    /// <summary>One frame after <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        Engine.RunFrame(realDelta);
        Engine.FindService<Mixer>()?.RenderFrame(realDelta);
        FrameFinished?.Invoke(Engine);
        Engine.Stages.Mark(FrameStage.Audio);
        Engine.Stages.EndFrame();
    }

    /// <summary>One frame of <see cref="FrameTime"/>.</summary>
    public void Step() => Step(FrameTime);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)float.Ceiling(seconds / FrameTime - 1e-4f);
        StepFrames(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Presses the pointer at <paramref name="position"/>, holds it one frame, releases it and steps one more.</summary>
    public void Click(Vector2 position)
    {
        Pointer.Press(position);
        Step();
        Pointer.Release();
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
