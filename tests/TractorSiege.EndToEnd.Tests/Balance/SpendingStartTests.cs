using TractorSiege.Balance;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Flow;

namespace TractorSiege.EndToEnd.Tests.Balance;

/// <summary>The holdings a spending run starts a battle with, worked out by hand from the garage's prices.</summary>
public sealed class SpendingStartTests
{
    // After each win (75 Cash) the cheapest affordable upgrade, Power first on a tie, then the first of
    // repair, shield and rapid fire that none is held of and that the rest covers:
    // win 1: 75, Power 50 (25 left) · win 2: 100, Energy 50, repair 40 (10) · win 3: 85, Power 65 (20)
    // win 4: 95, Energy 65 (30) · win 5: 105, Power 80 (25) · win 6: 100, Energy 80 (20)
    // win 7: 95, no upgrade at 100, shield 60 (35) · win 8: 110, Power 100 (10)
    // win 9: 85, no upgrade, rapid fire 45 (40) · win 10: 115, Energy 100 (15)
    [Theory]
    [InlineData(1, 1, 0, 0, 0, 0, 25)]
    [InlineData(2, 1, 1, 0, 0, 1, 10)]
    [InlineData(7, 3, 3, 1, 0, 1, 35)]
    [InlineData(9, 4, 3, 1, 1, 1, 40)]
    [InlineData(10, 4, 4, 1, 1, 1, 15)]
    public void BeforeBattle_HoldsWhatTheShopRuleBoughtAfterTheTutorialAndEachEarlierBattle(
        int battle, int power, int energy, int shields, int rapidFires, int repairs, int cash)
    {
        var start = SpendingStart.BeforeBattle(battle);
        Assert.Equal((power, energy, shields, rapidFires, repairs, cash),
            (start.Level(Upgrade.Power), start.Level(Upgrade.Energy), start.Held(PowerUp.Shield), start.Held(PowerUp.RapidFire), start.Held(PowerUp.Repair), start.Cash));
    }

    [Fact]
    public void WriteTo_StoresTheHoldingsUnderTheGarageKeys_AndRefusesABattleBeforeTheFirst()
    {
        var prefs = new MemoryPrefStore();
        SpendingStart.BeforeBattle(7).WriteTo(prefs);
        Assert.Equal((35, 3, 3, 1, 0, 1), (prefs.GetInt(Garage.CurrencyId, -1), prefs.GetInt(PlayerPrefKeys.PowerLevel, -1), prefs.GetInt(PlayerPrefKeys.EnergyLevel, -1),
            prefs.GetInt(PlayerPrefKeys.ShieldsHeld, -1), prefs.GetInt(PlayerPrefKeys.RapidFiresHeld, -1), prefs.GetInt(PlayerPrefKeys.RepairsHeld, -1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => SpendingStart.BeforeBattle(0));
    }
}
