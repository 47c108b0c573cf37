using System.Numerics;

namespace TractorSiege.Game.Content;

/// <summary>The player's tractor as a level places it: the moving tractor with its gun, health and driver.</summary>
public static class PlayerFactory
{
    public const float Health = 100f;

    public static TractorParts Build(Vector3 position)
    {
        var tractor = TractorFactory.Build(position);
        PlayerCombatRig.Equip(tractor.Root, CombatContent.TractorGun(), CombatContent.PlayerBullet, Health);
        return tractor;
    }
}
