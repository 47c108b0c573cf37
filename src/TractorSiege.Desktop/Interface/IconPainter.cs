/*
 * Draws a fixed set of symbols from raylib primitives, in one colour and, for the coin, a darker
 * shade of it. Draw picks the symbol and scales its offsets by the radius, so one set of
 * proportions serves every size; only the stroke width has a floor. Paired on and off icons share
 * a body and differ in the waves, bars, cross or slash added to it. Nothing is kept between calls,
 * and later primitives paint over earlier ones, so their order matters.
 */
using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.UI;

namespace TractorSiege.Desktop.Interface;

/// <summary>The small icon set, drawn from primitives inside a circle of <c>radius</c> around <c>c</c>.</summary>
internal static class IconPainter
{
    public static void Draw(SpriteShape icon, Vector2 c, float radius, Color color)
    {
        var r = radius;
        // The floor takes over below a radius of about 10.7: at r = 20 a stroke is 2.8 pixels
        // wide, at r = 8 it is 1.5 instead of 1.12.
        var line = float.Max(1.5f, r * 0.14f);
        // A shape without a case here draws nothing.
        switch (icon)
        {
            case SpriteShape.Coin:
                Raylib.DrawCircleSector(c, r, 0f, 360f, 40, color);
                // Rim and bar must follow the disc, as they show only as a darker tone on top of
                // it.
                Raylib.DrawRing(c, r * 0.66f, r * 0.78f, 0f, 360f, 40, Shade(color, 0.75f));
                Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.12f, c.Y - r * 0.42f, r * 0.24f, r * 0.84f), Shade(color, 0.75f));
                break;
            case SpriteShape.Gear:
                // Eight teeth standing on a ring; each tooth sits outside the hole.
                for (var i = 0; i < 8; i++)
                {
                    // The origin sets the tooth 0.58r to 0.98r above the centre and makes it turn
                    // about that centre. The ring below reaches out to 0.72r, so the two overlap
                    // by 0.14r and no gap shows.
                    var tooth = new Rectangle(c.X, c.Y, r * 0.3f, r * 0.4f);
                    Raylib.DrawRectanglePro(tooth, new Vector2(r * 0.15f, r * 0.98f), i * 45f, color);
                }
                Raylib.DrawRing(c, r * 0.3f, r * 0.72f, 0f, 360f, 40, color);
                break;
            case SpriteShape.SpeakerOn:
            case SpriteShape.SpeakerOff:
                Speaker(c, r, color);
                if (icon == SpriteShape.SpeakerOn)
                {
                    // Zero degrees points right, so both waves open away from the cone, whose wide
                    // end is at 0.05r.
                    Raylib.DrawRing(new Vector2(c.X + r * 0.05f, c.Y), r * 0.38f, r * 0.38f + line, -45f, 45f, 16, color);
                    Raylib.DrawRing(new Vector2(c.X + r * 0.05f, c.Y), r * 0.68f, r * 0.68f + line, -50f, 50f, 20, color);
                }
                else Cross(new Vector2(c.X + r * 0.6f, c.Y), r * 0.28f, line, color);
                break;
            case SpriteShape.NoteOn:
            case SpriteShape.NoteOff:
                Note(c, r, line, color);
                if (icon == SpriteShape.NoteOff) Slash(c, r, line, color);
                break;
            case SpriteShape.VibrationOn:
            case SpriteShape.VibrationOff:
                var phone = new Rectangle(c.X - r * 0.32f, c.Y - r * 0.62f, r * 0.64f, r * 1.24f);
                Raylib.DrawRectangleRoundedLinesEx(phone, 0.3f, 8, line, color);
                if (icon == SpriteShape.VibrationOn)
                {
                    // Runs twice, for -1 (left) and 1 (right); the outer bar is shorter, 0.4r
                    // against 0.7r.
                    for (var side = -1; side <= 1; side += 2)
                    {
                        var x = c.X + side * r * 0.55f;
                        Raylib.DrawLineEx(new Vector2(x, c.Y - r * 0.35f), new Vector2(x, c.Y + r * 0.35f), line, color);
                        var x2 = c.X + side * r * 0.8f;
                        Raylib.DrawLineEx(new Vector2(x2, c.Y - r * 0.2f), new Vector2(x2, c.Y + r * 0.2f), line, color);
                    }
                }
                else Slash(c, r, line, color);
                break;
            case SpriteShape.Pause:
                Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.55f, c.Y - r * 0.65f, r * 0.38f, r * 1.3f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X + r * 0.17f, c.Y - r * 0.65f, r * 0.38f, r * 1.3f), color);
                break;
            case SpriteShape.Arrow:
                Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.8f, c.Y - r * 0.16f, r * 0.95f, r * 0.32f), color);
                // The head starts at 0.1r while the shaft ends at 0.15r, which hides the seam.
                ShapePainter.Triangle(new Vector2(c.X + r * 0.85f, c.Y), new Vector2(c.X + r * 0.1f, c.Y - r * 0.55f), new Vector2(c.X + r * 0.1f, c.Y + r * 0.55f), color);
                break;
            case SpriteShape.Check:
                var a = new Vector2(c.X - r * 0.62f, c.Y + r * 0.02f);
                var b = new Vector2(c.X - r * 0.18f, c.Y + r * 0.48f);
                var d = new Vector2(c.X + r * 0.68f, c.Y - r * 0.5f);
                Raylib.DrawLineEx(a, b, line * 1.6f, color);
                Raylib.DrawLineEx(b, d, line * 1.6f, color);
                // The two strokes have square ends and would leave a notch at the bend; a disc of
                // half their width (0.8 of 1.6) rounds it off.
                Raylib.DrawCircleV(b, line * 0.8f, color);
                break;
        }
    }

    private static void Speaker(Vector2 c, float r, Color color)
    {
        var left = c.X - r * 0.75f;
        Raylib.DrawRectangleRec(new Rectangle(left, c.Y - r * 0.22f, r * 0.32f, r * 0.44f), color);
        ShapePainter.Triangle(new Vector2(left + r * 0.2f, c.Y), new Vector2(c.X + r * 0.05f, c.Y - r * 0.6f), new Vector2(c.X + r * 0.05f, c.Y + r * 0.6f), color);
        // Fills the neck: the cone is only 0.12r high to each side where the box ends, and does
        // not reach the box's 0.22r until further right.
        Raylib.DrawRectangleRec(new Rectangle(left + r * 0.2f, c.Y - r * 0.22f, r * 0.4f, r * 0.44f), color);
    }

    private static void Note(Vector2 c, float r, float line, Color color)
    {
        var head = new Vector2(c.X - r * 0.25f, c.Y + r * 0.45f);
        Raylib.DrawCircleV(head, r * 0.24f, color);
        // The stem stands 0.2r from the middle of a head 0.24r in radius, so they touch.
        var stemX = head.X + r * 0.2f;
        Raylib.DrawLineEx(new Vector2(stemX, head.Y), new Vector2(stemX, c.Y - r * 0.65f), line, color);
        Raylib.DrawLineEx(new Vector2(stemX, c.Y - r * 0.65f), new Vector2(stemX + r * 0.42f, c.Y - r * 0.3f), line * 1.2f, color);
    }

    private static void Cross(Vector2 c, float half, float line, Color color)
    {
        Raylib.DrawLineEx(new Vector2(c.X - half, c.Y - half), new Vector2(c.X + half, c.Y + half), line, color);
        Raylib.DrawLineEx(new Vector2(c.X - half, c.Y + half), new Vector2(c.X + half, c.Y - half), line, color);
    }

    private static void Slash(Vector2 c, float r, float line, Color color) =>
        Raylib.DrawLineEx(new Vector2(c.X - r * 0.75f, c.Y - r * 0.75f), new Vector2(c.X + r * 0.75f, c.Y + r * 0.75f), line * 1.2f, color);

    /// <summary>
    /// Scales the colour channels and keeps alpha. The cast drops the fraction, so 255 at 0.75
    /// gives 191; k is expected within 0 to 1, or a channel could pass 255.
    /// </summary>
    private static Color Shade(Color color, float k) =>
        new((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k), color.A);
}
