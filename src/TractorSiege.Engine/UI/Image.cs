namespace TractorSiege.Engine.UI;

/// <summary>A procedural sprite on the interface, with colour and fill amount.</summary>
/// <remarks>
/// Shapes fill their rectangle; circles, rings and icons keep their aspect and sit centred in it.
/// A fill amount below 1 draws only that part of the sprite, cut by <see cref="FillMethod"/>.
/// </remarks>
public class Image : UiGraphic
{
    private float fillAmount = 1f;

    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Thickness of a ring as a fraction of its radius (0 to 1).</summary>
    public float RingThickness { get; set; } = 0.25f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fill from the other end: the right, the top, or anticlockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>How much of the sprite is drawn, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the unit rectangle (0 to 1 on both axes, y up) a horizontal or vertical fill keeps.</summary>
    public UiRect FillFraction()
    {
        if (fillAmount >= 1f || FillMethod == FillMethod.Radial) return new UiRect(0f, 0f, 1f, 1f);
        return FillMethod == FillMethod.Horizontal
            ? new UiRect(FillFromEnd ? 1f - fillAmount : 0f, 0f, fillAmount, 1f)
            : new UiRect(0f, FillFromEnd ? 1f - fillAmount : 0f, 1f, fillAmount);
    }

    /// <summary>The rectangle actually covered on screen (window pixels, from the top-left) after a horizontal or vertical fill.</summary>
    public UiRect GetFilledScreenRect()
    {
        var rect = RectTransform.GetScreenRect();
        var f = FillFraction();
        // Window rectangles run y down, the fraction y up.
        return new UiRect(rect.X + f.X * rect.Width, rect.Y + (1f - f.YMax) * rect.Height, f.Width * rect.Width, f.Height * rect.Height);
    }
}
