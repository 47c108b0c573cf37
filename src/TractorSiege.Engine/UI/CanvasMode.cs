
namespace TractorSiege.Engine.UI;

/// <summary>Where a canvas lives.</summary>
public enum CanvasMode : byte
{
    /// <summary>Over the whole window, scaled from a reference resolution.</summary>
    Screen,

    /// <summary>At its node's place in the world, always facing the camera (labels over things in the world).</summary>
    World,
}
