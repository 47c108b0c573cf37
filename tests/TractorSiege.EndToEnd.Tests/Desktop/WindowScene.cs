/*
 * Sets up engines and simple scenes that the window tests draw, and turns the screenshots they
 * save into pixel arrays. A test starts with NewEngine, spawns a camera and shapes into that
 * engine, runs frames through a host, then reads the picture back from a path given by OutputPath.
 * The helpers keep no state of their own: whatever they spawn goes into the engine passed in,
 * which the caller must dispose.
 */
using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using EngineCamera = TractorSiege.Engine.Rendering.Camera;

namespace TractorSiege.EndToEnd.Tests.Desktop;

/// <summary>Small scenes for the window tests, and reading their screenshots back.</summary>
internal static class WindowScene
{
    public static GameEngine NewEngine()
    {
        var engine = new GameEngine(new EngineOptions { Headless = false });
        // The scene has to be listed before Begin is called; its callback does nothing, so the
        // test spawns its own content.
        engine.Scenes.List.Add("Window test", _ => { });
        engine.Begin(0);
        return engine;
    }

    /// <summary>The rendering camera with a brain, and one virtual camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static void AddCamera(GameEngine engine, Vector3 position, Vector3 target)
    {
        var rig = engine.Spawn(new Node("Main Camera"));
        rig.AddComponent<EngineCamera>();
        rig.AddComponent<CameraBrain>();
        var view = engine.Spawn(new Node("View"));
        view.Transform.Position = position;
        // The direction runs from the camera to the target: from (0, 3, -6) to the origin it is
        // (0, -3, 6), down and forward. The two points must differ, or there is no direction to
        // look in.
        view.Transform.Rotation = Rotations.LookRotation(target - position);
        view.AddComponent<VirtualCamera>();
    }

    public static MeshRenderer Box(GameEngine engine, string name, Vector3 position, Vector4 color, float yaw = 0f, Vector3? scale = null)
    {
        var node = engine.Spawn(new Node(name));
        node.Transform.Position = position;
        node.Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        // A scale left out means one on each axis, not zero.
        node.Transform.LocalScale = scale ?? Vector3.One;
        return node.AddComponent<MeshRenderer>().WithColor(color);
    }

    public static void Ground(GameEngine engine, Vector4 color)
    {
        var node = engine.Spawn(new Node("Ground"));
        node.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        node.AddComponent<MeshRenderer>().WithShape(MeshShape.Plane).WithColor(color);
    }

    /// <summary>The pixels of a PNG, row by row from the top-left.</summary>
    public static (int Width, int Height, Color[] Pixels) ReadPng(string path)
    {
        // Raylib holds the image in unmanaged memory, so the finally block must release it, even
        // when the assertion fails.
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib reports an unreadable file by returning an empty image rather than by
            // throwing, so the width is what reveals it.
            Assert.True(image.Width > 0, $"{path} could not be read as an image.");
            var pixels = new Color[image.Width * image.Height];
            // Pixel (x, y) lands at y * width + x: in an image 600 wide, (10, 2) is at 1210.
            // Callers index the array by the same rule.
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return (image.Width, image.Height, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Tests share this folder and nothing here empties it, so each picture needs a name of its
    /// own, and one from an earlier run stays until it is overwritten.
    /// </summary>
    public static string OutputPath(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tractor-siege-window-tests");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
