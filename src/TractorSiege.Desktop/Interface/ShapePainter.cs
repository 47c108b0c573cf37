/*
 * Turns one interface image into raylib calls, using its shape, fill and colour. Draw chooses the
 * route: a partial radial fill is swept as an arc, a partly filled rectangle is simply drawn
 * smaller, and other partial fills draw the whole shape under a scissor. Registered drawings are
 * handed on to DrawingPainter, which in turn uses Triangle here for its own triangles. No state is
 * held, but the scissor is global to raylib, so its begin and end must stay paired.
 */
using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.UI;
using UiImage = TractorSiege.Engine.UI.Image;

namespace TractorSiege.Desktop.Interface;

/// <summary>Draws the procedural sprites: the plain shapes with their fills, and the game's drawings from their strokes.</summary>
internal static unsafe class ShapePainter
{
    /// <summary>
    /// Pieces in a full turn, 7.5 degrees each; DrawRectSweep takes a share of them to match its
    /// angle.
    /// </summary>
    private const int Segments = 48;

    public static void Draw(UiImage image, UiRect rect, float pixelScale, Color color, SpriteDrawings? drawings)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0 || image.FillAmount <= 0f) return;
        var shape = image.Shape;
        var fill = image.FillAmount;
        // A full radial fill is not treated as radial, so it takes the ordinary route and keeps
        // its real shape.
        var radial = image.FillMethod == FillMethod.Radial && fill < 1f;

        if (radial)
        {
            DrawRadial(image, rect, fill, color);
            return;
        }

        var cut = fill < 1f;
        if (cut && shape == SpriteShape.Rectangle)
        {
            DrawRect(Filled(image, rect), color);
            return;
        }
        if (cut)
        {
            // The shape is still laid out in the full rectangle, so it is cut, not squeezed. The
            // scissor takes whole pixels: x 10.6 and width 20.2 become 10 and 21.
            var f = Filled(image, rect);
            Raylib.BeginScissorMode((int)float.Floor(f.X), (int)float.Floor(f.Y), (int)float.Ceiling(f.Width), (int)float.Ceiling(f.Height));
        }
        DrawWhole(image, rect, pixelScale, color, drawings);
        if (cut) Raylib.EndScissorMode();
    }

    /// <summary>
    /// The fill fraction counts y upwards while the screen counts down, hence 1 - YMax. The bottom
    /// quarter of a rectangle at y 100, height 80, starts at 100 + 0.75 * 80 = 160 and is 20 high.
    /// </summary>
    private static UiRect Filled(UiImage image, UiRect rect)
    {
        var f = image.FillFraction();
        return new UiRect(rect.X + f.X * rect.Width, rect.Y + (1f - f.YMax) * rect.Height, f.Width * rect.Width, f.Height * rect.Height);
    }

    private static void DrawWhole(UiImage image, UiRect rect, float pixelScale, Color color, SpriteDrawings? drawings)
    {
        var centre = rect.Center;
        var radius = float.Min(rect.Width, rect.Height) * 0.5f;
        var shape = image.Shape;
        if (shape == SpriteShape.RoundedRectangle)
        {
            var r = System.Math.Clamp(image.CornerRadius * pixelScale, 0f, float.Min(rect.Width, rect.Height) * 0.5f);
            // Raylib wants roundness from 0 to 1, as a share of half the shorter side: a 10 pixel
            // corner on a 200 by 40 rectangle gives 0.5. Draw has already turned away empty sizes,
            // so this does not divide by zero.
            var roundness = r * 2f / float.Min(rect.Width, rect.Height);
            Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, 12, color);
        }
        else if (shape == SpriteShape.Circle) Raylib.DrawCircleSector(centre, radius, 0f, 360f, Segments, color);
        else if (shape == SpriteShape.Ring)
            Raylib.DrawRing(centre, radius * (1f - System.Math.Clamp(image.RingThickness, 0f, 1f)), radius, 0f, 360f, Segments, color);
        else if (shape.IsDrawn)
        {
            // A drawing the game did not register draws nothing rather than a wrong picture.
            if (drawings?.Find(shape) is { } drawing) DrawingPainter.Draw(drawing, centre, radius, color);
        }
        else DrawRect(rect, color);
    }

    private static void DrawRadial(UiImage image, UiRect rect, float fill, Color color)
    {
        var centre = rect.Center;
        var radius = float.Min(rect.Width, rect.Height) * 0.5f;
        // Screen angles grow clockwise (y runs down); straight up is −90°.
        var sweep = 360f * fill * (image.FillFromEnd ? -1f : 1f);
        var start = -90f;
        var end = start + sweep;
        // A quarter fill runs from -90 to 0, or from the end to -180, which is swapped to -180 to
        // -90. DrawRectSweep needs the order, because its step count comes from end - start.
        if (end < start) (start, end) = (end, start);
        if (image.Shape == SpriteShape.Circle) Raylib.DrawCircleSector(centre, radius, start, end, Segments, color);
        else if (image.Shape == SpriteShape.Ring)
            Raylib.DrawRing(centre, radius * (1f - System.Math.Clamp(image.RingThickness, 0f, 1f)), radius, start, end, Segments, color);
        else DrawRectSweep(rect, start, end, color);
    }

    /// <summary>A rectangle swept about its centre from <paramref name="start"/> to <paramref name="end"/> degrees.</summary>
    private static void DrawRectSweep(UiRect rect, float start, float end, Color color)
    {
        var centre = rect.Center;
        var steps = System.Math.Max(2, (int)float.Ceiling((end - start) / 360f * Segments));
        var previous = EdgePoint(rect, start);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(rect, start + (end - start) * i / steps);
            Triangle(centre, previous, next, color);
            previous = next;
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(UiRect rect, float degrees)
    {
        var a = degrees * (float.Pi / 180f);
        var direction = new Vector2(float.Cos(a), float.Sin(a));
        var half = rect.Size * 0.5f;
        // Distance along the ray to the left or right side, then to the top or bottom; the nearer
        // one is the exit. For 200 by 100 at 45 degrees these are 141.4 and 70.7, giving the
        // offset (50, 50). A ray parallel to a side gets a huge distance instead of a division by
        // nearly zero.
        var tx = float.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / float.Abs(direction.X);
        var ty = float.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / float.Abs(direction.Y);
        return rect.Center + direction * float.Min(tx, ty);
    }

    public static void DrawRect(UiRect rect, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), color);
    }

    /// <summary>A filled triangle in any winding (the library wants anticlockwise on screen).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y running down, a positive cross product means clockwise: (0,0), (10,0), (0,10)
        // gives 100. Swapping two corners reverses it; otherwise back-face culling would drop the
        // triangle.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }
}
