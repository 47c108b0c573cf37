using TractorSiege.Engine.Core;
using TractorSiege.Game.Presentation;

namespace TractorSiege;

/// <summary>
/// When a run ends, the same for the window and headless: a quit, --frames, --seconds, --levels, or
/// the headless time cap. In the window, --levels with --screenshot ends on the last level's end
/// screen, so the picture is of the level played and not of the next one loading.
/// </summary>
internal sealed class RunLimits(CommandLine options, LevelRecorder? levels = null)
{
    /// <summary>Headless runs without a limit stop after ten minutes of frames, so a stuck script cannot run forever.</summary>
    public const long HeadlessFrameCap = 60 * 60 * 10;

    /// <summary>With --levels the cap is an hour: ten levels take longer than ten minutes.</summary>
    public const long HeadlessLevelsFrameCap = 60 * 60 * 60;

    /// <summary>Seconds after the last outcome at which a --levels run stops even if no next level began.</summary>
    public const double SettleAfterLastLevel = 12;

    /// <summary>Game seconds the last end screen is given to settle before a --screenshot of it.</summary>
    public const double EndScreenSeconds = 2.2;

    /// <summary>Whether the run ends on the last level's end screen, saved by --screenshot (in the window only).</summary>
    public bool WantsEndScreenShot => options.Screenshot is not null && !options.Headless && options.Levels is not null && options.Frames is null && options.Seconds is null;

    /// <summary>False once the run's last level has ended and its end screen is to be saved: the autoplay then presses nothing.</summary>
    public bool MayPressButtons() => !(WantsEndScreenShot && levels is not null && levels.Finished >= options.Levels);

    public bool ShouldStop(GameEngine engine)
    {
        if (engine.QuitRequested) return true;
        if (options.Frames is { } frames && engine.Clock.FrameCount >= frames) return true;
        if (options.Seconds is { } seconds && engine.Clock.NowPrecise >= seconds - 1e-9) return true;
        if (options.Levels is { } wanted && levels is not null && levels.Finished >= wanted)
        {
            // A screenshot of the run shows the last level's end screen with its summary, once the
            // reward has counted up (the autoplay leaves that screen's buttons alone).
            if (WantsEndScreenShot) return engine.Clock.NowPrecise - levels.LastOutcomeAt >= EndScreenSeconds && !(CurrencyManager.Instance?.IsRewarding ?? false);
            // Let the end screen's button save the progress and the next level begin, so a later run resumes there.
            if (levels.Started > wanted || engine.Clock.NowPrecise - levels.LastOutcomeAt >= SettleAfterLastLevel) return true;
        }
        if (!options.Headless || options.Frames is not null || options.Seconds is not null) return false;
        return engine.Clock.FrameCount >= (options.Levels is null ? HeadlessFrameCap : HeadlessLevelsFrameCap);
    }
}
