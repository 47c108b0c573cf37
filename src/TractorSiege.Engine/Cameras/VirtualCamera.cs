using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Cameras;

/// <summary>
/// A point of view the <see cref="CameraBrain"/> can show: the live camera of highest priority is
/// shown (of equal priorities, the one that went live last). It may follow a target at an offset,
/// with damping, and look at another; without targets it keeps its node's pose.
/// </summary>
public sealed class VirtualCamera : Component
{
    private long lastUpdateFrame = -1;
    private bool snap = true;
    private CameraPose pose;
    internal long LiveSequence;

    public int Priority { get; set; } = 10;

    /// <summary>The camera stays at this target plus <see cref="FollowOffset"/>.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The camera turns to face this target.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 6f, -8f);

    /// <summary>Seconds the position takes to close most of the gap to its goal; 0 follows rigidly.</summary>
    public float FollowDamping { get; set; }

    /// <summary>Seconds the rotation takes to turn most of the way to the look-at target; 0 turns at once.</summary>
    public float LookAtDamping { get; set; }

    public float FieldOfView { get; set; } = 60f;

    /// <summary>The noise stage, if the camera has one.</summary>
    public CameraNoise? Noise { get; set; }

    /// <summary>Live: enabled on an active node.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>The pose computed for this frame, noise included.</summary>
    public CameraPose Pose => Noise is { } noise ? noise.Apply(pose) : pose;

    public CameraNoise AddNoise(float amplitudeGain = 1f, float frequencyGain = 1f)
    {
        Noise = new CameraNoise { AmplitudeGain = amplitudeGain, FrequencyGain = frequencyGain };
        return Noise;
    }

    /// <summary>Jumps to the goal pose on the next update instead of damping toward it.</summary>
    public void Snap() => snap = true;

    public override void OnEnabled()
    {
        var registry = Engine.Service<VirtualCameras>();
        LiveSequence = registry.NextSequence();
        registry.Add(this);
        snap = true;
    }

    public override void OnDisabled() => Engine.Service<VirtualCameras>().Remove(this);

    /// <summary>Computes this frame's pose once, however many brains ask.</summary>
    internal void UpdateState(float dt, long frame)
    {
        if (frame == lastUpdateFrame) return;
        lastUpdateFrame = frame;
        var position = Transform.Position;
        if (Follow is { } follow && Live(follow.Node))
        {
            var goal = follow.Position + FollowOffset;
            position = snap || FollowDamping <= 0f ? goal : Vector3.Lerp(position, goal, 1f - float.Exp(-dt / FollowDamping));
            Transform.Position = position;
        }
        var rotation = Transform.Rotation;
        if (LookAt is { } look && Live(look.Node))
        {
            var toward = look.Position - position;
            if (toward.LengthSquared() > 1e-8f)
            {
                var goal = Rotations.LookRotation(toward, Axes.Up);
                rotation = snap || LookAtDamping <= 0f ? goal : Quaternion.Normalize(Quaternion.Slerp(rotation, goal, 1f - float.Exp(-dt / LookAtDamping)));
                Transform.Rotation = rotation;
            }
        }
        snap = false;
        Noise?.Advance(dt);
        pose = new CameraPose(position, rotation, FieldOfView);
    }
}
