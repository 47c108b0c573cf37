namespace TractorSiege.Game.Economy;

/// <summary>The garage's upgrades of the tractor, each bought level by level from 0 to <see cref="GarageCatalog.MaxUpgradeLevel"/>.</summary>
public enum Upgrade
{
    /// <summary>The damage of every shot.</summary>
    Power,

    /// <summary>The tractor's full health.</summary>
    Energy,
}
