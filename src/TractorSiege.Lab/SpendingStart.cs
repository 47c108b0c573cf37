using System.Globalization;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;

namespace TractorSiege.Lab;

/// <summary>
/// What a player who shops by the autoplay's rule (<see cref="ILabHost.Choose"/>) holds when a
/// battle starts: the Cash left, each upgrade's level and each power-up held, after winning the
/// tutorial and every battle before it at <see cref="GameLevelManager.WinReward"/> each and
/// shopping after every win.
/// </summary>
/// <remarks>
/// The power-ups bought are counted as still held, as if none was used in the earlier battles: that
/// keeps the start free of how those battles went (a player who used them would hold the same, as
/// the rule buys one again once none is held, with less Cash left for upgrades). Prices come from
/// <see cref="GarageCatalog"/>, so a change of price shows at once in the spending rows.
/// </remarks>
internal sealed class SpendingStart
{
    private readonly int[] levels = new int[GarageCatalog.Upgrades.Length];
    private readonly int[] held = new int[GarageCatalog.PowerUps.Length];

    /// <summary>The Cash left after the last win's shopping.</summary>
    public int Cash { get; private set; }

    public int Level(Upgrade upgrade) => levels[(int)upgrade];

    public int Held(PowerUp powerUp) => held[(int)powerUp];

    /// <summary>The holdings at the start of Battle <paramref name="battle"/> (1 or more): the tutorial and battles 1 to N-1 won.</summary>
    public static SpendingStart BeforeBattle(int battle, ILabHost host)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(battle, 1);
        var start = new SpendingStart();
        for (var win = 0; win < battle; win++) start.ShopAfterWin(host);
        return start;
    }

    /// <summary>Writes the holdings into <paramref name="prefs"/> under the game's own keys and saves them.</summary>
    public void WriteTo(PrefStore prefs)
    {
        prefs.SetInt(Garage.CurrencyId, Cash);
        foreach (var upgrade in GarageCatalog.Upgrades) prefs.SetInt(GarageCatalog.StoreKey(upgrade), Level(upgrade));
        foreach (var powerUp in GarageCatalog.PowerUps) prefs.SetInt(GarageCatalog.StoreKey(powerUp), Held(powerUp));
        prefs.Save();
    }

    /// <summary>Power and Energy levels, then the power-ups held, for a progress line: "P2 E1 S1 F0 R1".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"P{Level(Upgrade.Power)} E{Level(Upgrade.Energy)} S{Held(PowerUp.Shield)} F{Held(PowerUp.RapidFire)} R{Held(PowerUp.Repair)}, {Cash} Cash");

    private void ShopAfterWin(ILabHost host)
    {
        Cash += GameLevelManager.WinReward;
        var (upgrade, powerUp) = host.Choose(Cash, u => GarageCatalog.UpgradePrice(Level(u)), Held);
        if (upgrade is { } u)
        {
            Cash -= GarageCatalog.UpgradePrice(Level(u))!.Value;
            levels[(int)u]++;
        }
        if (powerUp is { } p)
        {
            Cash -= GarageCatalog.PowerUpPrice(p);
            held[(int)p]++;
        }
    }
}
