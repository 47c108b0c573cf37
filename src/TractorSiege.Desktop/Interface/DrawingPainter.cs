using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.UI;

namespace TractorSiege.Desktop.Interface;

/// <summary>Draws a <see cref="SpriteDrawing"/> stroke by stroke inside a circle of <c>radius</c> around <c>c</c>.</summary>
internal static class DrawingPainter
{
    public static void Draw(SpriteDrawing drawing, Vector2 c, float radius, Color color)
    {
        var r = radius;
        // Thin strokes stay a pixel and a half wide, so small icons do not break up.
        var line = float.Max(1.5f, r * 0.14f);
        foreach (ref readonly var p in drawing.Parts)
        {
            var tint = p.Shade == 1f ? color : Shade(color, p.Shade);
            var at = c + p.A * r;
            switch (p.Kind)
            {
                case SpritePartKind.Disc:
                    Raylib.DrawCircleSector(at, p.Size * r, 0f, 360f, 40, tint);
                    break;
                case SpritePartKind.Dot:
                    Raylib.DrawCircleV(at, p.Size * line, tint);
                    break;
                case SpritePartKind.Ring:
                    var inner = p.B.X * r;
                    var outer = p.Size > 0f ? inner + p.Size * line : p.B.Y * r;
                    Raylib.DrawRing(at, inner, outer, p.From, p.To, Segments(p.To - p.From), tint);
                    break;
                case SpritePartKind.Box:
                    Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y, p.B.X * r, p.B.Y * r), tint);
                    break;
                case SpritePartKind.TurnedBox:
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, p.A.X * r, p.A.Y * r), p.B * r, p.From, tint);
                    break;
                case SpritePartKind.RoundedOutline:
                    Raylib.DrawRectangleRoundedLinesEx(new Rectangle(at.X, at.Y, p.B.X * r, p.B.Y * r), p.Size, 8, line, tint);
                    break;
                case SpritePartKind.Line:
                    Raylib.DrawLineEx(at, c + p.B * r, line * p.Size, tint);
                    break;
                case SpritePartKind.Triangle:
                    ShapePainter.Triangle(at, c + p.B * r, c + p.C * r, tint);
                    break;
            }
        }
    }

    // A whole ring in 40 pieces; an arc, being short and thin, a little finer for its length.
    private static int Segments(float degrees) =>
        float.Abs(degrees) >= 360f ? 40 : int.Max(8, (int)float.Ceiling(float.Abs(degrees) / 5.5f));

    private static Color Shade(Color color, float k) =>
        new((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k), color.A);
}
