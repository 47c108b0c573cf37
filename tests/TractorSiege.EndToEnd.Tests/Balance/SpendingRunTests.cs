/*
 * Tests runs in which the driver spends its winnings between battles. Two tests play the real game
 * in this process and read the prefs from its report, to check that the holdings given at the
 * start, and those worked out by SpendingStart, agree with what the game does itself. The other
 * two check the plain policy's empty data folder and, with a scripted runner, the table's row for
 * each policy. A run's data folder has to be prepared before the game starts on it.
 */
using System.Text.Json;
using TractorSiege.Lab;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Shared;

namespace TractorSiege.EndToEnd.Tests.Balance;

/// <summary>Balance runs with the shopper's holdings: what the game starts with, and the table's rows per policy.</summary>
public sealed class SpendingRunTests : IDisposable
{
    private readonly BalanceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Makes the two policies differ in win rate, seconds and health, so that swapped or mixed rows
    /// would show in the table.
    /// </summary>
    private sealed class ByPolicy : IBalanceRunner
    {
        public RunOutcome Play(BalanceRun run)
        {
            // Spending wins every seed; without it seed 1 is lost.
            var won = run.Spending || run.Seed != 1;
            return new RunOutcome(null, won, run.Spending ? 30 : 40, won ? 90 : 0, new Dictionary<string, double>());
        }
    }

    [Fact]
    public void ASpendingRun_StartsTheGameWithTheShoppersHoldings_AndShopsAtTheWin()
    {
        // The first shipped level, numbered as Battle 2: the tutorial and Battle 1 won leave Power 1,
        // Energy 1 and no Cash. The driver at its best takes no hit there.
        var run = new BalanceRun(new BalanceLevel(2, 2), 1, 1f, Spending: true);
        var data = Path.Combine(fx.Folder, "data");
        var report = Path.Combine(fx.Folder, "report.json");
        // Puts the starting holdings into the data folder, so it must come before the game is
        // started with that folder.
        run.PrepareData(data, BalanceFixture.Host);

        Assert.Contains("--autoplay-shop", run.Arguments(data, report));
        Assert.Equal(0, Program.Main(run.Arguments(data, report)));

        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var level = root.GetProperty("levels")[0];
        Assert.Equal("won", level.GetProperty("outcome").GetString());
        // The driver takes no hit, so the health at the end is still the full health that the
        // Energy level gives.
        Assert.Equal(102, level.GetProperty("health").GetDouble(), 2); // Energy 1
        // At the win, 75 Cash covers no upgrade (100) but rapid fire (60), the one power-up it covers.
        var prefs = root.GetProperty("prefs");
        // Cash is 75 - 60 = 15. Power and Energy stay at the level 1 they started with, and the
        // one rapid fire is the purchase made at the win.
        Assert.Equal((15, 1, 1, 1), (prefs.GetProperty(Garage.CurrencyId).GetInt32(), prefs.GetProperty(PlayerPrefKeys.PowerLevel).GetInt32(),
            prefs.GetProperty(PlayerPrefKeys.EnergyLevel).GetInt32(), prefs.GetProperty(PlayerPrefKeys.RapidFiresHeld).GetInt32()));
    }

    [Fact]
    public void TheHoldingsWorkedOut_AreWhatTheShoppingDriverOwnsAfterTheSameWins()
    {
        // The tutorial and Battles 1 to 4: five wins, no power-up needed by the driver at its best.
        var data = Path.Combine(fx.Folder, "data");
        var report = Path.Combine(fx.Folder, "report.json");
        Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--autoplay-shop", "--levels", "5", "--no-analytics", "--data-dir", data, "--report", report]));

        var prefs = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("prefs");
        // A key missing from the report counts as 0, so an item that was never bought compares
        // equal to a holding of none.
        int Stored(string key) => prefs.TryGetProperty(key, out var value) ? value.GetInt32() : 0;
        // Five wins come before Battle 5, as the tutorial counts as one. By the garage's prices
        // that leaves 75 Cash, Power 1, Energy 1, one shield, one rapid fire and no repair.
        var start = SpendingStart.BeforeBattle(5, BalanceFixture.Host);
        Assert.Equal(
            (start.Cash, start.Level(Upgrade.Power), start.Level(Upgrade.Energy), start.Held(PowerUp.Shield), start.Held(PowerUp.RapidFire), start.Held(PowerUp.Repair)),
            (Stored(Garage.CurrencyId), Stored(PlayerPrefKeys.PowerLevel), Stored(PlayerPrefKeys.EnergyLevel),
                Stored(PlayerPrefKeys.ShieldsHeld), Stored(PlayerPrefKeys.RapidFiresHeld), Stored(PlayerPrefKeys.RepairsHeld)));
    }

    [Fact]
    public void WithoutSpending_TheDataFolderStartsEmpty_AndTheDriverDoesNotShop()
    {
        var run = new BalanceRun(new BalanceLevel(2, 2, fx.Open), 1, 1f);
        var data = Path.Combine(fx.Folder, "data");
        run.PrepareData(data, BalanceFixture.Host);
        // Listing a folder that does not exist throws, so this also shows that PrepareData creates
        // it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        Assert.DoesNotContain("--autoplay-shop", run.Arguments(data, Path.Combine(fx.Folder, "report.json")));
    }

    [Fact]
    public void Table_HasARowPerLevelSkillAndPolicy_MarkedSpendingInTheFileAndTheText()
    {
        var text = new StringWriter();

        // Two seeds under each policy, without spending first and with it second.
        Assert.Equal(0, BalanceFixture.Play(fx.Levels, [1f], 2, new ByPolicy(), 2, fx.Out, text, [false, true]));

        var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(fx.Out, BalanceTool.TableFile))).RootElement.GetProperty("runs").EnumerateArray()
            .Select(r => (r.GetProperty("levelNumber").GetInt32(), r.GetProperty("spending").GetBoolean(), r.GetProperty("winRate").GetDouble(), r.GetProperty("meanSeconds").GetDouble()))
            .ToArray();
        // Two levels, one skill and two policies make four rows, ordered by level and then by
        // policy. Without spending one seed of two is lost, hence 0.5.
        Assert.Equal([(1, false, 0.5, 40), (1, true, 1, 30), (2, false, 0.5, 40), (2, true, 1, 30)], rows);
        var lines = text.ToString().Split('\n');
        // The level number opens a row, so each check ties a policy's word to a row of one level.
        Assert.Contains(lines, l => l.Contains(" shop ") && l.TrimStart().StartsWith('2'));
        Assert.Contains(lines, l => l.Contains(" none ") && l.TrimStart().StartsWith('1'));
    }
}
