using Raylib_cs;

namespace TractorSiege.Desktop;

/// <summary>
/// The game's icon on the window (title bar, task bar, window switcher): the same picture the
/// packages carry, at a few sizes so the desktop picks a sharp one for each place.
/// </summary>
internal static class WindowIcon
{
    // Embedded from packaging/linux/icons; the window system scales between them.
    private static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Sets the icon on the open window. A missing resource leaves the default icon: not worth stopping the game for.</summary>
    public static unsafe void Apply()
    {
        var images = new Image[Sizes.Length];
        var count = 0;
        foreach (var size in Sizes)
        {
            using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream($"icon-{size}.png");
            if (stream is null) continue;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            if (image.Width == 0) continue;
            // The window library takes 8-bit RGBA pixels only.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images[count++] = image;
        }
        if (count == 0) return;
        fixed (Image* first = images) Raylib.SetWindowIcons(first, count);
        for (var i = 0; i < count; i++) Raylib.UnloadImage(images[i]);
    }
}
