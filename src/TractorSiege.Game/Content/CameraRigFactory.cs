using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>
/// Builds a level's camera rig: the rendering camera with its brain, a holder with the gameplay
/// camera behind and above the tractor, an impulse source, the simple shake on the gameplay
/// camera's noise, and a full-screen white overlay (transparent) for blinks.
/// </summary>
public static class CameraRigFactory
{
    /// <summary>Where the gameplay camera sits relative to what it follows: up and behind, along the level.</summary>
    public static readonly Vector3 GameplayOffset = new(0f, 9f, -8.5f);

    /// <summary>
    /// Builds a fresh rig (outside the world) that follows and looks at <paramref name="target"/>, if
    /// given, from <paramref name="offset"/> (default <see cref="GameplayOffset"/>).
    /// </summary>
    public static CameraRigParts Build(Transform? target = null, Vector3? offset = null, float fieldOfView = 50f)
    {
        var followOffset = offset ?? GameplayOffset;
        var root = new Node("CameraRig");

        var cameraNode = new Node("MainCamera", root);
        cameraNode.Transform.Position = (target?.Position ?? Vector3.Zero) + followOffset;
        var camera = cameraNode.AddComponent(new Camera { FieldOfView = fieldOfView });
        var brain = cameraNode.AddComponent(new CameraBrain { DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1f) });

        var holder = new Node("VCams", root);
        var gameplayNode = new Node("GameplayCam", holder);
        gameplayNode.Transform.Position = cameraNode.Transform.Position;
        gameplayNode.Transform.Rotation = Rotations.LookRotation(-followOffset);
        var gameplay = gameplayNode.AddComponent(new VirtualCamera
        {
            Follow = target,
            LookAt = target,
            FollowOffset = followOffset,
            FollowDamping = 0.15f,
            FieldOfView = fieldOfView,
        });
        // Still until a shake raises its gain.
        gameplay.AddNoise(amplitudeGain: 0f);

        var impulseNode = new Node("Impulse", root);
        var impulse = impulseNode.AddComponent(new ImpulseSource { Duration = 0.35f, Amplitude = 0.3f });
        // Shakes start where the tractor is, so they reach the camera at full strength all along the level.
        if (target is not null) impulseNode.AddComponent(new FollowTarget { target = target, updateMode = FollowTarget.UpdateMode.AfterFrame });
        var shake = new Node("CameraShake", root).AddComponent(new CameraShake { cam = gameplayNode.Transform });

        var canvasNode = new Node("BlinkCanvas", root);
        canvasNode.AddComponent(new Canvas { SortOrder = 100 });
        var overlayNode = new Node("BlinkOverlay", canvasNode);
        overlayNode.AddComponent<RectTransform>().Stretch();
        var overlay = overlayNode.AddComponent(new Image { Color = new Vector4(1f, 1f, 1f, 0f), RaycastTarget = false });

        var rig = root.AddComponent(new CameraRig
        {
            cam = camera,
            vCamsHolder = holder.Transform,
            initialCam = gameplay,
            impulseSource = impulse,
            blinkImage = overlay,
        });

        return new CameraRigParts
        {
            Root = root,
            Rig = rig,
            Camera = camera,
            Brain = brain,
            VCamsHolder = holder,
            GameplayCamera = gameplay,
            ImpulseSource = impulse,
            Shake = shake,
            BlinkImage = overlay,
        };
    }
}
