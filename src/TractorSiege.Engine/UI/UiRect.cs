using System.Numerics;

namespace TractorSiege.Engine.UI;

/// <summary>An axis-aligned rectangle: its minimum corner and its size.</summary>
/// <remarks>
/// Layout rectangles (canvas units) have y up from the bottom-left; screen rectangles returned by
/// <see cref="RectTransform.GetScreenRect"/> are window pixels with y down from the top-left,
/// like pointer positions.
/// </remarks>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
