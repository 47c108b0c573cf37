
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Input;

/// <summary>
/// Plays a recording back: each frame, whatever the sources gave is replaced by the recorded frame's
/// input, real time, window size and focus, so the run goes exactly as it went when recorded.
/// </summary>
/// <remarks>
/// The host keeps running frames; once every recorded frame has been played <see cref="IsFinished"/>
/// turns true and the host stops. Frames asked for after that get no input and the last real time.
/// Main thread only; allocation-free per frame.
/// </remarks>
public sealed class InputReplayer(InputRecording recording) : IInputTap
{
    private int next;

    public InputRecording Recording { get; } = recording;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => next;

    /// <summary>Every recorded frame has been played.</summary>
    public bool IsFinished => next >= Recording.Frames.Count;

    public void AfterInput(EngineCore engine, InputState input, ref float realDelta)
    {
        if (IsFinished) return;
        var frame = Recording.Frames[next++];
        if (engine.Screen.Width != frame.ScreenWidth || engine.Screen.Height != frame.ScreenHeight)
            engine.Screen.Resize(frame.ScreenWidth, frame.ScreenHeight);
        if (engine.IsPaused != frame.Paused) engine.NotifyPaused(frame.Paused);
        input.Restore(frame.Input);
        realDelta = frame.RealDelta;
    }
}
