namespace TractorSiege.Game.Combat;

/// <summary>
/// The names of what can strike the tractor, carried by each <see cref="Bullet"/> as its
/// <see cref="Bullet.source"/>: the balance table sums damage under them and the end screen names
/// the last hit with them.
/// </summary>
public static class DamageSources
{
    public const string CannonShell = "cannon shell";
    public const string Spear = "spear";
    public const string Sword = "sword";

    /// <summary>A bullet whose template named no source.</summary>
    public const string Unknown = "unknown";
}
