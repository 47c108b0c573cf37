namespace TractorSiege.Game.Economy;

/// <summary>What became of a purchase in the garage.</summary>
public enum PurchaseResult
{
    /// <summary>Paid for, stored and saved.</summary>
    Bought,

    /// <summary>The balance does not cover the price; nothing changed.</summary>
    ShortOfCash,

    /// <summary>The upgrade is at its top level, or the most of that power-up is already held; nothing changed.</summary>
    AtMaximum,

    /// <summary>No currency manager is alive to pay through; nothing changed.</summary>
    NoWallet,
}
