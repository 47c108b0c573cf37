using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Lays out every live canvas into <see cref="Items"/> (lowest sort order first, then in the order the canvases appeared).</summary>
    public void Collect(EngineCore engine) => LayOut(engine, screenOnly: false);

    /// <summary>
    /// Lays out the canvases that take the pointer (world canvases never do) and returns the topmost
    /// raycast-target graphic under <paramref name="windowPoint"/>, without touching <see cref="Items"/>;
    /// the next read of the draw list or of <see cref="HitTest"/> lays everything out again, and the
    /// world canvases are placed when their placement is first read (a drawn frame places them
    /// before drawing anyway).
    /// </summary>
    private UiGraphic? PointerHitOf(EngineCore engine, Vector2 windowPoint)
    {
        pointerPass = true;
        pointerPoint = windowPoint;
        pointerHit = null;
        try { LayOut(engine, screenOnly: true); }
        finally { pointerPass = false; }
        staleFor = engine;
        worldPlacementFor = engine;
        var hit = pointerHit;
        pointerHit = null;
        return hit;
    }

    // The pointer pass keeps no draw list: it only needs the topmost graphic under the pointer that
    // takes it, the last such one in drawing order, and the next read of the draw list lays out anew.
    private bool pointerPass;
    private Vector2 pointerPoint;
    private UiGraphic? pointerHit;

    // The engine whose world canvases wait to be placed: set by the pointer pass, cleared by a placing.
    private EngineCore? worldPlacementFor;

    /// <summary>Places the world canvases now if the pointer pass left them waiting.</summary>
    internal void PlaceWorldCanvasesIfDue()
    {
        if (worldPlacementFor is not { } engine) return;
        worldPlacementFor = null;
        SortCanvases();
        PlaceWorldCanvases(engine.Screen.Height, engine.Screen.SafeArea);
    }

    private void LayOut(EngineCore engine, bool screenOnly)
    {
        staleFor = null;
        if (!pointerPass) items.Clear();
        SortCanvases();
        var height = engine.Screen.Height;
        if (!screenOnly)
        {
            worldPlacementFor = null;
            PlaceWorldCanvases(height, engine.Screen.SafeArea);
        }
        for (var i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            // World canvases are never walked for the pointer, and drawn only when placed in view.
            var world = canvas.Mode == CanvasMode.World;
            if (world && screenOnly) continue;
            if (!canvas.IsActiveAndEnabled || (world && !canvas.WorldVisible)) continue;
            canvas.RootMapping(out var scale, out var offset);
            var rootRect = canvas.RootRect;
            WalkNode(canvas.Node, rootRect, scale, offset, 1f, canvas.Mode == CanvasMode.Screen, height, isRoot: true);
        }
    }

    // Puts the registered canvases in drawing order, again only when one came, went or changed its
    // order: many world canvases (health bars) would otherwise be sorted every layout.
    private void SortCanvases()
    {
        if (!sortDirty)
        {
            for (var i = 0; i < sorted.Count; i++)
            {
                if (sorted[i].SortOrder == sortedOrders[i]) continue;
                sortDirty = true;
                break;
            }
            if (!sortDirty) return;
        }
        sortDirty = false;
        sorted.Clear();
        sortedOrders.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Insertion keeps equal orders in registration order and allocates nothing.
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > c.SortOrder) at--;
            sorted.Insert(at, c);
        }
        for (var i = 0; i < sorted.Count; i++) sortedOrders.Add(sorted[i].SortOrder);
    }

    // The world canvases that keep clear of each other this layout, top of the screen first.
    private readonly List<Canvas> clearOfEachOther = new();

    /// <summary>Pixels left between two world labels moved apart.</summary>
    public const float LabelGap = 2f;

    // Places every live world canvas, then moves apart those that keep clear of each other: going
    // down the screen, a label that would overlap one above it moves down until it is clear.
    private void PlaceWorldCanvases(float height, (float X, float Y, float Width, float Height) safe)
    {
        clearOfEachOther.Clear();
        for (var i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (canvas.Mode != CanvasMode.World || !canvas.IsActiveAndEnabled) continue;
            if (!ProjectWorldCanvas(canvas, height, safe) || !canvas.KeepClearOfOthers) continue;
            // Insertion by the top edge (placed rectangles run down the screen) allocates nothing;
            // equal edges keep the drawing order.
            var at = clearOfEachOther.Count;
            while (at > 0 && clearOfEachOther[at - 1].WorldOrigin.Y > canvas.WorldOrigin.Y) at--;
            clearOfEachOther.Insert(at, canvas);
        }
        for (var i = 1; i < clearOfEachOther.Count; i++)
        {
            var lower = clearOfEachOther[i];
            var rect = lower.PixelRect;
            // Each move is down past one label above, so the search ends after at most i moves.
            for (var j = 0; j < i; j++)
            {
                var upper = clearOfEachOther[j].PixelRect;
                if (rect.X >= upper.X + upper.Width || upper.X >= rect.X + rect.Width) continue;
                if (rect.Y >= upper.Y + upper.Height || upper.Y >= rect.Y + rect.Height) continue;
                rect = new UiRect(rect.X, upper.Y + upper.Height + LabelGap, rect.Width, rect.Height);
                j = -1;
            }
            lower.WorldOrigin = new Vector2(rect.X, rect.Y);
        }
    }

    private static readonly UiWorldProjection MainCameraProjection = ProjectThroughMainCamera;

    // Without a projection of its own, a world canvas is placed through the main camera.
    private static bool ProjectThroughMainCamera(Vector3 worldPoint, out Vector2 windowPoint, out float pixelsPerWorldUnit)
    {
        windowPoint = default;
        pixelsPerWorldUnit = 0f;
        if (Rendering.Camera.Main is not { } camera) return false;
        var screen = camera.WorldToScreenPoint(worldPoint);
        if (screen.Z <= camera.NearClip) return false;
        windowPoint = new Vector2(screen.X, screen.Y);
        pixelsPerWorldUnit = camera.PixelsPerWorldUnitAt(screen.Z);
        return true;
    }

    private bool ProjectWorldCanvas(Canvas canvas, float height, (float X, float Y, float Width, float Height) safe)
    {
        canvas.WorldVisible = false;
        var projection = WorldProjection ?? MainCameraProjection;
        if (!projection(canvas.Transform.Position, out var point, out var pixelsPerWorldUnit) || pixelsPerWorldUnit <= 0f) return false;
        var s = pixelsPerWorldUnit / float.Max(canvas.UnitsPerWorldUnit, 1e-6f);
        canvas.WorldScale = s;
        var size = canvas.WorldSize * s;
        var origin = new Vector2(point.X - size.X * 0.5f, height - point.Y - size.Y * 0.5f);
        if (canvas.KeepInsideSafeArea) origin = KeptInside(origin, size, safe);
        canvas.WorldOrigin = origin;
        canvas.WorldVisible = true;
        return true;
    }

    // Slides a rectangle that pokes out of the safe area back in; one that lies wholly outside stays
    // where it is, so a label does not stick to the edge for something far off screen.
    private static Vector2 KeptInside(Vector2 origin, Vector2 size, (float X, float Y, float Width, float Height) safe)
    {
        if (safe.Width < size.X || safe.Height < size.Y) return origin;
        var (minX, minY) = (safe.X, safe.Y);
        var (maxX, maxY) = (safe.X + safe.Width - size.X, safe.Y + safe.Height - size.Y);
        if (origin.X + size.X < minX || origin.X > maxX + size.X || origin.Y + size.Y < minY || origin.Y > maxY + size.Y) return origin;
        return new Vector2(System.Math.Clamp(origin.X, minX, maxX), System.Math.Clamp(origin.Y, minY, maxY));
    }

    /// <summary>
    /// Adds the graphics of <paramref name="node"/> and below. <paramref name="parentRect"/> is the
    /// frame this node is laid out in and <paramref name="scale"/>/<paramref name="offset"/> map that
    /// frame to window pixels (y up).
    /// </summary>
    private void WalkNode(Node node, UiRect parentRect, Vector2 scale, Vector2 offset, float alpha, bool raycastable, float height, bool isRoot)
    {
        if (!node.ActiveInHierarchy) return;
        var rect = parentRect;
        var parts = LayoutParts.Of(node);
        var element = parts.Element;
        var rt = parts.Rect;
        if (!isRoot && parts.Canvas is not null) return; // a nested canvas draws on its own
        if (element is not null)
        {
            alpha *= element.Alpha;
            raycastable &= element.IsVisible;
        }
        if (!isRoot && rt is not null)
        {
            rect = rt.Place(parentRect);
            rt.MapOwnFrame(parentRect, rect, element?.AnimatedScale ?? 1f, ref scale, ref offset);
        }

        var graphics = parts.Graphics;
        for (var i = 0; i < graphics.Length; i++)
        {
            var graphic = graphics[i];
            if (pointerPass && !TakesPointer(raycastable, graphic)) continue;
            if (!graphic.IsActiveAndEnabled) continue;
            var min = rect.Min * scale + offset;
            var size = rect.Size * scale;
            // Negative scales mirror; the drawn rectangle stays the same place.
            if (size.X < 0f) { min.X += size.X; size.X = -size.X; }
            if (size.Y < 0f) { min.Y += size.Y; size.Y = -size.Y; }
            var screen = new UiRect(min.X, height - (min.Y + size.Y), size.X, size.Y);
            if (!pointerPass) items.Add(new UiDrawItem(graphic, screen, alpha, float.Abs(scale.Y), raycastable));
            else if (screen.Contains(pointerPoint)) pointerHit = graphic;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            WalkNode(children[i], rect, scale, offset, alpha, raycastable, height, isRoot: false);
    }
}
