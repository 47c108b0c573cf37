using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Rendering;
using EngineCamera = TractorSiege.Engine.Rendering.Camera;

namespace TractorSiege.Desktop.Rendering;

/// <summary>
/// The backdrop behind the world: the sky blending from the zenith colour at the top of the screen
/// down to the horizon colour (which the fog also fades into), where the far edge of the fields
/// meets it, and that colour below. Drawn before the 3D pass, in screen space, with no depth.
/// </summary>
internal static class SkyPass
{
    /// <summary>
    /// How far down the screen the blend reaches: the horizon's own height when the camera sees it,
    /// otherwise this share of the screen (the fields' far edge lies about there).
    /// </summary>
    public const float DefaultHorizonShare = 0.42f;

    public static void Draw(RenderWorld world, EngineCamera camera, int width, int height)
    {
        var horizon = WorldRenderer.ToColor(world.SkyColor);
        var zenith = WorldRenderer.ToColor(world.ZenithColor);
        Raylib.ClearBackground(horizon);
        var y = HorizonY(camera, height);
        if (y <= 1f) return;
        Raylib.DrawRectangleGradientV(0, 0, width, (int)float.Ceiling(y), zenith, horizon);
    }

    /// <summary>Where, in pixels from the top, the blend to the horizon colour ends for this camera.</summary>
    public static float HorizonY(EngineCamera camera, int height)
    {
        var forward = camera.Transform.Forward;
        var pitch = float.Asin(System.Math.Clamp(forward.Y, -1f, 1f));
        var halfFov = camera.FieldOfView * 0.5f * (float.Pi / 180f);
        // The true horizon: a direction level with the ground, seen from a camera pitched by `pitch`.
        var ndc = float.Tan(-pitch) / float.Tan(halfFov);
        var trueHorizon = height * 0.5f * (1f - ndc);
        return trueHorizon > 0f && trueHorizon < height ? trueHorizon : height * DefaultHorizonShare;
    }
}
