using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Paths;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>
/// The level-start flyover: the rig opens on a camera beyond the end line looking back at the
/// tractor, holds a moment so the player sees the road and its towers, then a cutscene flies that
/// camera along a path down to where the gameplay camera waits, and the brain blends into play.
/// A press at any time cuts to play under a quick blink.
/// </summary>
public static class LevelIntroFactory
{
    /// <summary>Seconds the opening view holds before the flight.</summary>
    public const float HoldSeconds = 0.6f;

    /// <summary>Seconds of the flight from beyond the end line to the gameplay camera.</summary>
    public const float FlySeconds = 2.4f;

    /// <summary>The rig's own switch to the gameplay camera, a little after the cutscene's, should that one not come.</summary>
    public const float FallbackSeconds = HoldSeconds + FlySeconds + 0.4f;

    /// <summary>Where the flight starts: above and beyond the end line, to the gameplay camera's side of the road.</summary>
    public static readonly Vector3 StartOffsetFromEnd = new(7f, 13f, 10f);

    /// <summary>
    /// Adds the flyover to <paramref name="rig"/> (before it is spawned): a flying camera that looks at
    /// <paramref name="focus"/>, from beyond <paramref name="endZ"/> down to the gameplay camera.
    /// </summary>
    public static LevelIntroParts Add(CameraRigParts rig, Transform focus, float endZ)
    {
        var arrival = rig.GameplayCamera.Transform.Position;
        var start = new Vector3(focus.Position.X, 0f, endZ) + StartOffsetFromEnd;

        var pathNode = new Node("FlyoverPath", rig.Root);
        var path = pathNode.AddComponent<BezierSpline>();
        // One sweep: out over the road first, then down and round onto the gameplay camera's line.
        var along = arrival.Z - start.Z;
        path.SetControlPoints(
        [
            start,
            start + new Vector3(6f, 6f, along * 0.35f),
            arrival + new Vector3(4f, 8f, -along * 0.25f),
            arrival,
        ]);

        var flyNode = new Node("FlyoverCam", rig.VCamsHolder);
        flyNode.Transform.Position = start;
        var flyCam = flyNode.AddComponent(new VirtualCamera { LookAt = focus, FieldOfView = rig.GameplayCamera.FieldOfView });
        var follower = flyNode.AddComponent(new SplineFollower { spline = path, duration = FlySeconds });

        rig.Rig.sceneStartCam = flyCam;
        rig.Rig.setInitialCamAfter = FallbackSeconds;

        var introNode = new Node("LevelIntro", rig.Root);
        var cutscene = introNode.AddComponent(new Cutscene
        {
            cutsceneVCam = flyCam,
            afterCutsceneVCam = rig.GameplayCamera,
            delayBeforeSwitchingToCutsceneCam = 0f,
            delayBeforeStartingCutscene = HoldSeconds,
            cutsceneDuration = FlySeconds,
            camBlendStyle = BlendStyle.EaseInOut,
        });
        var skip = introNode.AddComponent(new IntroSkip { cutscene = cutscene, path = follower, gameplayCam = rig.GameplayCamera });

        // The rig's first switch shows the flying camera; the flyover starts with it.
        rig.Rig.OnInitialized.AddContentListener(cutscene.PlayCutscene);
        cutscene.OnCutsceneStart.AddContentListener(follower.MovePath);
        cutscene.OnCutsceneEnd.AddContentListener(skip.Finish);

        return new LevelIntroParts { Camera = flyCam, Path = follower, Cutscene = cutscene, Skip = skip };
    }
}
