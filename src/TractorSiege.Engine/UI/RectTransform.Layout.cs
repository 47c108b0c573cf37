using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

public sealed partial class RectTransform
{
    /// <summary>
    /// Works out this element's rectangle in its parent's frame and the mapping of that frame (with
    /// this element's own scale applied around its pivot) to window pixels with y up:
    /// <c>pixel = local × scale + offset</c>.
    /// </summary>
    internal void Resolve(out UiRect rect, out Vector2 scale, out Vector2 offset)
    {
        if (Node.GetComponent<Canvas>() is { } own)
        {
            rect = own.RootRect;
            own.RootMapping(out scale, out offset);
            return;
        }
        ResolveParentFrame(Node.Parent, out var parentRect, out var parentScale, out var parentOffset);
        rect = Place(parentRect);
        scale = parentScale;
        offset = parentOffset;
        MapOwnFrame(parentRect, rect, AnimatedScale(Node), ref scale, ref offset);
    }

    /// <summary>The rectangle this element takes inside <paramref name="parent"/> (both in the parent's frame).</summary>
    public UiRect Place(UiRect parent)
    {
        var anchorMin = parent.Min + AnchorMin * parent.Size;
        var anchorMax = parent.Min + AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + SizeDelta;
        var reference = anchorMin + (anchorMax - anchorMin) * Pivot;
        var pivot = reference + AnchoredPosition;
        var min = pivot - Pivot * size;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// The anchored position that puts this element's pivot on <paramref name="windowPoint"/>;
    /// false (and zero) when the parent frame is scaled to nothing.
    /// </summary>
    public bool AnchoredPositionFor(Vector2 windowPoint, out Vector2 anchoredPosition)
    {
        ResolveParentFrame(Node.Parent, out var parentRect, out var scale, out var offset);
        if (float.Abs(scale.X) < 1e-9f || float.Abs(scale.Y) < 1e-9f)
        {
            anchoredPosition = Vector2.Zero;
            return false;
        }
        var height = (Node.Engine ?? EngineCore.Current)?.Screen.Height ?? 0;
        var local = (new Vector2(windowPoint.X, height - windowPoint.Y) - offset) / scale;
        var anchorMin = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorMax = parentRect.Min + AnchorMax * parentRect.Size;
        var reference = anchorMin + (anchorMax - anchorMin) * Pivot;
        anchoredPosition = local - reference;
        return true;
    }

    /// <summary>The frame children of <paramref name="node"/> are laid out in: its rectangle (in its own units) and mapping.</summary>
    internal static void ResolveParentFrame(Node? node, out UiRect rect, out Vector2 scale, out Vector2 offset)
    {
        for (; node is not null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is { } canvas)
            {
                rect = canvas.RootRect;
                canvas.RootMapping(out scale, out offset);
                return;
            }
            if (node.GetComponent<RectTransform>() is { } parent)
            {
                parent.Resolve(out rect, out scale, out offset);
                return;
            }
        }
        var engine = EngineCore.Current;
        rect = engine is null ? new UiRect(0f, 0f, 0f, 0f) : new UiRect(0f, 0f, engine.Screen.Width, engine.Screen.Height);
        scale = Vector2.One;
        offset = Vector2.Zero;
    }

    internal static Canvas? FindCanvas(Node? node)
    {
        for (; node is not null; node = node.Parent)
            if (node.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    private static float AnimatedScale(Node node) => node.GetComponent<UiElement>() is { } element ? element.AnimatedScale : 1f;
}
