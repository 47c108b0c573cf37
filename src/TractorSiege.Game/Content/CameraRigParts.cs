using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>The nodes and components of one camera rig built by <see cref="CameraRigFactory"/>.</summary>
public sealed class CameraRigParts
{
    public required Node Root { get; init; }
    public required CameraRig Rig { get; init; }
    /// <summary>The rendering camera, with the brain on the same node.</summary>
    public required Camera Camera { get; init; }
    public required CameraBrain Brain { get; init; }
    /// <summary>The holder whose direct children carry the scene's virtual cameras; add cutscene cameras here.</summary>
    public required Node VCamsHolder { get; init; }
    /// <summary>The gameplay camera, following and looking at the tractor, with a silent noise stage for shakes.</summary>
    public required VirtualCamera GameplayCamera { get; init; }
    public required ImpulseSource ImpulseSource { get; init; }
    public required CameraShake Shake { get; init; }
    public required Image BlinkImage { get; init; }
}
