/*
 * Builds a small interface in a headless engine, draws it with InterfaceLayer in a real raylib
 * window and compares pixels read from the screen with the expected colours. Box and Paint create
 * the elements, one host step lays them out, and their screen rectangles then tell the checks
 * where to sample. After the first picture, three more frames check how often the layer rebuilds
 * its label texts. The window must be open before the layer loads and must stay open until the
 * layer has unloaded.
 */
using System.Numerics;
using Raylib_cs;
using TractorSiege.Desktop.Interface;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;
using Xunit.Abstractions;
using UiImage = TractorSiege.Engine.UI.Image;
using UiText = TractorSiege.Engine.UI.Text;

namespace TractorSiege.EndToEnd.Tests.Interface;

public class InterfaceWindowTests(ITestOutputHelper output)
{
    private static readonly Vector4 Green = new(0.15f, 0.7f, 0.3f, 1f);
    private static readonly Vector4 Red = new(0.9f, 0.15f, 0.15f, 1f);
    private static readonly Vector4 Grey = new(0.3f, 0.3f, 0.3f, 1f);
    private static readonly Vector4 Yellow = new(1f, 0.85f, 0.1f, 1f);
    /// <summary>
    /// This is a raylib colour in bytes, while the colours above are fractions from 0 to 1. It
    /// differs clearly from all of them, so uncovered background cannot pass for a painted element.
    /// </summary>
    private static readonly Color Backdrop = new(20, 30, 60, 255);

    private static RectTransform Box(Node parent, string name, Vector2 size, Vector2 position)
    {
        var rect = new Node(name, parent).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Returns the image so that callers can go on to set the corner radius or the fill.
    /// </summary>
    private static UiImage Paint(RectTransform rect, Vector4 color, SpriteShape shape = default)
    {
        var image = rect.Node.AddComponent<UiImage>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    [WindowFact]
    public void Window_DrawsButtonFilledBarAndLabel()
    {
        var shot = Path.Combine(AppContext.BaseDirectory, "interface-window.png");
        // Removing the picture of an earlier run lets the last check prove that this run wrote
        // one. File.Delete does nothing when the file is absent.
        File.Delete(shot);
        // The engine's screen has the same size as the window opened below, so its screen
        // rectangles can be used directly as pixel positions.
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var engine = host.Engine;
        GameIcons.Install(engine);
        engine.Scenes.List.Add("Interface", _ => { });
        engine.Begin(0);

        var canvas = engine.Spawn(new Node("Canvas")).AddComponent<Canvas>();
        // Reference units: the 540 x 960 window is 1080 x 1920 units, half a pixel each.
        var label = Box(canvas.Node, "Label", new(800f, 160f), new(0f, 700f)).Node.AddComponent<UiText>();
        label.Value = "Battle 7";
        label.FontSize = 120f;
        label.Color = Yellow;

        var buttonRect = Box(canvas.Node, "Button", new(560f, 200f), new(0f, 250f));
        Paint(buttonRect, Green, SpriteShape.RoundedRectangle).CornerRadius = 40f;
        var button = buttonRect.Node.AddComponent<Button>();
        // The caption is a child of the button with the same size and no offset, so it covers the
        // button's face. With the label it makes the two texts that the rebuild count starts from.
        var caption = Box(buttonRect.Node, "Caption", new(560f, 200f), Vector2.Zero).Node.AddComponent<UiText>();
        caption.Value = "NEXT";
        caption.FontSize = 90f;

        var bar = Box(canvas.Node, "Bar", new(800f, 80f), new(0f, -150f));
        Paint(bar, Grey);
        // The fill is as large as the grey bar behind it, so at 0.5 it hides one half and leaves
        // the other grey. The samples at a quarter and three quarters of the width fall well
        // inside each half.
        var fill = Paint(Box(bar.Node, "Fill", new(800f, 80f), Vector2.Zero), Red);
        fill.FillAmount = 0.5f;

        var icons = new[] { GameIcons.Coin, GameIcons.Gear, GameIcons.SpeakerOn, GameIcons.SpeakerOff, GameIcons.NoteOn,
            GameIcons.NoteOff, GameIcons.VibrationOn, GameIcons.VibrationOff, GameIcons.Arrow, GameIcons.Check };
        for (var i = 0; i < icons.Length; i++)
        {
            // Five icons to a row: i % 5 gives the column and i / 5 the row. Icon 7 is in column 2
            // of row 1, at x = -400 + 400 = 0 and y = -450 - 200 = -650.
            var at = new Vector2(-400f + (i % 5) * 200f, -450f - (i / 5) * 200f);
            Paint(Box(canvas.Node, icons[i].ToString(), new(150f, 150f), at), i == 0 ? Yellow : Vector4.One, icons[i]);
        }
        // The ring and the dial show radial fills in the exported picture; the pixel checks below
        // sample the button, the bar and the label.
        var ring = Paint(Box(canvas.Node, "Ring", new(200f, 200f), new(-300f, -850f)), Red, SpriteShape.Ring);
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0.75f;
        var dial = Paint(Box(canvas.Node, "Dial", new(200f, 200f), new(300f, -850f)), Green, SpriteShape.Circle);
        dial.FillMethod = FillMethod.Radial;
        dial.FillAmount = 0.3f;

        host.Step(); // lays the interface out for drawing
        // At half a pixel per unit, the button's 560 x 200 units become 280 x 100 pixels.
        var buttonScreen = buttonRect.GetScreenRect();
        var barScreen = bar.GetScreenRect();
        var labelScreen = label.RectTransform.GetScreenRect();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Tractor Siege interface test");
        var layer = new InterfaceLayer();
        try
        {
            // A window of another size would move the sampled points off their elements, so the
            // size is checked before anything is drawn.
            Assert.Equal(540, Raylib.GetScreenWidth());
            Assert.Equal(960, Raylib.GetScreenHeight());
            layer.Load(engine);
            output.WriteLine($"Font: {layer.FontPath ?? "(built-in)"}");
            // A font file is only demanded where this one is installed; elsewhere the built-in
            // font is accepted.
            if (File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"))
                Assert.NotNull(layer.FontPath);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Backdrop);
            layer.Draw(engine);
            // raylib collects drawing calls in a batch. Without this flush the screen could be
            // read before the last elements reach it, and the read has to come before EndDrawing
            // swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.EndDrawing();
            try
            {
                Color At(float x, float y) => Raylib.GetImageColor(image, (int)x, (int)y);
                // Each colour channel may be off by less than 12 of 255, and alpha is ignored.
                // Green's red channel is 0.15 * 255 = 38.25, so values from 27 to 50 pass.
                static bool Near(Color c, Vector4 v) =>
                    Math.Abs(c.R - v.X * 255) < 12 && Math.Abs(c.G - v.Y * 255) < 12 && Math.Abs(c.B - v.Z * 255) < 12;

                // The button's face, to the left of its caption.
                Assert.True(Near(At(buttonScreen.X + 20, buttonScreen.Center.Y), Green), $"button {At(buttonScreen.X + 20, buttonScreen.Center.Y)}");
                // Its rounded corner leaves the backdrop showing.
                Assert.Equal(Backdrop, At(buttonScreen.X + 1, buttonScreen.Y + 1));
                // Half the bar is filled red, the rest stays grey.
                Assert.True(Near(At(barScreen.X + barScreen.Width * 0.25f, barScreen.Center.Y), Red));
                Assert.True(Near(At(barScreen.X + barScreen.Width * 0.75f, barScreen.Center.Y), Grey));
                // The label put yellow pixels inside its rectangle, and not over all of it.
                var yellow = 0;
                var total = 0;
                // Every second pixel in both directions is sampled. The label's 400 x 80 pixels
                // give about 8000 samples, so between 160 and 4000 of them must be yellow: enough
                // for letters, too few for a solid block.
                for (var y = (int)labelScreen.Y; y < (int)labelScreen.YMax; y += 2)
                for (var x = (int)labelScreen.X; x < (int)labelScreen.XMax; x += 2)
                {
                    total++;
                    if (Near(At(x, y), Yellow)) yellow++;
                }
                output.WriteLine($"Label: {yellow} of {total} sampled pixels yellow");
                Assert.InRange(yellow, total / 50, total / 2);
                // The caption writes white over the green face.
                var white = 0;
                // Counts along a single row through the middle of the button, where the letters
                // cross it.
                for (var x = (int)buttonScreen.X; x < (int)buttonScreen.XMax; x++)
                    if (Near(At(x, buttonScreen.Center.Y), Vector4.One)) white++;
                Assert.True(white > 5, $"caption pixels {white}");
            }
            finally { Raylib.UnloadImage(image); }

            // Later frames reuse each label's native text until the label changes.
            Assert.Equal(2, layer.LabelRebuilds);
            // The first two passes change no text, and the third changes only the label. The count
            // therefore goes from 2 to 3; a 4 would mean that the caption was rebuilt as well.
            for (var i = 0; i < 3; i++)
            {
                if (i == 2) label.Value = "Battle 8";
                host.Step();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Backdrop);
                layer.Draw(engine);
                Raylib.EndDrawing();
            }
            Assert.Equal(3, layer.LabelRebuilds);
        }
        finally
        {
            // The layer goes first because its native resources belong to the window's graphics
            // context, which CloseWindow destroys. The finally covers failed checks too.
            layer.Unload();
            Raylib.CloseWindow();
        }
        Assert.True(File.Exists(shot));
        Assert.NotNull(button);
    }
}
