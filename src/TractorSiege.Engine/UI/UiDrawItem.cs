namespace TractorSiege.Engine.UI;

/// <summary>One graphic to draw this frame, in drawing order.</summary>
/// <param name="Graphic">The image or label.</param>
/// <param name="ScreenRect">Its rectangle in window pixels from the top-left, scales included.</param>
/// <param name="Alpha">The fade of the show/hide elements above it (multiplies the colour's alpha).</param>
/// <param name="PixelScale">Window pixels per canvas unit at this graphic (canvas scale × local scales).</param>
/// <param name="Raycastable">Whether it may take the pointer (screen canvas, no hidden or hiding element above).</param>
public readonly record struct UiDrawItem(UiGraphic Graphic, UiRect ScreenRect, float Alpha, float PixelScale, bool Raycastable);
