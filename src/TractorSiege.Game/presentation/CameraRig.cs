using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

/// <summary>Decides which virtual camera the player sees, and offers shakes, blinks and blend changes.</summary>
/// <remarks>
/// Lifecycle: created (<see cref="Instance"/> set, <see cref="CamBrain"/> found on the camera's
/// object) → enabled (the impulse listener added) → started (every camera under
/// <see cref="vCamsHolder"/> at priority 0, the first camera asked for) → the first switch, one
/// frame later, makes a camera active at priority 10 and raises <see cref="OnInitialized"/>, once in
/// the rig's life. Disabled: run-time listeners of both events are dropped. Switches asked for
/// without <c>immediate</c> land on the next frame, and only the last of a frame counts.
/// </remarks>
public sealed partial class CameraRig : Component
{
    // The vehicles sit below the rig and hand its camera to the input manager through this door.
    static CameraRig() => InputManager.RigCamera = () => Instance?.Cam;

    /// <summary>Priority of the camera the rig shows.</summary>
    public const int ActivePriority = 10;

    /// <summary>Priority of every other camera under the holder.</summary>
    public const int InactivePriority = 0;

    private static readonly PerEngine<CameraRig> instance = new();

    public static CameraRig? Instance => Live(instance.Value) ? instance.Value : null;

    private readonly Action<float> impulseListener;
    private readonly Action setVCamToInitialCam;

    public CameraRig()
    {
        impulseListener = OnImpulse;
        setVCamToInitialCam = SetVCamToInitialCam;
    }

    /// <summary>Raised by <see cref="ShakeCamera(float)"/> with the shake's force.</summary>
    public readonly OnCameraShakeEvent OnImpulseStart = new();

    /// <summary>Raised once, at the rig's first camera switch.</summary>
    public readonly Signal OnInitialized = new();

    /// <summary>The rendering camera.</summary>
    public Camera? cam;
    public Transform? vCamsHolder;
    public VirtualCamera? sceneStartCam;
    public VirtualCamera? initialCam;
    public ImpulseSource? impulseSource;
    public Image? blinkImage;
    public float blinkDuration = 0.5f;
    public float setInitialCamAfter;
    public VirtualCamera? activeVCam;
    public RoutineHandle? blinkCoroutine;
    public RoutineHandle? settingVCamEnumerator;
    public bool initialized;

    public Camera? Cam => cam;

    /// <summary>The camera brain on the rendering camera's object.</summary>
    public CameraBrain? CamBrain { get; set; }

    public override void OnCreated()
    {
        instance.Value = this;
        CamBrain = cam?.Node.GetComponent<CameraBrain>();
    }

    public override void OnEnabled() => OnImpulseStart.AddListener(impulseListener);

    public override void OnDisabled()
    {
        OnImpulseStart.RemoveAllListeners();
        OnInitialized.RemoveAllListeners();
    }

    public override void OnStart() => InitializeVCams();

    public VirtualCamera? GetActiveVCam() => activeVCam;

    /// <summary>Puts every camera under the holder at priority 0 and asks for the first camera to show.</summary>
    public void InitializeVCams()
    {
        if (vCamsHolder is not null)
        {
            var children = vCamsHolder.Node.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].GetComponent<VirtualCamera>() is { } vcam) vcam.Priority = InactivePriority;
        }
        if (sceneStartCam is not null)
        {
            SetActiveVirtualCamera(sceneStartCam, false);
            // The brain's default blend carries the view on to the gameplay camera.
            Schedule(setVCamToInitialCam, setInitialCamAfter);
        }
        else SetActiveVirtualCamera(initialCam, false);
    }

    public void SetVCamToInitialCam() => SetActiveVirtualCamera(initialCam, false);

    /// <summary>Makes <paramref name="_targetCamera"/> the shown camera, now or on the next frame; an absent camera is ignored.</summary>
    public void SetActiveVirtualCamera(VirtualCamera? _targetCamera, bool immediate)
    {
        if (_targetCamera is null) return;
        if (immediate)
        {
            SwitchTo(_targetCamera);
            return;
        }
        StopRoutine(settingVCamEnumerator);
        settingVCamEnumerator = StartRoutine(C_SettingVCam(_targetCamera));
    }

    public IEnumerator C_SettingVCam(VirtualCamera _targetCamera)
    {
        yield return null;
        SwitchTo(_targetCamera);
    }

    private void SwitchTo(VirtualCamera target)
    {
        if (activeVCam is null)
        {
            activeVCam = target;
            target.Priority = ActivePriority;
        }
        else if (!ReferenceEquals(activeVCam, target))
        {
            activeVCam.Priority = InactivePriority;
            activeVCam = target;
            target.Priority = ActivePriority;
        }
        if (initialized) return;
        initialized = true;
        OnInitialized.Raise();
    }

    /// <summary>Raises <see cref="OnImpulseStart"/>, which shakes the view with an impulse of force <paramref name="amp"/>.</summary>
    public void ShakeCamera(float amp) => OnImpulseStart.Raise(amp);

    /// <summary>An impulse of force 1, straight down.</summary>
    public void ShakeCamera() => OnImpulse(1f);

    // A player who asked for reduced motion gets no shake at all: a weaker one still moves the view.
    private void OnImpulse(float force)
    {
        if (GameSettings.MotionReduced) return;
        impulseSource?.GenerateImpulseWithVelocity(new Vector3(0f, -force, 0f));
    }

    /// <summary>Sets both targets of the active camera.</summary>
    public void SetFollowTarget(Transform? followTarget, Transform? lookAtTarget)
    {
        if (activeVCam is null) return;
        activeVCam.Follow = followTarget;
        activeVCam.LookAt = lookAtTarget;
    }

    /// <summary>Clears both targets of the active camera.</summary>
    public void StopFollowCurrentTarget() => SetFollowTarget(null, null);

    public void SetCameraBlendStyle(BlendStyle style)
    {
        if (CamBrain is not null) CamBrain.DefaultBlendStyle = style;
    }

    public void ResetCameraBlendStyle() => SetCameraBlendStyle(BlendStyle.EaseInOut);
}
