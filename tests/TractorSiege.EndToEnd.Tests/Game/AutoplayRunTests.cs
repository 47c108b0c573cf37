/*
 * Plays the game by calling Program.Main inside the test process, then checks the JSON report, the
 * captured log and the analytics file that the run leaves behind. Run completes a test's own
 * arguments, requires exit code 0 and returns the root of the report, and Levels turns that
 * report's level list into tuples. Runs made in one test share the same data folder and therefore
 * the saved progress, which the resume test depends on. xUnit creates a new instance for each
 * test, so the constructor and Dispose give each test a folder of its own.
 */
using System.Text.Json;
using TractorSiege.Engine.Core;

namespace TractorSiege.EndToEnd.Tests.Game;

/// <summary>The whole game played headless by the autoplay driver, from a fresh data folder, through the executable.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-autoplay-{Guid.NewGuid():N}");

    public AutoplayRunTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Data => Path.Combine(dir, "data");

    /// <summary>
    /// The name only chooses the report file, so two runs in one test keep separate reports while
    /// sharing Data. The returned element reads from its document's memory, so the document must
    /// not be disposed here.
    /// </summary>
    private JsonElement Run(string name, params string[] args)
    {
        var report = Path.Combine(dir, name + ".json");
        var code = Program.Main([.. args, "--headless", "--data-dir", Data, "--report", report]);
        Assert.Equal(0, code);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    private static (int BuildIndex, int LevelNumber, string Outcome, double Seconds)[] Levels(JsonElement report) =>
        report.GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("buildIndex").GetInt32(), l.GetProperty("levelNumber").GetInt32(), l.GetProperty("outcome").GetString()!, l.GetProperty("gameSeconds").GetDouble()))
            .ToArray();

    [Fact]
    public void Autoplay_FromAFreshStart_WinsTheTutorialAndEveryLevel_ThenTheCycleWraps()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        JsonElement report;
        // The finally detaches the sink even when Run fails its exit code assertion, so it does
        // not go on collecting lines afterwards.
        try { report = Run("all", "--autoplay", "--levels", "12"); }
        finally { Log.RemoveSink(log); }

        var levels = Levels(report);
        // The tutorial first, then "Battle 1" to "Battle 10", then the first level again as "Battle 11".
        Assert.Equal(1, levels[0].BuildIndex);
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 2], levels.Skip(1).Take(11).Select(l => l.BuildIndex));
        // The level number keeps counting when the build index wraps: the twelfth entry has build
        // index 2 but number 11. The tutorial is skipped because it stands outside this numbering.
        Assert.Equal(Enumerable.Range(1, 11), levels.Skip(1).Take(11).Select(l => l.LevelNumber));
        Assert.All(levels.Take(12), l => Assert.Equal("won", l.Outcome));
        Assert.All(levels.Skip(1).Take(11), l => Assert.InRange(l.Seconds, 15, 120));
        // Twelve wins, the tutorial's included, at 75 each make 900. The amount can be exact
        // because this run does not pass --autoplay-shop.
        Assert.Equal(12 * 75, report.GetProperty("cash").GetInt32());
        var prefs = report.GetProperty("prefs");
        Assert.Equal(1, prefs.GetProperty("THANKS_FOR_PLAYING_POPUP").GetInt32());
        Assert.Equal(1, prefs.GetProperty("FINISHED_TUTORIAL").GetInt32());
        Assert.Equal(0, report.GetProperty("errors").GetArrayLength());
        // Each end screen is pressed once: a second press while the next level waits would be refused.
        Assert.DoesNotContain(log.Of(LogLevel.Warning), line => line.Contains("already loading", StringComparison.Ordinal));
    }

    [Fact]
    public void AutoplayShop_BuysUpgradesAtEachWin_AndReportsEveryPurchase()
    {
        var report = Run("shop", "--autoplay", "--autoplay-shop", "--levels", "5");

        var levels = Levels(report);
        Assert.All(levels.Take(5), l => Assert.Equal("won", l.Outcome));
        var prefs = report.GetProperty("prefs");
        var power = prefs.GetProperty("UPGRADE_POWER_LEVEL").GetInt32();
        var energy = prefs.GetProperty("UPGRADE_ENERGY_LEVEL").GetInt32();
        Assert.True(power >= 1 && energy >= 1, $"power {power}, energy {energy}");
        // Five wins paid 375; the garage took some of it.
        var cash = report.GetProperty("cash").GetInt32();
        // The upper bound is 374, one less than the 375 earned, so at least one coin must have
        // been spent. Zero is allowed, but a negative balance is not.
        Assert.InRange(cash, 0, 5 * 75 - 1);
        Assert.Equal(0, report.GetProperty("errors").GetArrayLength());

        // Each bought level is one design event, named after the level it was bought in and the level reached.
        var events = File.ReadLines(Path.Combine(Data, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "design")
            .Select(e => e.GetProperty("event").GetString()!)
            .ToList();
        // File order matters here: the first design event must be the power upgrade to level 1
        // bought in level 1.
        Assert.Equal("Upgrade:Level1:Power:1", events[0]);
        // On a fresh folder the saved upgrade level equals the number of purchases, so a power
        // level of 3 needs exactly three Power events.
        Assert.Equal(power, events.Count(e => e.StartsWith("Upgrade:Level", StringComparison.Ordinal) && e.Contains(":Power:")));
        Assert.Equal(energy, events.Count(e => e.StartsWith("Upgrade:Level", StringComparison.Ordinal) && e.Contains(":Energy:")));
        Assert.Contains(events, e => e.StartsWith("Purchased:Level", StringComparison.Ordinal));
    }

    [Fact]
    public void SecondRun_ResumesAtTheSavedLevel_WithTheSavedNumber()
    {
        var first = Run("first", "--autoplay", "--levels", "3");
        Assert.Equal([1, 2, 3], Levels(first).Take(3).Select(l => l.BuildIndex));

        // Without --autoplay and with only 120 frames, this run just loads the saved progress and
        // reports the one level it entered.
        var second = Run("second", "--frames", "120");

        var resumed = Assert.Single(Levels(second));
        // The tutorial takes build index 1 but no battle number, so the number is one behind:
        // after indexes 1, 2 and 3 comes index 4 as number 3.
        Assert.Equal((4, 3), (resumed.BuildIndex, resumed.LevelNumber));
        Assert.Equal(3 * 75, second.GetProperty("cash").GetInt32());
    }
}
