
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Presentation;

/// <summary>Placed on effect objects by level data; it has no behaviour of its own.</summary>
public sealed class PEDestoryTimed : Component
{
}
