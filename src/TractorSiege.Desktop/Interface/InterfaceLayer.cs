using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using UiImage = TractorSiege.Engine.UI.Image;
using UiText = TractorSiege.Engine.UI.Text;

namespace TractorSiege.Desktop.Interface;

/// <summary>
/// Draws the engine's interface in screen space after the 3D pass: every graphic of
/// <see cref="UiSystem.Items"/> (laid out just before drawing), in order.
/// </summary>
/// <remarks>Main thread; the window must exist between <see cref="Load"/> and <see cref="Unload"/>.</remarks>
public sealed class InterfaceLayer : IDesktopLayer
{
    private readonly Dictionary<UiText, LabelCache> labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> stale = new();
    private InterfaceFont? font;
    private long frame;
    private readonly Dictionary<UiText, long> lastSeen = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many times a label's native text was built (once per label, then once per change).</summary>
    internal int LabelRebuilds { get; private set; }

    /// <summary>The TrueType file in use, or null when the built-in font stands in.</summary>
    public string? FontPath => font?.Path;

    public void Load(GameEngine engine)
    {
        font ??= InterfaceFont.Load();
        engine.Service<UiSystem>().KeepsDrawList = true; // laid out right before each draw
    }

    public unsafe void Draw(GameEngine engine)
    {
        if (engine.FindService<UiSystem>() is not { } ui) return;
        font ??= InterfaceFont.Load();
        frame++;
        var drawings = engine.FindService<SpriteDrawings>();
        var items = ui.Items;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var color = ToColor(item.Graphic.DrawColor, item.Alpha);
            switch (item.Graphic)
            {
                case UiImage image:
                    ShapePainter.Draw(image, item.ScreenRect, item.PixelScale, color, drawings);
                    break;
                case UiText text:
                    DrawLabel(text, item, color);
                    break;
            }
        }
        DrawFocus(ui);
        // Let go of labels that have not been drawn for a while (destroyed or long hidden).
        if ((frame & 255) == 0) DropStale();
    }

    /// <summary>A white ring around the button the keyboard or gamepad focus is on, over everything else.</summary>
    private static void DrawFocus(UiSystem ui)
    {
        if (ui.Focus.Focused?.Node.GetComponent<RectTransform>() is not { } rect) return;
        var r = rect.GetScreenRect();
        var pad = float.Max(3f, r.Height * 0.06f);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 8, float.Max(2f, pad * 0.8f), Color.White);
    }

    private unsafe void DrawLabel(UiText text, UiDrawItem item, Color color)
    {
        if (color.A == 0) return;
        if (!labels.TryGetValue(text, out var cache))
        {
            cache = new LabelCache();
            labels.Add(text, cache);
        }
        lastSeen[text] = frame;
        var f = font!.Font;
        if (cache.Version != text.Version)
        {
            cache.Rebuild(text.Value, f, text.Version);
            LabelRebuilds++;
        }
        if (cache.Empty) return;
        var size = text.FontSize * text.Scale * item.PixelScale;
        if (size < 1f) return;
        var measured = cache.MeasuredAtAtlas * (size / f.BaseSize);
        var rect = item.ScreenRect;
        var (h, v) = Split(text.Alignment);
        var x = h switch { 0 => rect.X, 1 => rect.X + (rect.Width - measured.X) * 0.5f, _ => rect.XMax - measured.X };
        var y = v switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - measured.Y) * 0.5f, _ => rect.YMax - measured.Y };
        Raylib.DrawTextEx(f, cache.Text, new Vector2(float.Round(x), float.Round(y)), size, 0f, color);
    }

    private static (int Horizontal, int Vertical) Split(TextAlignment alignment) => ((int)alignment % 3, (int)alignment / 3);

    private void DropStale()
    {
        stale.Clear();
        foreach (var (text, seen) in lastSeen)
            if (frame - seen > 600 || !text.IsAlive) stale.Add(text);
        foreach (var text in stale)
        {
            lastSeen.Remove(text);
            if (labels.Remove(text, out var cache)) cache.Dispose();
        }
    }

    internal static Color ToColor(Vector4 c, float alpha)
    {
        static byte B(float v) => (byte)System.Math.Clamp(float.Round(v * 255f), 0f, 255f);
        return new Color(B(c.X), B(c.Y), B(c.Z), B(c.W * alpha));
    }

    public void AfterPresent(GameEngine engine) { }

    public void Unload()
    {
        foreach (var cache in labels.Values) cache.Dispose();
        labels.Clear();
        lastSeen.Clear();
        font?.Dispose();
        font = null;
    }
}
