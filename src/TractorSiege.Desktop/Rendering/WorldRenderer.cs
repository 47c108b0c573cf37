using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using EngineCamera = TractorSiege.Engine.Rendering.Camera;
using EngineMesh = TractorSiege.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace TractorSiege.Desktop.Rendering;

/// <summary>
/// Draws an engine's render world through its main camera: opaque meshes with the lit shader
/// (instanced where many copies share a mesh and colour), blob shadows, see-through meshes back to
/// front, then particles.
/// </summary>
/// <remarks>
/// The engine's world has +X right, +Y up and +Z forward; the screen is drawn with the other
/// handedness. This class is the only place that knows: it mirrors X in every matrix it hands to the
/// GPU (and in the camera, the light and the sprites), and the mesh upload turns the triangles
/// around to match. Steady frames allocate nothing: batches, sort buffers and sprite lists are reused.
/// </remarks>
internal sealed partial class WorldRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly LitShader shader;
    private readonly GpuMeshes meshes = new();
    private RlMaterial plainMaterial;
    private RlMaterial instancedMaterial;
    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<Batch> frameBatches = new();
    private MeshRenderer[] transparent = new MeshRenderer[16];
    private float[] transparentDepth = new float[16];
    private int transparentCount;
    private Frustum frustum;
    private long frameNumber;
    private const int PruneInterval = 600;

    // Keyed by the colour as drawn (bytes), so colours that differ by less than a shade share a batch.
    private readonly record struct BatchKey(EngineMesh Mesh, uint Color);

    private sealed class Batch(EngineMesh mesh, Color color)
    {
        public readonly EngineMesh Mesh = mesh;
        public readonly Color Color = color;
        public Matrix4x4[] Matrices = new Matrix4x4[8];
        public int Count;
        public bool Listed;
        public long LastUsed;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
            Matrices[Count++] = m;
        }
    }

    public unsafe WorldRenderer()
    {
        shader = new LitShader();
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = shader.Plain;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = shader.Instanced;
        LoadSprites();
    }

    /// <summary>Draw many copies of one mesh and colour in one call.</summary>
    public bool UseInstancing { get; set; } = true;

    /// <summary>Copies needed before a batch is drawn instanced.</summary>
    public int InstancingThreshold { get; set; } = 4;

    /// <summary>Draw calls of the last frame (meshes and instanced batches), for measurements.</summary>
    public int LastDrawCalls { get; private set; }

    public int LastInstancedBatches { get; private set; }

    /// <summary>Renderers left out of the last frame because they lay outside the view.</summary>
    public int LastCulled { get; private set; }

    public static Color ToColor(Vector4 c) => new(
        (byte)System.Math.Clamp(c.X * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.W * 255f + 0.5f, 0f, 255f));

    private static Vector3 Mirrored(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>The clear colour: the sky the fog fades into.</summary>
    public static Color SkyColor(GameEngine engine) =>
        ToColor(engine.FindService<RenderWorld>()?.SkyColor ?? new Vector4(0.55f, 0.78f, 0.95f, 1f));

    /// <summary>Draws the 3D world; call between BeginDrawing and the interface.</summary>
    public void Draw(GameEngine engine)
    {
        LastDrawCalls = 0;
        LastInstancedBatches = 0;
        var world = engine.FindService<RenderWorld>();
        if (world?.MainCamera is not { } camera) return;
        SkyPass.Draw(world, camera, engine.Screen.Width, engine.Screen.Height);

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var up = camera.Transform.Up;
        var view = new Camera3D(Mirrored(eye), Mirrored(eye + forward), Mirrored(up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        shader.SetFrame(Vector3.Normalize(Mirrored(world.LightDirection)), world.LightColor, world.AmbientColor,
            Mirrored(eye), world.SkyColor, new Vector2(world.FogStart, world.FogEnd));

        frustum = new Frustum(camera, (float)engine.Screen.Width / engine.Screen.Height);
        Raylib.BeginMode3D(view);
        DrawOpaque(world, eye);
        DrawShadows(world);
        DrawTransparent();
        DrawParticles(world, camera);
        Raylib.EndMode3D();
    }

    private unsafe void DrawOpaque(RenderWorld world, Vector3 eye)
    {
        transparentCount = 0;
        LastCulled = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var (min, max) = r.WorldBounds;
            if (!frustum.Contains((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f))
            {
                LastCulled++;
                continue;
            }
            var material = r.Material;
            if (material.Transparent)
            {
                AddTransparent(r, Vector3.DistanceSquared(eye, r.Transform.Position));
                continue;
            }
            var color = ToColor(material.DrawColor);
            var key = new BatchKey(r.Mesh, (uint)color.R | (uint)color.G << 8 | (uint)color.B << 16 | (uint)color.A << 24);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(r.Mesh, color);
                batches.Add(key, batch);
            }
            if (!batch.Listed)
            {
                batch.Listed = true;
                batch.LastUsed = frameNumber;
                frameBatches.Add(batch);
            }
            batch.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld * Mirror));
        }

        for (var b = 0; b < frameBatches.Count; b++)
        {
            var batch = frameBatches[b];
            var gpu = meshes.Get(batch.Mesh);
            var color = batch.Color;
            if (UseInstancing && batch.Count >= InstancingThreshold)
            {
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMeshInstanced(gpu, instancedMaterial, batch.Matrices, batch.Count);
                LastDrawCalls++;
                LastInstancedBatches++;
            }
            else
            {
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                for (var m = 0; m < batch.Count; m++)
                {
                    Raylib.DrawMesh(gpu, plainMaterial, batch.Matrices[m]);
                    LastDrawCalls++;
                }
            }
            batch.Count = 0;
            batch.Listed = false;
        }
        frameBatches.Clear();
        if (++frameNumber % PruneInterval == 0) PruneBatches();
    }

    // Fading characters pass through many colours; forget batches nothing has used for a while.
    private void PruneBatches()
    {
        foreach (var (key, batch) in batches)
            if (frameNumber - batch.LastUsed > PruneInterval) batches.Remove(key);
    }

    private void AddTransparent(MeshRenderer r, float depth)
    {
        if (transparentCount == transparent.Length)
        {
            Array.Resize(ref transparent, transparentCount * 2);
            Array.Resize(ref transparentDepth, transparentCount * 2);
        }
        transparent[transparentCount] = r;
        transparentDepth[transparentCount] = -depth; // farthest first
        transparentCount++;
    }

    private unsafe void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Array.Sort(transparentDepth, transparent, 0, transparentCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparentCount; i++)
        {
            var r = transparent[i];
            plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.Material.DrawColor);
            Raylib.DrawMesh(meshes.Get(r.Mesh), plainMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld * Mirror));
            LastDrawCalls++;
            transparent[i] = null!;
        }
        Rlgl.EnableDepthMask();
        transparentCount = 0;
    }

    public void Dispose()
    {
        UnloadSprites();
        meshes.Dispose();
        shader.Dispose();
        // The materials share the default texture and our shaders, which are released above.
    }
}
