using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

/// <summary>
/// What the layout reads from one node's components: its first live canvas, element and rectangle
/// and its graphics in component order. Found again only when a component joins or leaves the node
/// or one of them is destroyed (the node's components version), so a layout pass walks the
/// interface's nodes without testing every component's type each frame.
/// </summary>
/// <remarks>
/// A component never changes type, so until the node's components change the firsts stay the
/// firsts. The graphics are kept whatever their state: the layout asks each whether it is live
/// when it draws.
/// </remarks>
internal sealed class LayoutParts
{
    private static readonly UiGraphic[] NoGraphics = [];

    private int version;
    public Canvas? Canvas { get; private set; }
    public UiElement? Element { get; private set; }
    public RectTransform? Rect { get; private set; }
    public UiGraphic[] Graphics { get; private set; } = NoGraphics;

    /// <summary>The parts of <paramref name="node"/>, read again if its components changed since they were last read.</summary>
    public static LayoutParts Of(Node node)
    {
        if (node.LayoutParts is LayoutParts parts && parts.version == node.ComponentsVersion) return parts;
        parts = node.LayoutParts as LayoutParts ?? new LayoutParts();
        parts.Read(node);
        node.LayoutParts = parts;
        return parts;
    }

    private void Read(Node node)
    {
        version = node.ComponentsVersion;
        Canvas = null;
        Element = null;
        Rect = null;
        var list = node.ComponentList;
        var graphicCount = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is UiGraphic) graphicCount++;
            if (c.State == ComponentState.Destroyed) continue;
            if (c is Canvas canvas) Canvas ??= canvas;
            else if (c is UiElement e) Element ??= e;
            else if (c is RectTransform r) Rect ??= r;
        }
        if (graphicCount == 0) { Graphics = NoGraphics; return; }
        var graphics = Graphics.Length == graphicCount ? Graphics : new UiGraphic[graphicCount];
        var at = 0;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is UiGraphic g) graphics[at++] = g;
        Graphics = graphics;
    }
}
