using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Engine.Cameras;

/// <summary>
/// Sits on the rendering camera and shows the live virtual camera of highest priority, blending
/// from the one shown before with <see cref="DefaultBlend"/>. It also listens for camera impulses
/// and adds their shake to the view.
/// </summary>
/// <remarks>
/// It runs after every per-frame update, so cameras follow targets in the pose they reached this
/// frame. A switch in the middle of a blend starts the new blend from the view as it was.
/// </remarks>
public sealed class CameraBrain : Component
{
    private VirtualCamera? from;
    private CameraPose fromPose;
    private CameraPose lastPose;
    private float blendElapsed;
    private CameraBlend activeBlend;
    private bool blending;
    private bool hasPose;

    public CameraBlend DefaultBlend { get; set; } = new(BlendStyle.EaseInOut, 2f);

    /// <summary>The default blend's style; setting it keeps the time.</summary>
    public BlendStyle DefaultBlendStyle
    {
        get => DefaultBlend.Style;
        set => DefaultBlend = DefaultBlend with { Style = value };
    }

    /// <summary>The default blend's time in seconds; setting it keeps the style.</summary>
    public float DefaultBlendTime
    {
        get => DefaultBlend.Time;
        set => DefaultBlend = DefaultBlend with { Time = value };
    }

    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => blending;

    /// <summary>The current blend's weight of the new camera, 0 to 1 (1 when not blending).</summary>
    public float BlendWeight { get; private set; } = 1f;

    /// <summary>Impulses shake this camera.</summary>
    public bool ListenToImpulses { get; set; } = true;

    /// <summary>Scales the shake of impulses.</summary>
    public float ImpulseGain { get; set; } = 1f;

    /// <summary>Raised when the shown camera changes (new, previous).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    public override void OnAfterFrame() => UpdateView(Engine.Clock.Delta);

    private void UpdateView(float dt)
    {
        var cameras = Engine.Service<VirtualCameras>();
        cameras.UpdateAll(dt, Engine.Clock.FrameCount);
        var chosen = cameras.Best;
        if (!hasPose)
        {
            var camera = Node.GetComponent<Camera>();
            lastPose = new CameraPose(Transform.Position, Transform.Rotation, camera?.FieldOfView ?? 60f);
        }

        if (!ReferenceEquals(chosen, ActiveVirtualCamera))
        {
            var previous = ActiveVirtualCamera;
            if (previous is not null && chosen is not null && !DefaultBlend.IsCut)
            {
                from = blending ? null : previous;
                fromPose = lastPose;
                activeBlend = DefaultBlend;
                blendElapsed = 0f;
                blending = true;
            }
            else blending = false;
            ActiveVirtualCamera = chosen;
            CameraActivated?.Invoke(chosen, previous);
        }
        else if (blending) blendElapsed += dt;

        if (ActiveVirtualCamera is not { } active) return;

        var pose = active.Pose;
        if (blending)
        {
            var start = from is { IsLive: true } f ? f.Pose : fromPose;
            var t = blendElapsed / activeBlend.Time;
            if (t >= 1f) { blending = false; BlendWeight = 1f; }
            else
            {
                BlendWeight = activeBlend.Weight(t);
                pose = CameraPose.Lerp(start, pose, BlendWeight);
            }
        }
        else BlendWeight = 1f;
        lastPose = pose;
        hasPose = true;

        var shown = pose.Position;
        if (ListenToImpulses && Engine.FindService<ImpulseField>() is { Count: > 0 } field)
            shown += field.SignalAt(pose.Position, Engine.Clock.Now) * ImpulseGain;
        Transform.SetPositionAndRotation(shown, pose.Rotation);
        if (Node.GetComponent<Camera>() is { } cam) cam.FieldOfView = pose.FieldOfView;
    }
}
