using TractorSiege.Engine.Storage;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Economy;

/// <summary>
/// The garage's rules over the saved state: what the player owns, what the next step costs, and
/// the purchases, each paid through the currency manager's <see cref="CurrencyManager.DeductCurrency"/>,
/// saved at once and reported to analytics.
/// </summary>
/// <remarks>
/// Every level and count is read clamped to its range, so a hand-edited or damaged store can
/// neither give a player eleven levels nor a negative number of shields. A refused purchase
/// changes nothing, not even the store. The garage holds nothing itself: any number of them over
/// one engine's store agree, and a component makes its own from its engine's preferences. Main thread only.
/// </remarks>
public sealed class Garage(PrefStore prefs)
{
    /// <summary>The currency the garage takes.</summary>
    public const string CurrencyId = "Cash";

    /// <summary>The upgrade's level, 0 to <see cref="GarageCatalog.MaxUpgradeLevel"/>.</summary>
    public int Level(Upgrade upgrade) => Math.Clamp(prefs.GetInt(GarageCatalog.StoreKey(upgrade), 0), 0, GarageCatalog.MaxUpgradeLevel);

    /// <summary>How many of the power-up the player holds, 0 to <see cref="GarageCatalog.MaxHeld"/>.</summary>
    public int Held(PowerUp powerUp) => Math.Clamp(prefs.GetInt(GarageCatalog.StoreKey(powerUp), 0), 0, GarageCatalog.MaxHeld);

    /// <summary>The price of the upgrade's next level; null at the top level.</summary>
    public int? NextPrice(Upgrade upgrade) => GarageCatalog.UpgradePrice(Level(upgrade));

    /// <summary>The balance the garage spends from; 0 without a currency manager.</summary>
    public static int Balance() => CurrencyManager.Instance?.GetBalance(CurrencyId) ?? 0;

    /// <summary>What buying the upgrade's next level would come to now, without buying it.</summary>
    public PurchaseResult Check(Upgrade upgrade) => Check(NextPrice(upgrade));

    /// <summary>What buying one more of the power-up would come to now, without buying it.</summary>
    public PurchaseResult Check(PowerUp powerUp) =>
        Check(Held(powerUp) < GarageCatalog.MaxHeld ? GarageCatalog.PowerUpPrice(powerUp) : null);

    /// <summary>Buys the upgrade's next level: paid, raised by one, saved, and reported with the new level.</summary>
    public PurchaseResult Buy(Upgrade upgrade)
    {
        var level = Level(upgrade);
        var result = Pay(GarageCatalog.UpgradePrice(level));
        if (result != PurchaseResult.Bought) return result;
        prefs.SetInt(GarageCatalog.StoreKey(upgrade), level + 1);
        prefs.Save();
        if (upgrade == Upgrade.Power) AnalyticsManager.Instance?.PowerUpgradedEvent(level + 1);
        else AnalyticsManager.Instance?.EnergyUpgradedEvent(level + 1);
        return result;
    }

    /// <summary>Buys one of the power-up: paid, added to those held, saved and reported.</summary>
    public PurchaseResult Buy(PowerUp powerUp)
    {
        var held = Held(powerUp);
        var result = Pay(held < GarageCatalog.MaxHeld ? GarageCatalog.PowerUpPrice(powerUp) : null);
        if (result != PurchaseResult.Bought) return result;
        prefs.SetInt(GarageCatalog.StoreKey(powerUp), held + 1);
        prefs.Save();
        AnalyticsManager.Instance?.PurchasedPowerupEvent(GarageCatalog.EventName(powerUp));
        return result;
    }

    /// <summary>Takes one of the power-up from those held and saves at once; false when none is held.</summary>
    public bool TakeOne(PowerUp powerUp)
    {
        var held = Held(powerUp);
        if (held == 0) return false;
        prefs.SetInt(GarageCatalog.StoreKey(powerUp), held - 1);
        prefs.Save();
        return true;
    }

    private static PurchaseResult Check(int? price)
    {
        if (price is null) return PurchaseResult.AtMaximum;
        if (CurrencyManager.Instance?.GetBalance(CurrencyId) is not { } balance) return PurchaseResult.NoWallet;
        return balance < price ? PurchaseResult.ShortOfCash : PurchaseResult.Bought;
    }

    private static PurchaseResult Pay(int? price)
    {
        if (price is null) return PurchaseResult.AtMaximum;
        if (CurrencyManager.Instance is not { } wallet) return PurchaseResult.NoWallet;
        return wallet.DeductCurrency(CurrencyId, price.Value) ? PurchaseResult.Bought : PurchaseResult.ShortOfCash;
    }
}
