using System.Numerics;
using Raylib_cs;
using TractorSiege.Desktop.Rendering;

namespace TractorSiege.Bench;

/// <summary>
/// Draws a captured frame the plain way a program written straight on the window library would:
/// clear, the sky's gradient, one draw per mesh with the lit shader, the shadow and particle quads in
/// one batch each, the see-through meshes, then the interface. Its own GPU copies of the meshes,
/// uploaded when a capture is <see cref="Load">loaded</see>, before any frame is timed.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    private FrameCapture capture = new();
    private readonly GpuMeshes meshes = new();
    private readonly LitShader shader = new();
    private Mesh[] gpu = [];
    private Material material;
    private readonly Texture2D blob;
    private readonly Texture2D soft;

    public BareReplay()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Plain;
        blob = Gradient(0f, new Color((byte)0, (byte)0, (byte)0, (byte)150), new Color((byte)0, (byte)0, (byte)0, (byte)0));
        soft = Gradient(0.35f, Color.White, new Color((byte)255, (byte)255, (byte)255, (byte)0));
    }

    public int DrawCalls => capture.Items.Count;

    /// <summary>Replays <paramref name="frame"/> from now on, uploading the meshes not seen before.</summary>
    public void Load(FrameCapture frame)
    {
        capture = frame;
        if (gpu.Length < frame.Items.Count) gpu = new Mesh[frame.Items.Count * 2];
        for (var i = 0; i < frame.Items.Count; i++) gpu[i] = meshes.Get(frame.Items[i].Mesh);
    }

    private static Texture2D Gradient(float density, Color inner, Color outer)
    {
        var image = Raylib.GenImageGradientRadial(64, 64, density, inner, outer);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public unsafe void Frame(Action drawInterface)
    {
        var c = capture;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(c.Horizon);
        if (c.HorizonY > 1f) Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), (int)float.Ceiling(c.HorizonY), c.Zenith, c.Horizon);
        Rlgl.SetClipPlanes(c.NearClip, c.FarClip);
        shader.SetFrame(c.LightDirection, c.LightColor, c.Ambient, c.Eye, c.FogColor, c.FogRange, instancedToo: false);
        Raylib.BeginMode3D(c.View);
        var items = c.Items;
        var i = 0;
        for (; i < items.Count && !items[i].Transparent; i++) Draw(i);
        Quads(blob, false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (; i < items.Count; i++) Draw(i);
        Rlgl.EnableDepthMask();
        Quads(soft, true);
        Raylib.EndMode3D();
        drawInterface();
        Raylib.EndDrawing();
    }

    private unsafe void Draw(int i)
    {
        var item = capture.Items[i];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        Raylib.DrawMesh(gpu[i], material, item.GpuMatrix);
    }

    private void Quads(Texture2D texture, bool particles)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in capture.Quads)
        {
            if (q.Particle != particles) continue;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(blob);
        Raylib.UnloadTexture(soft);
        meshes.Dispose();
        shader.Dispose();
    }
}
