namespace TractorSiege.Game.Economy;

/// <summary>The power-ups the garage sells; each is held up to <see cref="GarageCatalog.MaxHeld"/> and used at most once a level.</summary>
public enum PowerUp
{
    /// <summary>Every hit does no damage for a while.</summary>
    Shield,

    /// <summary>The gun pauses far less between shots for a while.</summary>
    RapidFire,

    /// <summary>Gives back part of the full health at once.</summary>
    Repair,
}
