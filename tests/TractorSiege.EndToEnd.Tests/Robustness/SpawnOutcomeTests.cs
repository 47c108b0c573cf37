using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>
/// A level whose outcome is decided as it appears (before its start event is heard) is reported as
/// what it was, and counts: a --levels run then stops where it was asked to.
/// </summary>
public class SpawnOutcomeTests
{
    [Theory]
    [InlineData(true, "won")]
    [InlineData(false, "lost")]
    public void OutcomeBeforeTheStartEvent_IsReportedAndCounted(bool won, string outcome)
    {
        var prefs = new MemoryPrefStore([new(PlayerPrefKeys.FinishedTutorialLevel, 1), new(PlayerPrefKeys.LevelIndex, 2), new(PlayerPrefKeys.CurrentLevel, 1)]);
        using var host = new HeadlessHost(new EngineOptions { Prefs = prefs });
        GameContent.Install(host.Engine);
        host.Engine.Begin(0);
        var recorder = new LevelRecorder(host.Engine);
        Assert.True(recorder.Attach());
        var limits = new RunLimits(CommandLine.Parse(["--headless", "--levels", "1"]), recorder);

        // The level is in place but its start event has not come yet: that is when a spawn on the end line wins.
        var frames = 0;
        while (!(host.Engine.Scenes.ActiveBuildIndex == 2 && recorder.Started == 0) && frames++ < 600) host.Step();
        Assert.Equal(0, recorder.Started);
        LevelManager.Instance!.OnLevelEnd.Raise(won);
        while (recorder.Started == 0 && frames++ < 1200) host.Step();

        Assert.Equal(1, recorder.Finished);
        var level = Assert.Single(recorder.Results);
        Assert.Equal((2, outcome), (level.BuildIndex, level.Outcome));
        // Counted, so a --levels 1 run is done once the end screen has had its time.
        while (!limits.ShouldStop(host.Engine) && frames++ < 60 * 60) host.Step();
        Assert.Equal(1, recorder.Started);
    }
}
