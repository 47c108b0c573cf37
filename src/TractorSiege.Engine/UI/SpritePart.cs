using System.Numerics;

namespace TractorSiege.Engine.UI;

/// <summary>The kinds of stroke a <see cref="SpriteDrawing"/> is made of.</summary>
public enum SpritePartKind : byte
{
    Disc,
    Dot,
    Ring,
    Box,
    TurnedBox,
    RoundedOutline,
    Line,
    Triangle,
}

/// <summary>
/// One stroke of a drawing, in a square whose half-side is 1: x to the right, y downward, the centre
/// at (0, 0). Widths given in lines scale with the drawing's line width, which the front end keeps
/// at least a pixel and a half wide so that small icons stay legible.
/// </summary>
/// <remarks>
/// <see cref="Shade"/> darkens the image's colour (1 keeps it). <see cref="A"/>, <see cref="B"/> and
/// <see cref="C"/> are points or sizes as each kind says; <see cref="Size"/> is a radius, a roundness
/// or a width in lines (for a ring, a width in lines added to its inner radius when above 0).
/// </remarks>
public readonly record struct SpritePart(SpritePartKind Kind, Vector2 A, Vector2 B, Vector2 C, float Size, float From, float To, float Shade)
{
    /// <summary>A filled circle of <paramref name="radius"/>.</summary>
    public static SpritePart Disc(Vector2 centre, float radius, float shade = 1f) =>
        new(SpritePartKind.Disc, centre, default, default, radius, 0f, 360f, shade);

    /// <summary>A filled circle whose radius is <paramref name="lines"/> line widths (a joint between strokes).</summary>
    public static SpritePart Dot(Vector2 centre, float lines) =>
        new(SpritePartKind.Dot, centre, default, default, lines, 0f, 360f, 1f);

    /// <summary>A band between <paramref name="inner"/> and <paramref name="outer"/> radius, from one angle to another (degrees).</summary>
    public static SpritePart Ring(Vector2 centre, float inner, float outer, float fromDegrees = 0f, float toDegrees = 360f, float shade = 1f) =>
        new(SpritePartKind.Ring, centre, new Vector2(inner, outer), default, 0f, fromDegrees, toDegrees, shade);

    /// <summary>An arc <paramref name="lines"/> line widths wide whose inside edge has <paramref name="radius"/>.</summary>
    public static SpritePart Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float lines = 1f) =>
        new(SpritePartKind.Ring, centre, new Vector2(radius, radius), default, lines, fromDegrees, toDegrees, 1f);

    /// <summary>A filled axis-aligned box from its top-left corner.</summary>
    public static SpritePart Box(Vector2 topLeft, Vector2 size, float shade = 1f) =>
        new(SpritePartKind.Box, topLeft, size, default, 0f, 0f, 0f, shade);

    /// <summary>A box of <paramref name="size"/> placed with its <paramref name="pivot"/> on the centre, then turned by <paramref name="degrees"/>.</summary>
    public static SpritePart TurnedBox(Vector2 size, Vector2 pivot, float degrees) =>
        new(SpritePartKind.TurnedBox, size, pivot, default, 0f, degrees, 0f, 1f);

    /// <summary>The outline, one line wide, of a box with rounded corners (<paramref name="roundness"/> 0 to 1).</summary>
    public static SpritePart RoundedOutline(Vector2 topLeft, Vector2 size, float roundness) =>
        new(SpritePartKind.RoundedOutline, topLeft, size, default, roundness, 0f, 0f, 1f);

    /// <summary>A straight stroke <paramref name="lines"/> line widths wide.</summary>
    public static SpritePart Line(Vector2 from, Vector2 to, float lines = 1f) =>
        new(SpritePartKind.Line, from, to, default, lines, 0f, 0f, 1f);

    /// <summary>A filled triangle.</summary>
    public static SpritePart Triangle(Vector2 a, Vector2 b, Vector2 c) =>
        new(SpritePartKind.Triangle, a, b, c, 0f, 0f, 0f, 1f);
}
