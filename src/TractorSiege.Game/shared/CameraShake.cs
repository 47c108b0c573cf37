using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Shared;

/// <summary>Jitters one camera for short hits.</summary>
/// <remarks>
/// A virtual camera is shaken through its noise stage's amplitude gain (0 afterwards); any other
/// object is jittered in its local X and Y and put back exactly where it was. Several shakes may
/// run at once.
/// </remarks>
public sealed class CameraShake : Component
{
    private static readonly PerEngine<CameraShake> instance = new();

    public static CameraShake? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>The camera to shake.</summary>
    public Transform? cam;
    public float cameraShakeStrength = 0.4f;
    public float cameraShakeDuration = 0.15f;

    public override void OnCreated() => instance.Value = this;

    /// <summary>Shakes for <paramref name="duration"/> seconds at <paramref name="strength"/>; zero in either uses the configured pair. Nothing moves while the player asked for reduced motion.</summary>
    public void ShakeCamera(float duration, float strength)
    {
        if (GameSettings.MotionReduced) return;
        StartRoutine(Shake(duration, strength));
    }

    public IEnumerator Shake(float duration, float strength)
    {
        if (duration == 0f || strength == 0f)
        {
            duration = cameraShakeDuration;
            strength = cameraShakeStrength;
        }
        if (cam is null) yield break;
        var elapsed = 0f;
        if (cam.Node.GetComponent<VirtualCamera>() is { } vcam)
        {
            if (vcam.Noise is not { } noise)
            {
                Log.Warning($"Camera shake: the virtual camera {vcam.Node.Name} has no noise stage to shake.");
                yield break;
            }
            while (elapsed < duration)
            {
                noise.AmplitudeGain = strength;
                elapsed += Engine.Clock.Delta;
                yield return null;
            }
            noise.AmplitudeGain = 0f;
            yield break;
        }

        var rest = cam.LocalPosition;
        while (elapsed < duration)
        {
            cam.LocalPosition = rest + new Vector3(Engine.Random.Range(-1f, 1f) * strength, Engine.Random.Range(-1f, 1f) * strength, 0f);
            elapsed += Engine.Clock.Delta;
            yield return null;
        }
        cam.LocalPosition = rest;
    }
}
