/*
 * Checks what AnalyticsManager reports to the analytics services, using a RecordingAnalytics that
 * keeps each call in lists instead of sending it. The World helper installs the recorder before
 * the game begins, so reports made during start-up are caught too. Tests then drive the level flow
 * or call the manager directly, and compare the recorded lists and the log lines. Loading a level
 * already records a progression start, so tests that look at a level's end clear that list first.
 */
using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class AnalyticsManagerTests
{
    /// <summary>
    /// The recorder goes in before the caller's own set-up runs, and both happen before the game
    /// begins. A test can therefore store preferences that the first level will already see. Start
    /// index 2 opens a level directly, while the tests passing 0 start from the first scene.
    /// </summary>
    private static GameWorld World(RecordingAnalytics analytics, string? data = null, int startIndex = 2, Action<GameEngine>? before = null) =>
        new(data, startIndex: startIndex, beforeBegin: engine =>
        {
            analytics.InstallInto(engine.Service<AnalyticsClients>());
            before?.Invoke(engine);
        });

    [Fact]
    public void FirstActive_InitialisesOnce_AndALevelStartSendsOneProgressionStart()
    {
        var analytics = new RecordingAnalytics();
        using var world = World(analytics, startIndex: 0);
        // With the tutorial unavailable, loading goes on to a level that reports itself as number
        // 1.
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        Assert.Equal(1, analytics.InitializeCount);
        Assert.Equal([(ProgressionStatus.Start, "1")], analytics.Progressions);
        Assert.Equal(1, AnalyticsManager.Instance!.curLoadedLevel);
        Assert.Empty(analytics.AttributionEvents);
        Assert.Empty(analytics.UsageEvents);
    }

    [Fact]
    public void WonLevel_SendsOneEventToEachServiceWithTheStoredNumber_AndLogsNothingWithoutDebug()
    {
        var analytics = new RecordingAnalytics();
        using var world = World(analytics, before: e => e.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, 4));
        world.Frame();
        AnalyticsManager.Instance!.OnLevelStart(9); // the stored number wins over the last start
        // Remembers how long the log is now, so that only lines written by the win are searched
        // below.
        var linesBefore = world.LogLines.Lines.Count;
        // Drops the start reports gathered so far; the list compared below must hold the
        // completion alone.
        analytics.Progressions.Clear();

        GameLevelManager.instance!.OnLevelComplete();

        var attribution = Assert.Single(analytics.AttributionEvents);
        Assert.Equal("af_level_achieved", attribution.Name);
        Assert.Equal(new Dictionary<string, string> { ["af_level"] = "4" }, attribution.Parameters);
        Assert.Equal([(ProgressionStatus.Complete, "4")], analytics.Progressions);
        var usage = Assert.Single(analytics.UsageEvents);
        Assert.Equal(AnalyticsManager.LevelCompletedEvent, usage.Name);
        Assert.Equal(new Dictionary<string, int> { ["LEVEL_NUMBER"] = 4 }, usage.Parameters);
        Assert.DoesNotContain(world.LogLines.Lines.Skip(linesBefore), l => l.Message.Contains("Analysis Event"));
    }

    [Fact]
    public void LostLevel_SendsNothing()
    {
        var analytics = new RecordingAnalytics();
        using var world = World(analytics);
        world.Frame();
        // The level's own start was recorded while it loaded, and would otherwise make the empty
        // check below fail.
        analytics.Progressions.Clear();
        GameLevelManager.instance!.OnLevelFail();
        Assert.Empty(analytics.Progressions);
        Assert.Empty(analytics.AttributionEvents);
        Assert.Empty(analytics.UsageEvents);
        Assert.Empty(analytics.DesignEvents);
    }

    [Fact]
    public void DebugEnabled_EchoesLevelReportsWithColourMarkup()
    {
        var analytics = new RecordingAnalytics();
        using var world = World(analytics, startIndex: 0);
        // Set before its first activation, as a designer would.
        AnalyticsManager.Instance!.debugEnabled = true;
        // Marking the tutorial as finished lets loading pass on to the level whose number 1
        // appears in the expected lines.
        world.Prefs.SetInt(PlayerPrefKeys.FinishedTutorialLevel, 1);
        world.FinishLoading();
        GameLevelManager.instance!.OnLevelComplete();
        Assert.Contains("<color=yellow> [Analysis Event] GameStart </color>", world.LogLines.Of(LogLevel.Info));
        Assert.Contains("<color=yellow> [Analysis Event] LevelStart: 1 </color>", world.LogLines.Of(LogLevel.Info));
        Assert.Contains("<color=yellow> [Analysis Event] LevelComplete: af_level 1 </color>", world.LogLines.Of(LogLevel.Info));
    }

    [Fact]
    public void DesignEvents_NamesAsTheyAreBuilt_LevelZeroBeforeAnyStart()
    {
        var analytics = new RecordingAnalytics();
        using var world = World(analytics, startIndex: 0);
        var manager = AnalyticsManager.Instance!;
        // No level has started yet, so this event is built with level 0; the same call after
        // OnLevelStart(3) carries level 3.
        manager.PowerUpgradedEvent(2);
        manager.OnLevelStart(3);
        manager.PowerUpgradedEvent(2);
        manager.EnergyUpgradedEvent(10);
        manager.PurchasedPowerupEvent("Shield");
        manager.UsedPowerupEvent("Magnet");
        // The list is compared in order, so it also shows that each call sends exactly one event.
        Assert.Equal(
            ["Upgrade:Level0:Power:2", "Upgrade:Level3:Power:2", "Upgrade:Level3:Energy:10", "Purchased:Level3:Powerup:Shield", "Used:Level3:Powerup:Magnet"],
            analytics.DesignEvents);
        // Design events put the colon straight after "Analysis Event", unlike the level reports,
        // and this test gets the line without setting debugEnabled.
        Assert.Contains("<color=yellow> [Analysis Event]: Used:Level3:Powerup:Magnet </color>", world.LogLines.Of(LogLevel.Info));
    }

    [Fact]
    public void Disabled_StopsReportingLevelEnds()
    {
        var analytics = new RecordingAnalytics();
        using var world = World(analytics);
        world.Frame();
        AnalyticsManager.Instance!.Enabled = false;
        // Raises the win event directly, so the result depends only on whether the disabled
        // manager still reacts to it. A win would normally record an attribution event.
        world.Levels.OnLevelEnd.Raise(true);
        Assert.Empty(analytics.AttributionEvents);
    }
}
