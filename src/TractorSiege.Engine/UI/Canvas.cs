using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

/// <summary>
/// The root of a tree of interface elements. Every <see cref="RectTransform"/> below the canvas's
/// node is laid out against the canvas rectangle, and every enabled graphic below it is drawn, in
/// tree order (later children over earlier ones).
/// </summary>
/// <remarks>
/// A screen canvas covers the window. Its layout units are reference pixels: the window holds
/// <c>window size / ScaleFactor</c> units, and the scale factor blends the width ratio and the height
/// ratio to the reference resolution in log space by <see cref="MatchWidthOrHeight"/> (0 follows the
/// width, 1 the height, 0.5 halfway). A world canvas is a <see cref="WorldSize"/> rectangle centred
/// on its node, drawn as a billboard wherever the host's projection puts the node; it never takes
/// pointer input.
/// </remarks>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    /// <summary>The resolution the layout was designed for, in pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales with the width, 1 with the height; 0.5 halfway between (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw over (and take the pointer before) lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>World canvases: the rectangle's size in canvas units.</summary>
    public Vector2 WorldSize { get; set; } = new(200f, 40f);

    /// <summary>World canvases: canvas units per world unit.</summary>
    public float UnitsPerWorldUnit { get; set; } = 100f;

    /// <summary>
    /// World canvases: slid back inside the screen's safe area when their point lies near an edge,
    /// so a label over something half off screen is still read whole. Off by default.
    /// </summary>
    public bool KeepInsideSafeArea { get; set; }

    /// <summary>
    /// A world canvas that stays clear of the other world canvases that do: where two would overlap
    /// on screen, the lower one moves down until it is clear (labels over things standing close).
    /// </summary>
    public bool KeepClearOfOthers { get; set; }

    /// <summary>Window pixels per canvas unit: from the window for a screen canvas, from the last projection for a world canvas.</summary>
    public float ScaleFactor => Mode == CanvasMode.Screen ? ComputeScaleFactor(ScreenSize, ReferenceResolution, MatchWidthOrHeight) : Placed().WorldScale;

    /// <summary>The canvas's rectangle in window pixels, from the bottom-left (the whole window for a screen canvas).</summary>
    public UiRect PixelRect
    {
        get
        {
            if (Mode == CanvasMode.Screen)
            {
                var size = ScreenSize;
                return new UiRect(0f, 0f, size.X, size.Y);
            }
            Placed();
            var s = WorldScale;
            return new UiRect(WorldOrigin.X, WorldOrigin.Y, WorldSize.X * s, WorldSize.Y * s);
        }
    }

    /// <summary>World canvases: whether the last projection put the canvas in front of the camera.</summary>
    public bool WorldVisible
    {
        get => Placed().worldVisible;
        internal set => worldVisible = value;
    }

    private bool worldVisible;

    /// <summary>The interface this canvas is registered with, while it is.</summary>
    internal UiSystem? RegisteredWith;

    // A world canvas's placement waits until something reads it (see UiSystem.PlaceWorldCanvasesIfDue).
    private Canvas Placed()
    {
        if (Mode == CanvasMode.World) RegisteredWith?.PlaceWorldCanvasesIfDue();
        return this;
    }

    internal float WorldScale { get; set; } = 1f;

    /// <summary>World canvases: the bottom-left corner in window pixels (y up), from the last projection.</summary>
    internal Vector2 WorldOrigin { get; set; }

    private Vector2 ScreenSize
    {
        get
        {
            var engine = Node?.Engine ?? EngineCore.Current;
            return engine is null ? ReferenceResolution : engine.Screen.Size;
        }
    }

    /// <summary>The canvas's own rectangle in canvas units, from the origin.</summary>
    internal UiRect RootRect
    {
        get
        {
            if (Mode == CanvasMode.World) return new UiRect(0f, 0f, WorldSize.X, WorldSize.Y);
            var scale = ScaleFactor;
            var size = ScreenSize;
            return new UiRect(0f, 0f, size.X / scale, size.Y / scale);
        }
    }

    /// <summary>Maps canvas units to window pixels (y up): pixel = unit × scale + offset.</summary>
    internal void RootMapping(out Vector2 scale, out Vector2 offset)
    {
        var s = ScaleFactor;
        scale = new Vector2(s, s);
        offset = Mode == CanvasMode.Screen ? Vector2.Zero : WorldOrigin;
    }

    /// <summary>
    /// The anchors that make a rectangle with zero offsets fill the screen's safe area, measured
    /// against this canvas's pixel rectangle.
    /// </summary>
    public (Vector2 Min, Vector2 Max) SafeAreaAnchors()
    {
        var engine = Node?.Engine ?? EngineCore.Require;
        var (x, y, w, h) = engine.Screen.SafeArea;
        var rect = PixelRect;
        return (new Vector2(x / rect.Width, y / rect.Height), new Vector2((x + w) / rect.Width, (y + h) / rect.Height));
    }

    /// <summary>The scale factor for a window of <paramref name="screen"/> pixels.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        var logWidth = float.Log2(screen.X / reference.X);
        var logHeight = float.Log2(screen.Y / reference.Y);
        var t = System.Math.Clamp(match, 0f, 1f);
        return float.Pow(2f, logWidth + (logHeight - logWidth) * t);
    }

    public override void OnEnabled() => Engine.Service<UiSystem>().Register(this);

    public override void OnDisabled() => Engine.Service<UiSystem>().Unregister(this);
}
