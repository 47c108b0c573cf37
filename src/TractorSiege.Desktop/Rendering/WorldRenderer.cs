using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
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
/// around to match. Steady frames allocate nothing: draw lists, sort buffers and sprite lists are reused.
/// </remarks>
internal sealed partial class WorldRenderer : IDisposable
{
    private readonly LitShader shader;
    private readonly GpuMeshes meshes = new();
    private readonly StaticScenery scenery;
    private readonly List<StaticScenery.Chunk> visibleChunks = new();
    private RlMaterial plainMaterial;
    private RlMaterial instancedMaterial;
    private MeshRenderer[] transparent = new MeshRenderer[16];
    private float[] transparentDepth = new float[16];
    private int transparentCount;
    private Frustum frustum;
    private FrameCapture? capture;

    // This frame's opaque renderers in view, sorted into runs that share a mesh and a colour; the
    // arrays only grow, so steady frames allocate nothing however many colours come and go.
    private DrawEntry[] entries = new DrawEntry[64];
    private int entryCount;
    private DrawRun[] runs = new DrawRun[32];
    private int runCount;
    private Matrix4x4[] runMatrices = new Matrix4x4[64];

    private struct DrawEntry
    {
        public ulong Key; // the mesh's upload number, then the colour as drawn
        public int Order;
        public float Distance;
        public Matrix4x4 Matrix;
        public EngineMesh Mesh;
        public Color Color;
    }

    private struct DrawRun
    {
        public int Start, Count;
        public float Nearest;
    }

    public unsafe WorldRenderer()
    {
        shader = new LitShader();
        scenery = new StaticScenery(meshes);
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = shader.Plain;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = shader.Instanced;
        LoadSprites();
    }

    /// <summary>Draw many copies of one mesh and colour in one call.</summary>
    public bool UseInstancing { get; set; } = true;

    /// <summary>Merge scenery that holds still into a few meshes per colour (on by default).</summary>
    public bool MergeStillScenery
    {
        get => scenery.Enabled;
        set => scenery.Enabled = value;
    }

    /// <summary>Copies needed before a batch is drawn instanced.</summary>
    public int InstancingThreshold { get; set; } = 4;

    /// <summary>Draw calls of the last frame (meshes and instanced batches), for measurements.</summary>
    public int LastDrawCalls { get; private set; }

    public int LastInstancedBatches { get; private set; }

    /// <summary>Vertices handed to the GPU for meshes in the last frame (instanced copies counted each).</summary>
    public int LastVertices { get; private set; }

    /// <summary>Merged scenery chunks drawn in the last frame.</summary>
    public int LastMergedChunks { get; private set; }

    /// <summary>Renderers left out of the last frame because they lay outside the view.</summary>
    public int LastCulled { get; private set; }

    /// <summary>Records the next drawn frame into <paramref name="into"/> (cleared first).</summary>
    internal void CaptureNext(FrameCapture into)
    {
        into.Items.Clear();
        into.Quads.Clear();
        capture = into;
    }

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
        LastMergedChunks = 0;
        LastVertices = 0;
        var world = engine.FindService<RenderWorld>();
        if (world?.MainCamera is not { } camera)
        {
            Raylib.ClearBackground(SkyColor(engine));
            return;
        }
        SkyPass.Draw(world, camera, engine.Screen.Width, engine.Screen.Height);

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var up = camera.Transform.Up;
        var view = new Camera3D(Mirrored(eye), Mirrored(eye + forward), Mirrored(up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        shader.SetFrame(Vector3.Normalize(Mirrored(world.LightDirection)), world.LightColor, world.AmbientColor,
            Mirrored(eye), world.SkyColor, new Vector2(world.FogStart, world.FogEnd), UseInstancing);

        if (capture is { } c)
        {
            c.View = view;
            (c.NearClip, c.FarClip) = (camera.NearClip, camera.FarClip);
            (c.LightDirection, c.LightColor, c.Ambient, c.Eye) = (Vector3.Normalize(Mirrored(world.LightDirection)), world.LightColor, world.AmbientColor, Mirrored(eye));
            (c.FogColor, c.FogRange) = (world.SkyColor, new Vector2(world.FogStart, world.FogEnd));
            (c.Horizon, c.Zenith, c.HorizonY) = (ToColor(world.SkyColor), ToColor(world.ZenithColor), SkyPass.HorizonY(camera, engine.Screen.Height));
        }

        frustum = new Frustum(camera, (float)engine.Screen.Width / engine.Screen.Height);
        Raylib.BeginMode3D(view);
        DrawOpaque(world, eye);
        // The rasteriser may start on the opaque world while the sprites and the interface are issued.
        GlFlush.Run();
        DrawShadows();
        DrawTransparent();
        DrawParticles(world, camera);
        Raylib.EndMode3D();
        capture = null;
    }

    private unsafe void DrawOpaque(RenderWorld world, Vector3 eye)
    {
        transparentCount = 0;
        LastCulled = 0;
        BeginShadows(world);
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Shadows are noted in the same walk, in the same order, whether or not their caster is in view.
            if (r.CastsShadow) NoteShadow(r.WorldBounds);
            var material = r.Material;
            var color = default(Color);
            var packed = 0u;
            if (!material.Transparent)
            {
                color = ToColor(material.DrawColor);
                packed = (uint)color.R | (uint)color.G << 8 | (uint)color.B << 16 | (uint)color.A << 24;
                if (scenery.Claim(r, packed, color)) continue;
            }
            var (min, max) = r.WorldBounds;
            if (!frustum.Contains((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f))
            {
                LastCulled++;
                continue;
            }
            if (material.Transparent)
            {
                AddTransparent(r, Vector3.DistanceSquared(eye, r.Transform.Position));
                continue;
            }
            meshes.Get(r.Mesh, out var meshId);
            if (entryCount == entries.Length) Array.Resize(ref entries, entryCount * 2);
            entries[entryCount] = new DrawEntry
            {
                Key = (ulong)(uint)meshId << 32 | packed,
                Order = entryCount,
                Distance = Vector3.DistanceSquared(eye, (min + max) * 0.5f),
                Matrix = GpuMatrix(r.Transform.LocalToWorld),
                Mesh = r.Mesh,
                Color = color,
            };
            entryCount++;
        }
        FormRuns();

        for (var b = 0; b < runCount; b++)
        {
            var run = runs[b];
            ref readonly var first = ref entries[run.Start];
            var gpu = meshes.Get(first.Mesh);
            var color = first.Color;
            var vertices = first.Mesh.Positions.Length;
            if (capture is not null)
                for (var m = run.Start; m < run.Start + run.Count; m++) capture.Items.Add(new FrameCapture.Item(first.Mesh, entries[m].Matrix, color, false));
            if (UseInstancing && run.Count >= InstancingThreshold)
            {
                if (runMatrices.Length < run.Count) runMatrices = new Matrix4x4[int.Max(run.Count, runMatrices.Length * 2)];
                for (var m = 0; m < run.Count; m++) runMatrices[m] = entries[run.Start + m].Matrix;
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMeshInstanced(gpu, instancedMaterial, runMatrices, run.Count);
                LastVertices += vertices * run.Count;
                LastDrawCalls++;
                LastInstancedBatches++;
            }
            else
            {
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                for (var m = run.Start; m < run.Start + run.Count; m++)
                {
                    Raylib.DrawMesh(gpu, plainMaterial, entries[m].Matrix);
                    LastVertices += vertices;
                    LastDrawCalls++;
                }
            }
        }
        for (var i = 0; i < entryCount; i++) entries[i].Mesh = null!;
        entryCount = 0;
        scenery.EndWalk();
        DrawScenery(eye);
    }

    // Sorts the entries by mesh and colour (in walk order within each), then the runs of equal ones
    // nearest first: what lies behind fails the depth test before it is shaded.
    private void FormRuns()
    {
        entries.AsSpan(0, entryCount).Sort(ByKeyThenOrder);
        runCount = 0;
        for (var i = 0; i < entryCount; i++)
        {
            if (runCount > 0 && entries[runs[runCount - 1].Start].Key == entries[i].Key)
            {
                ref var run = ref runs[runCount - 1];
                run.Count++;
                run.Nearest = float.Min(run.Nearest, entries[i].Distance);
                continue;
            }
            if (runCount == runs.Length) Array.Resize(ref runs, runCount * 2);
            runs[runCount++] = new DrawRun { Start = i, Count = 1, Nearest = entries[i].Distance };
        }
        runs.AsSpan(0, runCount).Sort(NearestFirst);
    }

    private static readonly Comparison<DrawEntry> ByKeyThenOrder = (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order);

    private static readonly Comparison<DrawRun> NearestFirst = (a, b) => a.Nearest.CompareTo(b.Nearest);

    private static readonly Matrix4x4 MergedGpuMatrix = GpuMatrix(Matrix4x4.Identity);
    private Vector3 sortEye;
    private Comparison<StaticScenery.Chunk>? chunkOrder;

    // The merged chunks in view, nearest first, after the moving things (which stand in front of most of them).
    private unsafe void DrawScenery(Vector3 eye)
    {
        visibleChunks.Clear();
        var chunks = scenery.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.Merged is null) continue;
            if (!frustum.Contains((chunk.Min + chunk.Max) * 0.5f, Vector3.Distance(chunk.Min, chunk.Max) * 0.5f))
            {
                LastCulled += chunk.Members.Count;
                continue;
            }
            visibleChunks.Add(chunk);
        }
        sortEye = eye;
        visibleChunks.Sort(chunkOrder ??= (a, b) => NearestDistance(a).CompareTo(NearestDistance(b)));
        for (var i = 0; i < visibleChunks.Count; i++)
        {
            var chunk = visibleChunks[i];
            plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = chunk.Color;
            Raylib.DrawMesh(meshes.Get(chunk.Merged!), plainMaterial, MergedGpuMatrix);
            LastVertices += chunk.Merged!.Positions.Length;
            LastDrawCalls++;
            LastMergedChunks++;
            if (capture is null) continue;
            // The bare replay draws each member on its own, as a program without merging would.
            foreach (var m in chunk.Members)
                capture.Items.Add(new FrameCapture.Item(m.Mesh, GpuMatrix(m.Transform.LocalToWorld), chunk.Color, false));
        }
        visibleChunks.Clear();
    }

    private float NearestDistance(StaticScenery.Chunk chunk) =>
        Vector3.DistanceSquared(sortEye, Vector3.Clamp(sortEye, chunk.Min, chunk.Max));

    // The world matrix with X mirrored, transposed for the GPU (the same as Transpose(m * Mirror)).
    private static Matrix4x4 GpuMatrix(in Matrix4x4 m) => new(
        -m.M11, -m.M21, -m.M31, -m.M41,
        m.M12, m.M22, m.M32, m.M42,
        m.M13, m.M23, m.M33, m.M43,
        m.M14, m.M24, m.M34, m.M44);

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
            var color = ToColor(r.Material.DrawColor);
            var matrix = GpuMatrix(r.Transform.LocalToWorld);
            plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(meshes.Get(r.Mesh), plainMaterial, matrix);
            LastVertices += r.Mesh.Positions.Length;
            capture?.Items.Add(new FrameCapture.Item(r.Mesh, matrix, color, true));
            LastDrawCalls++;
            if (r.Material.Outlined)
            {
                // The edges in the shape's own colour, solid: what stands there still reads.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableWireMode();
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(color.R, color.G, color.B, (byte)255);
                Raylib.DrawMesh(meshes.Get(r.Mesh), plainMaterial, matrix);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableWireMode();
                LastDrawCalls++;
            }
            transparent[i] = null!;
        }
        Rlgl.EnableDepthMask();
        transparentCount = 0;
    }

    public void Dispose()
    {
        UnloadSprites();
        scenery.Dispose();
        meshes.Dispose();
        shader.Dispose();
        // The materials share the default texture and our shaders, which are released above.
    }
}
