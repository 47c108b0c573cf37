using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its node's <see cref="RectTransform"/>: an <see cref="Image"/>
/// or a <see cref="Text"/>. A graphic that is a raycast target stops the pointer: the pointer over it
/// counts as over the interface and a press on it never reaches the world.
/// </summary>
public abstract class UiGraphic : Component
{
    private RectTransform? rect;

    /// <summary>RGBA, each 0 to 1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether the pointer stops here (and is over the interface).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier on <see cref="Color"/> set by a button on the same node for its looks.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>The node's rectangle (added on first use when the node has none).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rect is not null && rect.IsAlive) return rect;
            rect = Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();
            return rect;
        }
    }

    /// <summary>The colour to draw with: <see cref="Color"/> × <see cref="Tint"/>.</summary>
    public Vector4 DrawColor => Color * Tint;
}
