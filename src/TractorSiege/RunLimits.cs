using TractorSiege.Engine.Core;

namespace TractorSiege;

/// <summary>When a run ends, the same for the window and headless: a quit, --frames, --seconds, or the headless time cap.</summary>
internal sealed class RunLimits(CommandLine options)
{
    /// <summary>Headless runs without a limit stop after ten minutes of frames, so a stuck script cannot run forever.</summary>
    public const long HeadlessFrameCap = 60 * 60 * 10;

    public bool ShouldStop(GameEngine engine)
    {
        if (engine.QuitRequested) return true;
        if (options.Frames is { } frames && engine.Clock.FrameCount >= frames) return true;
        if (options.Seconds is { } seconds && engine.Clock.NowPrecise >= seconds - 1e-9) return true;
        return options.Headless && options.Frames is null && options.Seconds is null && engine.Clock.FrameCount >= HeadlessFrameCap;
    }
}
