/*
 * Checks the garage's price table, effect multipliers and purchases. Apart from the pure catalogue
 * checks, each test starts a GameWorld, puts levels, held counts and cash into its preferences,
 * and reads the outcome back from those preferences, the recorded analytics or the file on disk.
 * Most worlds come from Level, which seeds before the engine begins; the migration test writes its
 * keys after start-up instead. A new Garage is built for each call, so what it reports has to come
 * from the stored values and not from an object kept between calls.
 */
using System.Text.Json;
using TractorSiege.Engine.Analytics;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The garage's prices, effects and purchases against the real persistent root and a level.</summary>
public sealed class GarageTests
{
    private const string Cash = Garage.CurrencyId;

    /// <summary>
    /// Seeding happens in beforeBegin so that components reading preferences while they start
    /// already see the values, and so that the recorder is installed before the first event. Only
    /// the disk test passes data, because it needs to know where the file lies.
    /// </summary>
    private static GameWorld Level(RecordingAnalytics analytics, string? data = null, params (string Key, int Value)[] prefs) =>
        new(data, startIndex: 2, beforeBegin: engine =>
        {
            analytics.InstallInto(engine.Service<AnalyticsClients>());
            foreach (var (key, value) in prefs) engine.Prefs.SetInt(key, value);
        });

    [Fact]
    public void Prices_RiseWithEveryLevel_AndEndAtTheTop_WhileEffectsGrowByTheirStepUpToLevelTen()
    {
        // Entry l is the price of going from level l to l + 1, so the top level has no entry; the
        // null-forgiving Value throws if a price is missing in between.
        var prices = Enumerable.Range(0, GarageCatalog.MaxUpgradeLevel).Select(l => GarageCatalog.UpgradePrice(l)!.Value).ToArray();
        // Zipping the list with itself shifted by one compares each price with its successor, and
        // equal neighbours fail too.
        Assert.All(prices.Zip(prices.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{pair.Second} after {pair.First}"));
        // The first step costs one won level's pay at most, the last several levels' pay.
        Assert.InRange(prices[0], 1, GameLevelManager.WinReward);
        Assert.InRange(prices[^1], 4 * GameLevelManager.WinReward, 8 * GameLevelManager.WinReward);
        // Outside the range the price is null and not 0, so a caller can't mistake a maxed upgrade
        // for a free one.
        Assert.Null(GarageCatalog.UpgradePrice(GarageCatalog.MaxUpgradeLevel));
        Assert.Null(GarageCatalog.UpgradePrice(-1));

        // The effect is 1 + step × level, with the level held to 0 to 10. Power steps by 0.06, so
        // level 5 gives 1.3 and level 14 gives the same 1.6 as level 10; Energy steps by 0.02;
        // level -3 counts as 0 and gives 1.
        int[] levels = [0, 1, 5, 10, 14, -3];
        Assert.Equal([1f, 1.06f, 1.3f, 1.6f, 1.6f, 1f], levels.Select(l => GarageCatalog.Multiplier(Upgrade.Power, l)), new FloatTolerance());
        Assert.Equal([1f, 1.02f, 1.1f, 1.2f, 1.2f, 1f], levels.Select(l => GarageCatalog.Multiplier(Upgrade.Energy, l)), new FloatTolerance());
        // A power-up costs from most of one won level's pay to a few levels' pay.
        Assert.All(GarageCatalog.PowerUps, p => Assert.InRange(GarageCatalog.PowerUpPrice(p), GameLevelManager.WinReward / 2, 4 * GameLevelManager.WinReward));
    }

    /// <summary>
    /// Needed because products such as 5 × 0.06 don't land exactly on the written float. Values
    /// within the tolerance may differ in their bits, so the hash is one constant: equal items must
    /// share a hash code.
    /// </summary>
    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-5f;
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// The prices show in the cash columns: 200 - 125 = 75 at level 0 and 300 - 95 = 205 at level
    /// 4. The row with 74 is one short of the first price, and level 10 is refused with 5000 in
    /// hand because the maximum, not the cash, decides it. The last number in an event is the level
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(Upgrade.Power, 0, 200, PurchaseResult.Bought, 1, 125, "Upgrade:Level3:Power:1")]
    [InlineData(Upgrade.Energy, 4, 300, PurchaseResult.Bought, 5, 95, "Upgrade:Level3:Energy:5")]
    [InlineData(Upgrade.Power, 0, 74, PurchaseResult.ShortOfCash, 0, 74, null)]
    [InlineData(Upgrade.Energy, 9, 509, PurchaseResult.ShortOfCash, 9, 509, null)]
    [InlineData(Upgrade.Power, 10, 5000, PurchaseResult.AtMaximum, 10, 5000, null)]
    public void BuyUpgrade_PaysRaisesAndReports_OrChangesNothing(Upgrade upgrade, int level, int cash, PurchaseResult expected, int levelAfter, int cashAfter, string? designEvent)
    {
        var analytics = new RecordingAnalytics();
        using var world = Level(analytics, null, (GarageCatalog.StoreKey(upgrade), level), (Cash, cash));
        world.Frame();
        // The event names take their Level3 part from the level announced here, so this has to
        // come before the purchase.
        AnalyticsManager.Instance!.OnLevelStart(3);

        // Check has to give the same answer as Buy without buying: if it paid as well, the first
        // row would end above level 1 and below 125 cash.
        Assert.Equal(expected, new Garage(world.Prefs).Check(upgrade));
        Assert.Equal(expected, new Garage(world.Prefs).Buy(upgrade));

        Assert.Equal(levelAfter, new Garage(world.Prefs).Level(upgrade));
        Assert.Equal(cashAfter, world.Prefs.GetInt(Cash));
        // A null event stands for an empty list, so a refused purchase must report nothing at all.
        Assert.Equal(designEvent is null ? [] : [designEvent], analytics.DesignEvents);
    }

    /// <summary>
    /// Power-up prices don't depend on the count held: Repair costs 200 with none held (250 - 50),
    /// and 199 is still too little with one held. RapidFire going from 2 to 3 reaches the limit,
    /// and a fourth Repair is refused whatever the cash.
    /// </summary>
    [Theory]
    [InlineData(PowerUp.Shield, 0, 90, PurchaseResult.Bought, 1, 0, "Purchased:Level3:Powerup:Shield")]
    [InlineData(PowerUp.RapidFire, 2, 100, PurchaseResult.Bought, 3, 40, "Purchased:Level3:Powerup:RapidFire")]
    [InlineData(PowerUp.Repair, 0, 250, PurchaseResult.Bought, 1, 50, "Purchased:Level3:Powerup:Repair")]
    [InlineData(PowerUp.Repair, 1, 199, PurchaseResult.ShortOfCash, 1, 199, null)]
    [InlineData(PowerUp.Repair, 3, 500, PurchaseResult.AtMaximum, 3, 500, null)]
    public void BuyPowerUp_PaysAddsAndReports_UpToThreeHeld(PowerUp powerUp, int held, int cash, PurchaseResult expected, int heldAfter, int cashAfter, string? designEvent)
    {
        var analytics = new RecordingAnalytics();
        using var world = Level(analytics, null, (GarageCatalog.StoreKey(powerUp), held), (Cash, cash));
        world.Frame();
        AnalyticsManager.Instance!.OnLevelStart(3);

        Assert.Equal(expected, new Garage(world.Prefs).Buy(powerUp));

        Assert.Equal(heldAfter, new Garage(world.Prefs).Held(powerUp));
        Assert.Equal(cashAfter, world.Prefs.GetInt(Cash));
        Assert.Equal(designEvent is null ? [] : [designEvent], analytics.DesignEvents);
    }

    [Fact]
    public void Purchase_IsOnDiskAtOnce_AndARefusedOneWritesNothing()
    {
        // Declared before the world so that it is disposed after it; the directory must outlast
        // whatever still uses the file.
        using var data = new TempDirectory();
        var analytics = new RecordingAnalytics();
        using var world = Level(analytics, data.Path, (Cash, 150));
        world.Frame();
        // Puts the seeded state on disk first, so any difference read after Buy was written by Buy
        // itself.
        world.Prefs.Save();
        var file = Path.Combine(data.Path, "prefs.json");

        Assert.Equal(PurchaseResult.Bought, new Garage(world.Prefs).Buy(Upgrade.Energy));
        // Read back from the file itself, with no frame (and so no autosave) in between.
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file))!;
        Assert.Equal(1, saved[PlayerPrefKeys.EnergyLevel]);
        Assert.Equal(75, saved[Cash]);

        var before = File.ReadAllText(file);
        // Prices rise strictly, so the second level costs more than the 75 left and this purchase
        // must fail.
        Assert.Equal(PurchaseResult.ShortOfCash, new Garage(world.Prefs).Buy(Upgrade.Energy));
        Assert.Equal(before, File.ReadAllText(file));
        Assert.Equal(75, world.Prefs.GetInt(Cash));
    }

    /// <summary>
    /// One stored number is used for both the Power level and the shield count, which clamp to
    /// different limits: 7 stays level 7 but reads as MaxHeld shields. int.MinValue catches
    /// clamping by negation, which would overflow.
    /// </summary>
    [Theory]
    [InlineData(-4, 0, 75)]
    [InlineData(15, 10, null)]
    [InlineData(int.MinValue, 0, 75)]
    [InlineData(7, 7, 360)]
    public void StoredLevel_OutOfRange_ReadsClamped_AndPricesFollowTheClampedLevel(int stored, int level, int? price)
    {
        using var world = Level(new RecordingAnalytics(), null, (PlayerPrefKeys.PowerLevel, stored), (PlayerPrefKeys.ShieldsHeld, stored));
        world.Frame();
        Assert.Equal(level, new Garage(world.Prefs).Level(Upgrade.Power));
        Assert.Equal(Math.Clamp(stored, 0, GarageCatalog.MaxHeld), new Garage(world.Prefs).Held(PowerUp.Shield));
        Assert.Equal(price, new Garage(world.Prefs).NextPrice(Upgrade.Power));
    }

    [Fact]
    public void Purchase_WithoutACurrencyManager_IsRefused()
    {
        // Without installed content there is no currency manager to pay through. The 1000 cash
        // would cover either purchase, so the refusal can't be put down to a lack of money.
        using var world = new GameWorld(installContent: false, beforeBegin: e => e.Prefs.SetInt(Cash, 1000));
        world.Frame();
        Assert.Equal(PurchaseResult.NoWallet, new Garage(world.Prefs).Buy(Upgrade.Power));
        Assert.Equal(PurchaseResult.NoWallet, new Garage(world.Prefs).Buy(PowerUp.Shield));
        Assert.Equal(0, new Garage(world.Prefs).Level(Upgrade.Power));
        Assert.Equal(1000, world.Prefs.GetInt(Cash));
    }

    [Fact]
    public void Migration_KeepsTheGarage_AsItKeepsCash()
    {
        using var world = new GameWorld(startIndex: 3);
        (string, int)[] garage =
        [
            (PlayerPrefKeys.PowerLevel, 4), (PlayerPrefKeys.EnergyLevel, 10),
            (PlayerPrefKeys.ShieldsHeld, 2), (PlayerPrefKeys.RapidFiresHeld, 3), (PlayerPrefKeys.RepairsHeld, 1),
        ];
        foreach (var (key, value) in garage) world.Prefs.SetInt(key, value);
        // Progress keys are set beside the garage keys so that the migration has something to
        // reset.
        world.Prefs.SetInt(PlayerPrefKeys.LastSavedLevelIndex, 11);
        world.Prefs.SetInt(PlayerPrefKeys.AttemptNumber, 5);

        world.Levels.UpdateProgressToNewVersion();

        // The default of -1 differs from all the seeded values, so a deleted key shows up as a
        // mismatch. The missing AttemptNumber proves that the migration really ran.
        Assert.All(garage, kv => Assert.Equal(kv.Item2, world.Prefs.GetInt(kv.Item1, -1)));
        Assert.False(world.Prefs.HasKey(PlayerPrefKeys.AttemptNumber));
    }
}
