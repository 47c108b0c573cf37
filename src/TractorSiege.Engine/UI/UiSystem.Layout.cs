using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Lays out every live canvas into <see cref="Items"/> (lowest sort order first, then in the order the canvases appeared).</summary>
    public void Collect(GameEngine engine)
    {
        staleFor = null;
        items.Clear();
        sorted.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps equal orders in registration order and allocates nothing.
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > c.SortOrder) at--;
            sorted.Insert(at, c);
        }
        var height = engine.Screen.Height;
        for (var i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (canvas.Mode == CanvasMode.World && !ProjectWorldCanvas(canvas, height, engine.Screen.SafeArea)) continue;
            canvas.RootMapping(out var scale, out var offset);
            var rootRect = canvas.RootRect;
            WalkNode(canvas.Node, rootRect, scale, offset, 1f, canvas.Mode == CanvasMode.Screen, height, isRoot: true);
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
        if (!isRoot && node.GetComponent<Canvas>() is not null) return; // a nested canvas draws on its own
        if (node.GetComponent<UiElement>() is { } element)
        {
            alpha *= element.Alpha;
            raycastable &= element.IsVisible;
        }
        if (!isRoot && node.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.Place(parentRect);
            var own = rt.LocalScale * (node.GetComponent<UiElement>()?.AnimatedScale ?? 1f);
            var pivot = rect.Min + rt.Pivot * rect.Size;
            offset = pivot * (Vector2.One - own) * scale + offset;
            scale = own * scale;
        }

        var list = node.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not UiGraphic graphic || !graphic.IsActiveAndEnabled) continue;
            var min = rect.Min * scale + offset;
            var size = rect.Size * scale;
            // Negative scales mirror; the drawn rectangle stays the same place.
            if (size.X < 0f) { min.X += size.X; size.X = -size.X; }
            if (size.Y < 0f) { min.Y += size.Y; size.Y = -size.Y; }
            var screen = new UiRect(min.X, height - (min.Y + size.Y), size.X, size.Y);
            items.Add(new UiDrawItem(graphic, screen, alpha, float.Abs(scale.Y), raycastable));
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            WalkNode(children[i], rect, scale, offset, alpha, raycastable, height, isRoot: false);
    }
}
