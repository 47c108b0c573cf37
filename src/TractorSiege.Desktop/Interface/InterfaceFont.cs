using Raylib_cs;
using TractorSiege.Engine.Core;

namespace TractorSiege.Desktop.Interface;

/// <summary>
/// The interface's one font: a system TrueType font loaded once at a large size with bilinear
/// filtering (it scales down cleanly), or the library's built-in font after one warning.
/// </summary>
public sealed class InterfaceFont : IDisposable
{
    /// <summary>The size the atlas is built at; labels scale from it.</summary>
    public const int AtlasSize = 96;

    private bool owned;

    private InterfaceFont(Font font, string? path, bool owned)
    {
        Font = font;
        Path = path;
        this.owned = owned;
    }

    public Font Font { get; }

    /// <summary>The TrueType file in use; null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsFallback => Path is null;

    /// <summary>Loads the font. The window must exist.</summary>
    public static InterfaceFont Load(string? path = null)
    {
        path ??= FontLocator.Find();
        if (path is not null)
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                // Printable ASCII and Latin-1.
                var codepoints = new int[95 + 96];
                for (var i = 0; i < 95; i++) codepoints[i] = 32 + i;
                for (var i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
                var font = Raylib.LoadFontFromMemory(".ttf", bytes, AtlasSize, codepoints, codepoints.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.BaseSize == AtlasSize)
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return new InterfaceFont(font, path, owned: true);
                }
                Raylib.UnloadFont(font);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot read the font {path}: {e.Message}");
            }
        }
        Log.Warning("No TrueType font found (looked for DejaVu Sans, Liberation Sans, Noto Sans and the system fonts); using the built-in font.");
        return new InterfaceFont(Raylib.GetFontDefault(), null, owned: false);
    }

    public void Dispose()
    {
        if (!owned) return;
        owned = false;
        Raylib.UnloadFont(Font);
    }
}
