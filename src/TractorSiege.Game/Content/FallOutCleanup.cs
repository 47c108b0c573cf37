
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Content;

/// <summary>
/// Removes a runner or a car that has run off the ground and dropped well below it, so that nothing
/// keeps falling (and simulating) for the rest of the level.
/// </summary>
public sealed class FallOutCleanup : Component
{
    /// <summary>The height below which the object is gone for good.</summary>
    public float belowY = -30f;

    public override void OnFrame()
    {
        if (Transform.Position.Y < belowY) Node.Destroy();
    }
}
