using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>The nodes and components of one tractor built by <see cref="TractorFactory"/>, for content to dress up.</summary>
public sealed class TractorParts
{
    /// <summary>The player object: body, collider, controller, body animation; tagged "Player" on the Player layer.</summary>
    public required Node Root { get; init; }
    public required Body Body { get; init; }
    public required BoxCollider Collider { get; init; }
    public required RigidPlayerController Controller { get; init; }
    /// <summary>The ground probe's origin, under the root (it never turns).</summary>
    public required Node GroundProbe { get; init; }
    /// <summary>The ahead probe's origin, under the turning body, so that it swings with the steering.</summary>
    public required Node AheadProbe { get; init; }
    /// <summary>The visible body that turns toward the steering direction.</summary>
    public required Node PlayerBody { get; init; }
    /// <summary>The bobbing part under the turning body; carries the animator and the meshes.</summary>
    public required Node Model { get; init; }
    /// <summary>An empty node on the model's roof where a weapon can be mounted.</summary>
    public required Node WeaponMount { get; init; }
    public required AudioSource EngineSound { get; init; }
    public required AudioSource IdleSound { get; init; }
    public required Animator Animator { get; init; }
    public required PlayerAnimator PlayerAnimator { get; init; }
    public required PlayerStepingAnimation SteppingAnimation { get; init; }
}
