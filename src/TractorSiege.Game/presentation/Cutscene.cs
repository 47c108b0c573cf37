using System.Collections;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;
using TractorSiege.Engine.Time;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

/// <summary>Cuts or blends to a dedicated camera for a while, with start and end events, and back.</summary>
/// <remarks>
/// <see cref="PlayCutscene"/> (bound by level design) restarts the cutscene from its first wait.
/// The rig is taken from <see cref="CameraRig.Instance"/> when the cutscene first becomes active.
/// </remarks>
public sealed class Cutscene : Component
{
    public VirtualCamera? cutsceneVCam;
    public VirtualCamera? afterCutsceneVCam;
    public float delayBeforeSwitchingToCutsceneCam;
    public float delayBeforeStartingCutscene;
    public float cutsceneDuration;
    /// <summary>The blend into the cutscene; a fresh component cuts.</summary>
    public BlendStyle camBlendStyle = BlendStyle.Cut;
    public readonly Signal OnCutsceneStart = new();
    public readonly Signal OnCutsceneEnd = new();
    public RoutineHandle? cutsceneEnumerator;
    public CameraRig? camRig;

    public override void OnStart() => camRig = CameraRig.Instance;

    public void PlayCutscene()
    {
        StopRoutine(cutsceneEnumerator);
        cutsceneEnumerator = StartRoutine(C_PlayingCutscene());
    }

    public IEnumerator C_PlayingCutscene()
    {
        camRig ??= CameraRig.Instance;
        yield return TivralUtilities.GetWaitSeconds(delayBeforeSwitchingToCutsceneCam);
        camRig?.SetCameraBlendStyle(camBlendStyle);
        camRig?.SetActiveVirtualCamera(cutsceneVCam, false);
        yield return TivralUtilities.GetWaitSeconds(delayBeforeStartingCutscene);
        OnCutsceneStart.Raise();
        yield return TivralUtilities.GetWaitSeconds(cutsceneDuration);
        camRig?.SetActiveVirtualCamera(afterCutsceneVCam, false);
        OnCutsceneEnd.Raise();
        // The switch back lands on the next frame under the cutscene's blend; the reset comes after it.
        yield return TivralUtilities.GetWaitSeconds(0.1f);
        camRig?.SetCameraBlendStyle(BlendStyle.EaseInOut);
    }
}
