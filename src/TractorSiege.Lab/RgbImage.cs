namespace TractorSiege.Lab;

/// <summary>An 8-bit RGB picture in memory with the few drawing calls a plot needs; pixels off the picture are dropped.</summary>
internal sealed class RgbImage
{
    private readonly byte[] pixels;

    public RgbImage(int width, int height, (byte R, byte G, byte B) background)
    {
        Width = width;
        Height = height;
        pixels = new byte[width * height * 3];
        FillRect(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    public void Set(int x, int y, (byte R, byte G, byte B) color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 3;
        pixels[i] = color.R;
        pixels[i + 1] = color.G;
        pixels[i + 2] = color.B;
    }

    public void FillRect(int x, int y, int width, int height, (byte R, byte G, byte B) color)
    {
        for (var yy = y; yy < y + height; yy++)
            for (var xx = x; xx < x + width; xx++) Set(xx, yy, color);
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide from one point to the other.</summary>
    public void Line(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) color, int thickness = 1)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        var error = dx + dy;
        var half = (thickness - 1) / 2;
        while (true)
        {
            FillRect(x0 - half, y0 - half, thickness, thickness, color);
            if (x0 == x1 && y0 == y1) return;
            var e2 = 2 * error;
            if (e2 >= dy) { error += dy; x0 += sx; }
            if (e2 <= dx) { error += dx; y0 += sy; }
        }
    }

    /// <summary><paramref name="text"/> in <see cref="BitmapFont"/> with its top left at (x, y), each font pixel <paramref name="scale"/> pixels square.</summary>
    public void Text(int x, int y, string text, (byte R, byte G, byte B) color, int scale = 1)
    {
        for (var c = 0; c < text.Length; c++)
            for (var gy = 0; gy < BitmapFont.GlyphHeight; gy++)
                for (var gx = 0; gx < BitmapFont.GlyphWidth; gx++)
                    if (BitmapFont.IsLit(text[c], gx, gy))
                        FillRect(x + (c * BitmapFont.Advance + gx) * scale, y + gy * scale, scale, scale, color);
    }

    public byte[] EncodePng() => PngEncoder.Encode(Width, Height, pixels);
}
