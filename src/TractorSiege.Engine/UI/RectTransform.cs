using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (a fraction of its own rectangle), a size added to the anchors' span, and the pivot's
/// offset from the anchors' reference point. The node's local scale (x, y) scales the element and
/// its children around the pivot.
/// </summary>
/// <remarks>
/// Layout is worked out on demand from the parents up, so a value set this frame is seen at once.
/// The parent rectangle is that of the nearest node above with a <see cref="RectTransform"/> or a
/// <see cref="Canvas"/>; nodes without either pass their parent's rectangle through. Without a
/// canvas above, the window itself (in pixels) is the parent.
/// </remarks>
public sealed partial class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>Size in canvas units beyond the anchors' span (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The local scale of the node's transform, x and y.</summary>
    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Sets both anchors to the parent's corners and zeroes the offsets: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's rectangle in its parent's units (before its own scale), y up.</summary>
    public UiRect Rect
    {
        get { Resolve(out var rect, out _, out _); return rect; }
    }

    /// <summary>The size of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The canvas above this element, if any.</summary>
    public Canvas? Canvas => FindCanvas(Node);

    /// <summary>The element's rectangle on screen in window pixels from the top-left (scales included).</summary>
    public UiRect GetScreenRect()
    {
        Resolve(out var rect, out var scale, out var offset);
        var min = rect.Min * scale + offset;
        var size = rect.Size * scale;
        var height = WindowHeight();
        return new UiRect(min.X, height - (min.Y + size.Y), size.X, size.Y);
    }

    /// <summary>The pivot's position on screen in window pixels from the top-left.</summary>
    public Vector2 GetScreenPivot()
    {
        Resolve(out var rect, out var scale, out var offset);
        var p = (rect.Min + Pivot * rect.Size) * scale + offset;
        return new Vector2(p.X, WindowHeight() - p.Y);
    }

    /// <summary>
    /// Converts a window point (pixels from the top-left) into this element's local units (its
    /// parent's frame, y up). False when the element is scaled to nothing.
    /// </summary>
    public bool ScreenToLocal(Vector2 windowPoint, out Vector2 local)
    {
        Resolve(out _, out var scale, out var offset);
        if (float.Abs(scale.X) < 1e-9f || float.Abs(scale.Y) < 1e-9f)
        {
            local = Vector2.Zero;
            return false;
        }
        var up = new Vector2(windowPoint.X, WindowHeight() - windowPoint.Y);
        local = (up - offset) / scale;
        return true;
    }

    private float WindowHeight()
    {
        var engine = Node.Engine ?? EngineCore.Current;
        return engine?.Screen.Height ?? 0f;
    }
}
