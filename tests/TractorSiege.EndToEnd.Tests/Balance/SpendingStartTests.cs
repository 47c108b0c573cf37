using TractorSiege.Lab;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Shared;

namespace TractorSiege.EndToEnd.Tests.Balance;

/// <summary>The holdings a spending run starts a battle with, worked out by hand from the garage's prices.</summary>
public sealed class SpendingStartTests
{
    // After each win (75 Cash) the cheapest affordable upgrade, Power first on a tie, then the first of
    // repair, shield and rapid fire that none is held of and that the rest covers:
    // win 1: 75, Power 75 (0 left) · win 2: 75, Energy 75 (0) · win 3: 75, no upgrade at 100, no
    // repair at 200 or shield at 90, rapid fire 60 (15) · win 4: 90, shield 90 (0) · win 5: 75, nothing
    // (75) · win 6: 150, Power 100 (50) · win 7: 125, Energy 100 (25) · win 8: 100, nothing at 130 (100)
    // win 9: 175, Power 130 (45) · win 10: 120, nothing at 130 (120)
    [Theory]
    [InlineData(1, 1, 0, 0, 0, 0, 0)]
    [InlineData(3, 1, 1, 0, 1, 0, 15)]
    [InlineData(4, 1, 1, 1, 1, 0, 0)]
    [InlineData(7, 2, 2, 1, 1, 0, 25)]
    [InlineData(10, 3, 2, 1, 1, 0, 120)]
    public void BeforeBattle_HoldsWhatTheShopRuleBoughtAfterTheTutorialAndEachEarlierBattle(
        int battle, int power, int energy, int shields, int rapidFires, int repairs, int cash)
    {
        var start = SpendingStart.BeforeBattle(battle, BalanceFixture.Host);
        Assert.Equal((power, energy, shields, rapidFires, repairs, cash),
            (start.Level(Upgrade.Power), start.Level(Upgrade.Energy), start.Held(PowerUp.Shield), start.Held(PowerUp.RapidFire), start.Held(PowerUp.Repair), start.Cash));
    }

    [Fact]
    public void WriteTo_StoresTheHoldingsUnderTheGarageKeys_AndRefusesABattleBeforeTheFirst()
    {
        var prefs = new MemoryPrefStore();
        SpendingStart.BeforeBattle(7, BalanceFixture.Host).WriteTo(prefs);
        Assert.Equal((25, 2, 2, 1, 1, 0), (prefs.GetInt(Garage.CurrencyId, -1), prefs.GetInt(PlayerPrefKeys.PowerLevel, -1), prefs.GetInt(PlayerPrefKeys.EnergyLevel, -1),
            prefs.GetInt(PlayerPrefKeys.ShieldsHeld, -1), prefs.GetInt(PlayerPrefKeys.RapidFiresHeld, -1), prefs.GetInt(PlayerPrefKeys.RepairsHeld, -1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => SpendingStart.BeforeBattle(0, BalanceFixture.Host));
    }
}
