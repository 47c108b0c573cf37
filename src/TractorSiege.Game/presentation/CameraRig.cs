using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Presentation;

/// <summary>Decides which virtual camera the player sees, and offers shakes, blinks and blend changes.</summary>
public sealed class CameraRig : Component
{
    private static CameraRig? instance;

    public static CameraRig? Instance => Live(instance) ? instance : null;

    internal static void ResetInstance() => instance = null;

    /// <summary>The rendering camera.</summary>
    public Camera? cam;

    public Camera? Cam => cam;

    public override void OnCreated() => instance = this;
}
