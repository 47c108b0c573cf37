using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// The tractor at the level's start and the camera rig that watches it. The camera looks at the
/// road from the +X side, a little ahead of the tractor, so a drag to the right drives toward the
/// end line on screen.
/// </summary>
public sealed class PlayerPlacer : ILevelPlacer
{
    /// <summary>Where the camera sits relative to its focus point ahead of the tractor: beside the road, high.</summary>
    public static readonly Vector3 CameraOffset = new(15f, 16f, 0f);

    /// <summary>How far ahead of the tractor the camera looks.</summary>
    public const float LookAhead = 3f;

    /// <summary>How far above the tractor the camera looks.</summary>
    public const float FocusHeight = 2.2f;

    public const float FieldOfView = 58f;

    /// <summary>Builds the player's tractor outside the world; the combat pieces are added by <see cref="PlayerFactory"/>.</summary>
    public Func<Vector3, Node> BuildPlayer { get; init; } = static position => PlayerFactory.Build(position).Root;

    public void Place(LevelData level, LevelBuild build)
    {
        var groundTop = LevelReader.SegmentAt(level, level.StartX, level.StartZ)?.TopAt(level.StartZ) ?? 0f;
        var player = BuildPlayer(new Vector3(level.StartX, groundTop + 0.8f, level.StartZ));
        var focus = new Node("CameraFocus", player);
        // Looking a little above the tractor keeps it in the lower half of the screen, with more of the road ahead in view.
        focus.Transform.LocalPosition = new Vector3(0f, FocusHeight, LookAhead);
        build.Spawn(player);
        build.Player = player;
        var rig = CameraRigFactory.Build(focus.Transform, CameraOffset, FieldOfView);
        LevelIntroFactory.Add(rig, focus.Transform, level.EndZ);
        build.Spawn(rig.Root);
    }
}
