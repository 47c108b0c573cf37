using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Economy;

namespace TractorSiege;

/// <summary>
/// When a run ends, the same for the window and headless: a quit, --frames, --seconds, --levels, a
/// level that autoplay cannot end, or, for a headless run given no limit at all, ten minutes. In the
/// window, --levels with --screenshot ends on the last level's end screen, so the picture is of the
/// level played and not of the next one loading.
/// </summary>
/// <param name="levelLimit">Game seconds an autoplayed level may last; <see cref="AutoplayLevelLimit"/> unless a test asks for less.</param>
internal sealed class RunLimits(CommandLine options, LevelRecorder? levels = null, double levelLimit = RunLimits.AutoplayLevelLimit)
{
    /// <summary>Headless runs given no limit of their own stop after ten minutes of frames, so a forgotten flag cannot run forever.</summary>
    public const long HeadlessFrameCap = 60 * 60 * 10;

    /// <summary>Seconds after the last outcome at which a --levels run stops even if no next level began.</summary>
    public const double SettleAfterLastLevel = 12;

    /// <summary>Game seconds the last end screen is given to settle before a --screenshot of it.</summary>
    public const double EndScreenSeconds = 2.2;

    /// <summary>Whether the run ends on the last level's end screen, saved by --screenshot (in the window only).</summary>
    public bool WantsEndScreenShot => options.Screenshot is not null && !options.Headless && options.Levels is not null && options.Frames is null && options.Seconds is null;

    /// <summary>False once the run's last level has ended and its end screen is to be saved: the autoplay then presses nothing.</summary>
    public bool MayPressButtons() => !(WantsEndScreenShot && levels is not null && levels.Finished >= options.Levels);

    /// <summary>
    /// Game seconds an autoplayed level may last, or the wait for the next level to begin; the
    /// longest shipped level takes about two minutes. Past it the level cannot end and the run stops.
    /// </summary>
    public const double AutoplayLevelLimit = 600;

    /// <summary>Why the run stopped on a level that could not end; null otherwise.</summary>
    public string? Stuck { get; private set; }

    public bool ShouldStop(GameEngine engine)
    {
        if (engine.QuitRequested) return true;
        if (options.Frames is { } frames && engine.Clock.FrameCount >= frames) return true;
        if (options.Seconds is { } seconds && engine.Clock.NowPrecise >= seconds - 1e-9) return true;
        if (options.Levels is { } wanted && levels is not null && levels.Finished >= wanted)
        {
            if (options.EndAtLastOutcome) return true;
            // A screenshot of the run shows the last level's end screen with its summary, once the
            // reward has counted up (the autoplay leaves that screen's buttons alone).
            if (WantsEndScreenShot) return engine.Clock.NowPrecise - levels.LastOutcomeAt >= EndScreenSeconds && !(CurrencyManager.Instance?.IsRewarding ?? false);
            // Let the end screen's button save the progress and the next level begin, so a later run resumes there.
            if (levels.Started > wanted || engine.Clock.NowPrecise - levels.LastOutcomeAt >= SettleAfterLastLevel) return true;
        }
        if (options.Autoplay && levels is not null && engine.Clock.NowPrecise - levels.LastChangeAt > levelLimit)
        {
            Stuck = levels.Open is { } open
                ? $"Level {open.LevelNumber} (build index {open.BuildIndex}) did not end within {levelLimit} s of autoplay; the run stops."
                : $"No level began within {levelLimit} s of autoplay (the scene at build index {engine.Scenes.ActiveBuildIndex} stayed); the run stops.";
            return true;
        }
        // A designer's watched level runs until it is stopped.
        if (!options.Headless || options.Watch || options.Frames is not null || options.Seconds is not null || options.Levels is not null) return false;
        return engine.Clock.FrameCount >= HeadlessFrameCap;
    }
}
