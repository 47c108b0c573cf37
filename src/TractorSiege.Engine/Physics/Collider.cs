using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

/// <summary>A collision shape on a node; static unless a body sits on its node or above it.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
