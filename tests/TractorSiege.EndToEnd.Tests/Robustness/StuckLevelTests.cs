using TractorSiege.Autoplay;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>A level that autoplay cannot end stops the run and is named, instead of running to some hidden cap.</summary>
public class StuckLevelTests
{
    [Fact]
    public void LevelThatNeverEnds_StopsTheRunPastTheLimit_NamingTheLevel()
    {
        var prefs = new MemoryPrefStore([new(PlayerPrefKeys.FinishedTutorialLevel, 1), new(PlayerPrefKeys.LevelIndex, 2), new(PlayerPrefKeys.CurrentLevel, 7)]);
        using var host = new HeadlessHost(new EngineOptions { Prefs = prefs });
        GameContent.Install(host.Engine);
        // The driver holds still on a level with nothing to hurt it: the level can never end.
        host.Engine.InputSources.Add(new AutoplayDriver(Program.AutoplayButtons) { HoldStill = true });
        host.Engine.Begin(0);
        var recorder = new LevelRecorder(host.Engine);
        Assert.True(recorder.Attach());
        var limits = new RunLimits(CommandLine.Parse(["--headless", "--autoplay", "--levels", "3"]), recorder, levelLimit: 8);

        var frames = 0;
        while (!limits.ShouldStop(host.Engine) && frames++ < 60 * 60) host.Step();

        Assert.NotNull(limits.Stuck);
        Assert.Contains("Level 7 (build index 2) did not end within 8 s", limits.Stuck);
        Assert.InRange(host.Engine.Clock.NowPrecise, 8, 20);
    }
}
