using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Shared;

/// <summary>
/// The joystick's look into the world: a ray from the game camera through the pointer, tested
/// against the physics world, so a touch on an object of the ignored layers does not start steering.
/// </summary>
public static class CameraPointerCast
{
    private static readonly PointerWorldCast Cached = Cast;

    /// <summary>Fills the interface's world-ray seam unless something else already has.</summary>
    public static void InstallInto(UiSystem ui) => ui.WorldPointerCast ??= Cached;

    /// <summary>True when the ray from <paramref name="camera"/> through <paramref name="windowPoint"/> hits <paramref name="layers"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Cast(Component camera, Vector2 windowPoint, float maxDistance, LayerMask layers, bool includeTriggers)
    {
        if (camera is not Camera cam || !cam.IsAlive || layers.Bits == 0 || cam.Node.Engine is not { } engine) return false;
        var (origin, direction) = cam.ScreenPointToRay(windowPoint);
        return engine.Physics.Raycast(origin, direction, out _, maxDistance, layers, includeTriggers);
    }
}
