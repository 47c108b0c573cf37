using System.Numerics;

namespace TractorSiege.Engine.UI;

public sealed partial class RectTransform
{
    /// <summary>
    /// Keeps the element inside its parent's rectangle (less <see cref="FitMargin"/> on every side)
    /// whatever the window's shape: where it is wider or taller than the room, it is shrunk
    /// uniformly about its pivot, and where it still pokes out of one side it slides back in. It is
    /// never grown, and where it already fits nothing changes. Off by default.
    /// </summary>
    /// <remarks>
    /// A menu laid out for a tall screen is taller than a wide window's canvas; fitting it here, in
    /// the layout, means drawing, hit testing and focus all see the same fitted rectangle. Its
    /// children keep their own layout inside the element's designed rectangle and shrink with it.
    /// The fit is measured on the element's own scale, not on its show animation, so a panel that
    /// grows in does not move while it grows.
    /// </remarks>
    public bool FitInsideParent { get; set; }

    /// <summary>The gap, in the parent's units, that <see cref="FitInsideParent"/> keeps from each edge.</summary>
    public float FitMargin { get; set; }

    /// <summary>
    /// Turns the mapping of the parent's frame (<paramref name="scale"/>, <paramref name="offset"/>)
    /// into that of this element's frame: its own and animated scale about its pivot, and the fit.
    /// </summary>
    internal void MapOwnFrame(UiRect parentRect, UiRect rect, float animatedScale, ref Vector2 scale, ref Vector2 offset)
    {
        var own = LocalScale * animatedScale;
        var pivot = rect.Min + Pivot * rect.Size;
        if (FitInsideParent)
        {
            Fit(parentRect, rect, pivot, out var fit, out var shift);
            own *= fit;
            offset += shift * scale;
        }
        // Scaling about the pivot inside the parent's frame, then the parent's own mapping.
        offset = pivot * (Vector2.One - own) * scale + offset;
        scale = own * scale;
    }

    // The uniform shrink that makes the designed rectangle fit the room, and the slide (in the
    // parent's units) that brings the shrunk rectangle inside it.
    private void Fit(UiRect parentRect, UiRect rect, Vector2 pivot, out float fit, out Vector2 shift)
    {
        var designed = LocalScale;
        var need = rect.Size * Vector2.Abs(designed);
        var roomMin = parentRect.Min + new Vector2(FitMargin);
        var roomMax = parentRect.Max - new Vector2(FitMargin);
        var room = Vector2.Max(roomMax - roomMin, Vector2.Zero);
        fit = 1f;
        if (need.X > room.X) fit = room.X / need.X;
        if (need.Y > room.Y) fit = float.Min(fit, room.Y / need.Y);
        var k = designed * fit;
        var a = pivot + (rect.Min - pivot) * k;
        var b = pivot + (rect.Max - pivot) * k;
        var low = Vector2.Min(a, b);
        var high = Vector2.Max(a, b);
        shift = new Vector2(Slide(low.X, high.X, roomMin.X, roomMax.X), Slide(low.Y, high.Y, roomMin.Y, roomMax.Y));
    }

    private static float Slide(float low, float high, float min, float max)
    {
        // What is left over from rounding is shared between both sides.
        if (high - low > max - min) return (min + max - low - high) * 0.5f;
        if (low < min) return min - low;
        return high > max ? max - high : 0f;
    }
}
