using System.Numerics;

namespace TractorSiege.Engine.Core;

/// <summary>The size of the drawing surface in pixels and its safe area. Set by the host.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Pixels cut from each edge (a notch or rounded corners); the safe area is what remains.</summary>
    public (int Left, int Top, int Right, int Bottom) Insets { get; set; }

    /// <summary>The safe area as x, y (from the bottom-left), width and height in pixels.</summary>
    public (float X, float Y, float Width, float Height) SafeArea
    {
        get
        {
            var (l, t, r, b) = Insets;
            return (l, b, System.Math.Max(0, Width - l - r), System.Math.Max(0, Height - t - b));
        }
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Whether the picture should fill the whole display. The game sets it from its settings; a
    /// window host follows it (and flips it for its own full-screen key); headless it is only kept.
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>Raised after the size changed.</summary>
    public event Action? Resized;

    public void Resize(int width, int height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
