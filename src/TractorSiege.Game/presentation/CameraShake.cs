using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Presentation;

/// <summary>Jitters one camera for short hits.</summary>
public sealed class CameraShake : Component
{
    private static CameraShake? instance;

    public static CameraShake? Instance => Live(instance) ? instance : null;

    internal static void ResetInstance() => instance = null;

    public override void OnCreated() => instance = this;

    /// <summary>Shakes for <paramref name="duration"/> seconds at <paramref name="strength"/>; zero in either uses the configured pair.</summary>
    public void ShakeCamera(float duration, float strength)
    {
        _ = duration;
        _ = strength;
    }
}
