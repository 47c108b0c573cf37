using System.Numerics;

namespace TractorSiege.Game.Content;

/// <summary>The player's tractor as a level places it: the moving tractor with everything it carries.</summary>
public static class PlayerFactory
{
    public static TractorParts Build(Vector3 position)
    {
        var tractor = TractorFactory.Build(position);
        return tractor;
    }
}
